using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkEngine.Raylib;

// usage: VideoBench MOVIE [--no-picture | --no-window [--pictures]] [--warm] [--window WxH] [--screenshot PNG]
//                                                      plays MOVIE to its end (without drawing it with --no-picture),
//                                                      saving the window two seconds in with --screenshot;
//                                                      --warm opens it once to its first frame before the run that is measured;
//                                                      --no-window plays it on the headless host through the automation
//                                                      protocol's "wait" (the player's own cost, without the window's
//                                                      software rendering; the fixed-step clock keeps step with decoding),
//                                                      there without the pictures, which it does not keep, unless --pictures
//        VideoBench --idle SECONDS [--window WxH]         the same window, empty, for the floor of what a window costs
// Prints one line: open-to-first-frame, frames shown and dropped (after the first second), and the
// largest gap between the sound's clock and the picture on screen.
var rest = args.ToList();
string? Option(string name)
{
    int i = rest.IndexOf(name);
    if (i < 0) return null;
    var value = i + 1 < rest.Count ? rest[i + 1] : "";
    rest.RemoveRange(i, Math.Min(2, rest.Count - i));
    return value;
}
bool Flag(string name) => rest.Remove(name);
var size = (Option("--window") ?? "1280x720").Split('x').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
var idle = Option("--idle");
bool noPicture = Flag("--no-picture");
var screenshot = Option("--screenshot");
bool warm = Flag("--warm");
bool noWindow = Flag("--no-window");
bool pictures = Flag("--pictures");
if (idle is null && rest.Count != 1)
{
    System.Console.Error.WriteLine("usage: VideoBench MOVIE [--no-picture] [--window WxH] | VideoBench --idle SECONDS [--window WxH]");
    return 2;
}

// As the product does for its first movie, the probe is readied while the window is made.
if (idle is null) _ = VideoTools.WarmUpAsync(Path.GetFullPath(rest[0]));
using EngineHost host = noWindow ? new HeadlessHost() : new DesktopHost(new HostOptions { WindowWidth = size[0], WindowHeight = size[1] });
var stats = new Stats();
host.World.Scenes.Register("Movie", _ =>
{
    var cam = new SceneObject("Camera");
    cam.Transform.Position = new Vector3(0, 0, -10);
    cam.AddComponent<Camera>().BackgroundColor = Color.Black;
    if (idle is not null)
    {
        cam.AddComponent<Probe>().QuitAfter = double.Parse(idle, CultureInfo.InvariantCulture);
        return;
    }
    var screen = new SceneObject("Screen");
    var player = screen.AddComponent<VideoPlayer>();
    if (pictures) player.KeepsPictures = true;
    if (!noPicture && !noWindow) screen.AddComponent<VideoSurface>();
    var probe = screen.AddComponent<Probe>();
    probe.Stats = stats;
    probe.Screenshot = screenshot;
    var path = Path.GetFullPath(rest[0]);
    player.FirstFrameReady += () =>
    {
        stats.FirstFrameMs = stats.Open.Elapsed.TotalMilliseconds;
        if (!warm) return;
        warm = false;
        stats.ColdFirstFrameMs = stats.FirstFrameMs;
        stats.Open.Restart();
        player.Open(path, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
    };
    player.FinishedPlaying += () => AppInfo.Quit();
    player.Error += (code, message) =>
    {
        stats.Error = $"{code}: {message}";
        AppInfo.Quit(1);
    };
    stats.Open.Start();
    player.Open(path, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
});
host.Start("Movie");
// Headless, a tester's script waits for the movie; its end quits. The window paces its frames itself.
if (noWindow) host.Driver = new AutomationDriver(host, new StringReader("{\"cmd\":\"wait\",\"seconds\":3600}\n"), TextWriter.Null, AutomationSource.Script);
var wall = Stopwatch.StartNew();
int code = host.Run();
if (idle is not null)
{
    System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle window: {wall.Elapsed.TotalSeconds:0.00} s"));
    return code;
}
System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"player{(noWindow ? pictures ? " (headless, whole pictures)" : " (headless)" : "")}: first frame {stats.FirstFrameMs:0} ms{(double.IsNaN(stats.ColdFirstFrameMs) ? "" : $" (the first open of the process {stats.ColdFirstFrameMs:0} ms)")}, played {wall.Elapsed.TotalSeconds:0.00} s for a {stats.Duration:0.00} s movie, " +
    $"frames shown {stats.Shown}, dropped after the first second {stats.DroppedAfterFirstSecond} (in all {stats.Dropped}), " +
    $"largest clock-picture gap {stats.MaxGapMs:0.0} ms (frame period {stats.FramePeriodMs:0.0} ms){(stats.Error is null ? "" : ", error " + stats.Error)}, " +
    $"CPU of this process without ffmpeg's {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:0.00} s"));
return code;

internal sealed class Stats
{
    public Stopwatch Open { get; } = new();
    public double FirstFrameMs { get; set; } = double.NaN;
    public double ColdFirstFrameMs { get; set; } = double.NaN;
    public double Duration { get; set; }
    public int Shown { get; set; }
    public int Dropped { get; set; }
    public int DroppedAfterFirstSecond { get; set; }
    public double MaxGapMs { get; set; }
    public double FramePeriodMs { get; set; }
    public string? Error { get; set; }
}

/// <summary>Reads the player after each frame's update: how far the picture shown is behind the sound.</summary>
internal sealed class Probe : Component
{
    private int _droppedAtOneSecond = -1;

    public Stats Stats { get; set; } = new();

    /// <summary>Where to save the window two seconds into the movie.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Without a player: quit after this many seconds.</summary>
    public double QuitAfter { get; set; }

    protected override void LateUpdate()
    {
        var player = SceneObject.GetComponent<VideoPlayer>();
        if (player is null)
        {
            if (Time.UnscaledTime >= QuitAfter) AppInfo.Quit();
            return;
        }
        if (player.Info is not { } info || player.FramesShown == 0) return;
        Stats.Duration = info.Duration;
        Stats.FramePeriodMs = 1000 / info.FrameRate;
        Stats.Shown = player.FramesShown;
        Stats.Dropped = player.FramesDropped;
        if (player.CurrentTime >= 1 && _droppedAtOneSecond < 0) _droppedAtOneSecond = player.FramesDropped;
        if (_droppedAtOneSecond >= 0) Stats.DroppedAfterFirstSecond = player.FramesDropped - _droppedAtOneSecond;
        if (Screenshot is not null && player.CurrentTime >= 2
            && EngineHost.Current?.Backend.Renderer is RaylibRenderDevice device && device.CaptureFramePng() is { } png)
        {
            File.WriteAllBytes(Screenshot, png);
            Screenshot = null;
        }
        if (!player.IsFinished) Stats.MaxGapMs = Math.Max(Stats.MaxGapMs, Math.Abs(player.CurrentTime - player.FrameTime) * 1000);
    }
}
