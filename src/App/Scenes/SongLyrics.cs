using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;

namespace Zelk.App.Scenes;

/// <summary>The words of the playing song, line by line as they are sung, with the next line below.</summary>
public sealed class SongLyrics : Component
{
    /// <summary>When a line is sung, as the song's script writes it.</summary>
    public sealed class Line
    {
        public float start;
        public float end;
        public string text = "";
    }

    /// <summary>The resource the song's script writes beside the song.</summary>
    public sealed class Timing
    {
        public List<Line> lines = new();
    }

    public AudioPlayer? player;
    public Label? current;
    public Label? next;
    public List<Line> lines = new();

    /// <summary>The timing of song <paramref name="index"/>'s lines; none (with a warning) when it is missing or unreadable.</summary>
    public static List<Line> Load(int index)
    {
        var path = AudioPlayer.SongsFolder + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_lyrics";
        if (!Resources.Exists(path))
        {
            ZelkEngine.Console.LogWarning("The song has no lyrics resource " + path + ".");
            return new();
        }
        try
        {
            return JsonData.Deserialize<Timing>(Resources.LoadText(path)?.Text ?? "")?.lines ?? new();
        }
        catch (JsonDataException e)
        {
            ZelkEngine.Console.LogWarning("The lyrics of the song cannot be read: " + e.Message);
            return new();
        }
    }

    protected override void Update()
    {
        // Before the first line and after a stop nothing is sung, so the first line waits to be read.
        var at = player?.sound?.Position ?? -1f;
        var i = lines.FindIndex(l => at >= l.start && at < l.end);
        var upcoming = i >= 0 ? i + 1 : lines.FindIndex(l => l.start > at);
        if (current is not null) current.Text = i >= 0 ? lines[i].text : "";
        if (next is not null) next.Text = upcoming >= 0 && upcoming < lines.Count ? lines[upcoming].text : "";
    }
}
