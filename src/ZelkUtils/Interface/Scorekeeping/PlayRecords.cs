using System.Globalization;
using ZelkEngine;
using ZelkUtils.Data;

namespace ZelkUtils.Interface.Scorekeeping;

/// <summary>
/// What one profile has done, beside its scores: how often each game was played and when last, and which lessons
/// were watched to their end. An encrypted save file "&lt;profile&gt;_plays" of its own; members this version does not
/// know (a newer version's) are kept as they are, and a value that cannot be read counts as nothing done.
/// </summary>
public sealed class PlayRecords
{
    public const string FileSuffix = "_plays";
    public const string VersionKey = "version";
    public const int FormatVersion = 1;
    private const string PlayedPrefix = "played:", LastPrefix = "last:", WatchedPrefix = "watched:";

    public static PlayRecords? instance { get; private set; }

    public readonly string profileName;
    private SaveFile _file;

    private PlayRecords(string profileName)
    {
        this.profileName = profileName;
        _file = Open(forceNew: false);
        if (_file[VersionKey].AsInt > FormatVersion)
            ZelkEngine.Console.LogWarning("The play records of " + profileName + " come from a newer version; what this one knows is read from them.");
    }

    /// <summary>The records of <paramref name="profileName"/>, opened once and kept while the profile stays the same.</summary>
    public static PlayRecords For(string profileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileName);
        if (instance is null || instance.profileName != profileName) instance = new PlayRecords(profileName);
        return instance;
    }

    public static void CleanUp() => instance = null;

    private static string FolderName => ProductConfig.getInstance()?.SAVEFILE_FOLDER_NAME ?? ProductConfig.Undefined;

    private SaveFile Open(bool forceNew)
    {
        var file = new SaveFile(FolderName, profileName + FileSuffix, true, forceNew, null, false);
        if (!file.HasKey(VersionKey)) file[VersionKey] = FormatVersion;
        return file;
    }

    public int TimesPlayed(string game) => Math.Max(0, ReadInt(PlayedPrefix + game));

    /// <summary>When <paramref name="game"/> was last started, or null when never (or the stored time cannot be read).</summary>
    public DateTimeOffset? LastPlayed(string game)
    {
        var seconds = ReadLong(LastPrefix + game);
        if (seconds <= 0) return null;
        try
        {
            return DateTimeOffset.FromUnixTimeSeconds(seconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public bool Watched(string lesson) => ReadInt(WatchedPrefix + lesson) > 0;

    public void GamePlayed(string game, DateTimeOffset at)
    {
        _file[PlayedPrefix + game] = TimesPlayed(game) + 1;
        _file[LastPrefix + game] = at.ToUnixTimeSeconds();
        _file.Flush();
    }

    public void LessonWatched(string lesson)
    {
        _file[WatchedPrefix + lesson] = ReadInt(WatchedPrefix + lesson) + 1;
        _file.Flush();
    }

    /// <summary>Forgets everything this profile has done; other profiles' records stay.</summary>
    public void Clear()
    {
        _file = Open(forceNew: true);
        _file.Flush();
    }

    private int ReadInt(string key) => _file.HasKey(key) ? _file[key].AsInt : 0;

    private long ReadLong(string key) => _file.HasKey(key) ? _file[key].AsLong : 0;

    /// <summary>The lesson a movie file is, "cap1part2" for "cap1part2.mp4", or null for any other movie.</summary>
    public static string? LessonOf(string movie)
    {
        var name = Path.GetFileNameWithoutExtension(movie ?? "");
        var pieces = name.Split("part");
        return pieces.Length == 2 && pieces[0].StartsWith("cap", StringComparison.Ordinal)
            && int.TryParse(pieces[0].AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? name : null;
    }
}
