/*
 * Supports the automation tests with a started host, a way to feed it commands, and parts that
 * record what reached them. The fixture clears static engine state, starts an empty scene, then
 * Run attaches an AutomationDriver, runs the host until it quits and parses the answers. The
 * components note input by frame, so a test can compare the frame a command acted in with the one
 * it expects. The fake backend and the silent reader replace the window and standard input where a
 * test needs a desktop or a client that sends nothing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ZelkEngine;

namespace Engine.Tests.Automation;

/// <summary>A started host (headless unless a backend is given), a main camera, and a way to run a session of commands.</summary>
public sealed class AutomationFixture : IDisposable
{
    public AutomationFixture(IPlatformBackend? backend = null, bool camera = true)
    {
        // The console, AppInfo and the automation hooks are static, so whatever an earlier test
        // left would reach this one. They are cleared before the host exists, so that nothing it
        // sets up is wiped.
        ZelkEngine.Console.Output = null;
        ZelkEngine.Console.Clear(clearSubscribers: true);
        AppInfo.ResetForTests();
        ZelkEngine.Automation.StatusProviders.Clear();
        ZelkEngine.Automation.SceneRequest = null;
        ZelkEngine.Automation.TakesInput = null;
        Host = backend is null ? new HeadlessHost() : new EngineHost(backend, new RealTimeClock());
        // Both scenes build nothing, so a test sees only the objects it makes. They are registered
        // before Start, which asks for one by name; the other gives load commands somewhere to go.
        Host.World.Scenes.Register("Empty", _ => { });
        Host.World.Scenes.Register("Other", _ => { });
        Host.Start("Empty");
        if (camera)
        {
            var cam = SceneObject.Create("Main Camera", new Vector3(0, 0, -10));
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
        }
    }

    public EngineHost Host { get; }

    public int ExitCode { get; private set; }

    /// <summary>
    /// Null until the first Run, and replaced by each later one.
    /// </summary>
    public AutomationDriver? Driver { get; private set; }

    /// <summary>Runs the host with <paramref name="commands"/> (one per line) until it quits; returns the answers.</summary>
    public List<JsonObject> Run(string commands, AutomationSource source = AutomationSource.Interactive) =>
        Run(new StringReader(commands), source);

    public List<JsonObject> Run(TextReader input, AutomationSource source = AutomationSource.Interactive)
    {
        var output = new StringWriter();
        Driver = new AutomationDriver(Host, input, output, source);
        Host.Driver = Driver;
        // Blocks until the host quits, so the commands must end in something that makes it quit.
        // The answers are parsed only after that.
        ExitCode = Host.Run();
        return Parse(output.ToString());
    }

    /// <summary>
    /// Trimming also drops a carriage return before the line feed. A line that is JSON but no
    /// object fails the cast, so stray output breaks the test instead of passing unseen.
    /// </summary>
    public static List<JsonObject> Parse(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();

    /// <summary>An object with a world-space box (a collider unless told otherwise) centred at (x, y).</summary>
    public static Clickable Box(string name, float x, float y, float size = 2f, Transform? parent = null, BoundsKind kind = BoundsKind.Collider)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(x, y, 0);
        var c = o.AddComponent<Clickable>();
        // The rectangle starts at its lowest corner: centre (3, 1) with size 2 gives a start of
        // (2, 0). It is computed once, so moving the object later leaves the bounds behind.
        c.Bounds = new Rect(x - size / 2, y - size / 2, size, size);
        c.Kind = kind;
        return c;
    }

    /// <summary>
    /// The hooks are cleared again here because a delegate left in them would outlive this host and
    /// answer for the next one.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        ZelkEngine.Automation.StatusProviders.Clear();
        ZelkEngine.Automation.SceneRequest = null;
        ZelkEngine.Automation.TakesInput = null;
    }
}

/// <summary>Measures as a world box and records the pointer presses it sees, per frame.</summary>
public sealed class Clickable : Component, IWorldBounds
{
    public Rect Bounds;
    public BoundsKind Kind = BoundsKind.Collider;
    public readonly List<(int Frame, Vector3 Position)> Downs = new();
    public readonly List<(int Frame, Vector3 Position)> Ups = new();

    public BoundsKind BoundsKind => Kind;

    public bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = Bounds;
        return true;
    }

    protected internal override void Update()
    {
        // Two separate checks, so a press and a release within one frame are both recorded.
        if (ZelkEngine.Input.GetMouseButtonDown(0)) Downs.Add((Time.FrameCount, ZelkEngine.Input.MousePosition));
        if (ZelkEngine.Input.GetMouseButtonUp(0)) Ups.Add((Time.FrameCount, ZelkEngine.Input.MousePosition));
    }
}

/// <summary>A UI-like element measured in screen pixels.</summary>
public sealed class ScreenBox : Component, IScreenBounds
{
    public Rect Pixels;

    public BoundsKind BoundsKind => BoundsKind.Rect;

    public bool TryGetScreenRect(out Rect rect)
    {
        rect = Pixels;
        return true;
    }
}

/// <summary>Records the keyboard and pointer edges of every frame.</summary>
public sealed class InputProbe : Component
{
    public readonly List<string> Events = new();

    protected internal override void Update()
    {
        int f = Time.FrameCount;
        // Only these four keys are watched; a test that sends another must add it here. Within a
        // frame the list runs keys, buttons, text, whatever order the input came in.
        foreach (var key in new[] { KeyCode.Escape, KeyCode.A, KeyCode.Alpha5, KeyCode.Alpha6 })
        {
            if (ZelkEngine.Input.GetKeyDown(key)) Events.Add($"{f} down {key}");
            if (ZelkEngine.Input.GetKeyUp(key)) Events.Add($"{f} up {key}");
        }
        for (int b = 0; b < 3; b++)
        {
            if (ZelkEngine.Input.GetMouseButtonDown(b)) Events.Add($"{f} press {b} at {ZelkEngine.Input.MousePosition.X},{ZelkEngine.Input.MousePosition.Y}");
            if (ZelkEngine.Input.GetMouseButtonUp(b)) Events.Add($"{f} release {b} at {ZelkEngine.Input.MousePosition.X},{ZelkEngine.Input.MousePosition.Y}");
        }
        if (ZelkEngine.Input.InputString.Length > 0) Events.Add($"{f} text {ZelkEngine.Input.InputString}");
    }
}

/// <summary>Does something at a given frame: logs, loads a scene or quits.</summary>
public sealed class FrameAction : Component
{
    public int AtFrame;
    public Action Action = () => { };
    public bool QuitNotified;

    protected internal override void Update()
    {
        // Compares for equality, so AtFrame must be set before that frame comes; a frame already
        // past is missed.
        if (Time.FrameCount == AtFrame) Action();
    }

    protected internal override void OnApplicationQuit() => QuitNotified = true;
}

/// <summary>A scripted, quiet desktop: a real clock, a frame to capture, a close button after some frames.</summary>
public sealed class FakeDesktopBackend : IPlatformBackend
{
    public static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];

    public int CloseAfterFrames { get; init; } = int.MaxValue;

    public int Polls { get; private set; }

    public string Name => "fake desktop";

    public bool IsHeadless => false;

    /// <summary>
    /// PollInput advances the count, so a CloseAfterFrames of 3 asks to close from the third poll
    /// on. The default is too large to be reached in a test.
    /// </summary>
    public bool CloseRequested => Polls >= CloseAfterFrames;

    public (int Width, int Height) ScreenSize => (1920, 1080);

    public void Open(HostOptions options) { }

    public void PollInput(InputState input) => Polls++;

    public bool IsFullScreen { get; private set; }

    /// <summary>
    /// The size is ignored and ScreenSize stays 1920 by 1080; only the full-screen flag can be
    /// observed.
    /// </summary>
    public void SetWindow(int width, int height, bool fullScreen) => IsFullScreen = fullScreen;

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;

    /// <summary>
    /// Null until the first poll, as no frame has been shown that could be captured.
    /// </summary>
    public byte[]? CaptureFramePng() => Polls > 0 ? Png : null;

    public void Dispose() { }
}

/// <summary>Standard input of a client that never says anything (until released).</summary>
public sealed class SilentReader : TextReader
{
    private readonly ManualResetEventSlim _released = new();

    /// <summary>
    /// Holds the reading thread until the release, then reports the end of input. The event is not
    /// reset, so later reads return at once.
    /// </summary>
    public override string? ReadLine()
    {
        _released.Wait();
        return null;
    }

    public void Release() => _released.Set();

    protected override void Dispose(bool disposing)
    {
        // Disposal releases too, so a thread still blocked in ReadLine is let go even if the test
        // never called Release.
        if (disposing) _released.Set();
        base.Dispose(disposing);
    }
}
