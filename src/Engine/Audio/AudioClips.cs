namespace ZelkEngine;

/// <summary>
/// Loads clips by resource path under <c>Content/Audio</c> ("Sfx/click" finds Sfx/click.ogg, .wav or
/// .mp3). A clip is read once and shared by every later load of the same file; the audio device
/// decodes it at its first load.
/// </summary>
public static class AudioClips
{
    public const string Folder = "Audio";

    private static readonly Dictionary<string, AudioClip> s_cache = new(StringComparer.Ordinal);

    public static string Root => Path.Combine(AppFolders.ContentRoot, Folder);

    /// <summary>The clip, or null (with a console error naming it) when it is missing or unreadable.</summary>
    public static AudioClip? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Console.LogError("Audio clip path is empty.");
            return null;
        }
        var file = Resolve(path);
        if (file is null)
        {
            Console.LogError($"Audio clip \"{path}\" not found under {Root} (.ogg, .wav or .mp3).");
            return null;
        }
        AudioClip? clip;
        lock (s_cache) s_cache.TryGetValue(file, out clip);
        if (clip is null)
        {
            clip = Read(path, file);
            if (clip is null) return null;
            lock (s_cache) s_cache[file] = clip;
        }
        // Decoding at load keeps the first play of an effect from stalling a frame.
        World.Current.GetSystem<AudioSystem>()?.Preload(clip);
        return clip;
    }

    private static AudioClip? Read(string path, string file)
    {
        AudioFileInfo info;
        try
        {
            info = AudioFileInfo.Read(file);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.LogError($"Audio clip \"{path}\" cannot be read: {e.Message}");
            return null;
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(file), info.Samples, info.Channels, info.Frequency, file);
    }

    /// <summary>
    /// Forgets <paramref name="clip"/> and has the audio device drop what it decoded of it, so a scene that loaded a
    /// long song does not keep it once it ends; a later load reads the file again.
    /// </summary>
    public static void Unload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (s_cache)
            foreach (var (file, cached) in s_cache.ToArray())
                if (cached == clip) s_cache.Remove(file);
        World.Current.GetSystem<AudioSystem>()?.Unload(clip);
    }

    /// <summary>Forgets the loaded clips (their decoded data goes with the device that holds it).</summary>
    public static void ClearCache()
    {
        lock (s_cache) s_cache.Clear();
    }

    /// <summary>Whether a clip file is there for <paramref name="path"/>, without loading it or logging.</summary>
    public static bool Exists(string path) => !string.IsNullOrWhiteSpace(path) && Resolve(path) is not null;

    private static string? Resolve(string path)
    {
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/')));
        // A path may not climb out of the audio folder.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (AudioFileInfo.Extensions.Contains(Path.GetExtension(full).ToLowerInvariant()))
            return File.Exists(full) ? full : null;
        foreach (var ext in AudioFileInfo.Extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }
}
