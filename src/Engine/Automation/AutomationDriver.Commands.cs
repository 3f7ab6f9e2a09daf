/*
 * Carries out the automation protocol's commands, from queries and simulated input to waits, scene
 * loads and screenshots. Begin looks a command up in the table and Advance runs its iterator; each
 * yield hands control back so that the host runs one frame, and AfterFrame resumes it. A command
 * checks its fields, does its work, then sets the request's Reply, which Answer calls to write the
 * members after "ok", "id" and "cmd". An AutomationException thrown on the way becomes the
 * command's error answer. Only one command runs at a time, so a later line waits until the current
 * one has been answered.
 */
using System.Numerics;
using System.Text.Json;
using static System.FormattableString;

namespace ZelkEngine;

public sealed partial class AutomationDriver
{
    /// <summary>What a running command yields: run one frame, then resume it.</summary>
    private enum FrameRequest { Next }

    /// <summary>
    /// Shorthand for the yields below. The value itself is never read: Advance looks only at
    /// whether MoveNext found another yield.
    /// </summary>
    private const FrameRequest Frame = FrameRequest.Next;

    /// <summary>
    /// Names a status provider cannot take: an entry under one of these keys is left out of the
    /// answer, so it cannot repeat a member such as "ok" or "scene" in the same JSON object.
    /// </summary>
    private static readonly string[] s_statusMembers = ["ok", "id", "cmd", "line", "error", "scene", "frame", "time", "unscaledTime", "interactive"];

    /// <summary>
    /// Keys match by exact case, so "Status" is an unknown command, and they are listed in the
    /// error for one. The delegates take the driver as an argument, which lets one static table
    /// serve any driver. A new command needs an entry here and must set Reply if it has members to
    /// answer.
    /// </summary>
    private static readonly Dictionary<string, Func<AutomationDriver, AutomationRequest, IEnumerable<FrameRequest>>> s_commands =
        new(StringComparer.Ordinal)
        {
            ["status"] = static (d, r) => Now(r, d.Status),
            ["tree"] = static (d, r) => Now(r, d.Tree),
            ["inspect"] = static (d, r) => Now(r, d.Inspect),
            ["click"] = static (d, r) => d.Click(r),
            ["pointer"] = static (d, r) => Now(r, d.Pointer),
            ["key"] = static (d, r) => d.Key(r),
            ["type"] = static (d, r) => d.Type(r),
            ["step"] = static (d, r) => d.Step(r),
            ["wait"] = static (d, r) => d.Wait(r),
            ["waitFor"] = static (d, r) => d.WaitFor(r),
            ["logs"] = static (d, r) => Now(r, Logs),
            ["screenshot"] = static (d, r) => d.Screenshot(r),
            ["load"] = static (d, r) => Now(r, d.Load),
            ["quit"] = static (_, r) => Now(r, static q => q.QuitAfterAnswer = true),
        };

    /// <summary>A command answered without running a frame.</summary>
    private static IEnumerable<FrameRequest> Now(AutomationRequest r, Action<AutomationRequest> command)
    {
        // Being in an iterator, this runs at the first MoveNext, inside Advance's try, and not
        // when the table's delegate is called. A refusal thrown by the command therefore becomes
        // its error answer.
        command(r);
        yield break;
    }

    private World World => _host.World;

    // Queries ---------------------------------------------------------------------------------

    private void Status(AutomationRequest r)
    {
        // The engine's own values are read here, before the answer is begun. The product's
        // providers are called only while it is being written.
        var scene = World.Scenes.ActiveSceneName;
        int frame = Time.FrameCount;
        double time = Time.TimeAsDouble, unscaled = Time.UnscaledTimeAsDouble;
        bool interactive = Interactive();
        // The copy fixes which providers are called, so one that changes the dictionary while it
        // runs does not disturb the loop that writes them.
        var providers = Automation.StatusProviders.Where(p => !s_statusMembers.Contains(p.Key)).ToArray();
        var render = World.GetSystem<RenderSystem>();
        // A world without a render system reports 0 for both counts.
        int fps = render?.FramesDrawnLastSecond ?? 0, redrawn = render?.FramesDrawn ?? 0;
        r.Reply = w =>
        {
            w.WriteString("scene", scene);
            w.WriteNumber("frame", frame);
            w.WriteNumber("time", time);
            w.WriteNumber("unscaledTime", unscaled);
            w.WriteBoolean("interactive", interactive);
            w.WriteNumber("fps", fps);
            w.WriteNumber("redrawn", redrawn);
            foreach (var (name, read) in providers)
            {
                w.WritePropertyName(name);
                // A provider that throws yields an error object under its own name, and the rest
                // of the status is still answered.
                AutomationJson.WriteGuarded(w, read);
            }
        };
    }

    /// <summary>
    /// The active scene takes input: loaded, its components started (a frame has run since), and whatever the
    /// product adds (its loading screen gone). Input sent before would be dropped or reach a covered scene.
    /// </summary>
    private bool Interactive()
    {
        var active = World.ActiveScene;
        // A scene loaded in frame 12 is not yet interactive while the frame count is 12; it can be
        // from 13 on.
        if (!active.IsLoaded || Time.FrameCount <= active.LoadedFrame) return false;
        return Automation.TakesInput?.Invoke() ?? true;
    }

    private void Tree(AutomationRequest r)
    {
        // Holds the set of objects still while the answer is written; their paths, positions and
        // components are read only then.
        var objects = World.AllObjects().ToArray();
        r.Reply = w =>
        {
            w.WriteStartArray("objects");
            foreach (var o in objects)
            {
                w.WriteStartObject();
                w.WriteString("path", o.Path);
                w.WriteString("name", o.Name);
                w.WriteString("tag", o.Tag);
                w.WriteBoolean("active", o.ActiveInHierarchy);
                var p = o.Transform.Position;
                w.WritePropertyName("position");
                AutomationJson.Floats(w, p.X, p.Y, p.Z);
                w.WriteStartArray("components");
                foreach (var c in o.Components)
                    if (!c.IsDestroyed) w.WriteStringValue(c.GetType().Name);
                w.WriteEndArray();
                // An object without a screen rectangle gets no "rect" member, which tells the
                // client that "click" by path would be refused.
                if (SceneQuery.ScreenRect(o) is { } rect)
                {
                    w.WritePropertyName("rect");
                    AutomationJson.WriteRect(w, rect);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        };
    }

    private void Inspect(AutomationRequest r)
    {
        var path = r.RequiredString("path");
        var o = SceneQuery.Resolve(World, path) ?? throw NoObject(path);
        r.Reply = w =>
        {
            w.WriteString("path", o.Path);
            w.WriteString("name", o.Name);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            w.WriteStartArray("components");
            // The getters read below are component code and may add or remove components, so the
            // loop goes over a copy.
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                w.WriteBoolean("enabled", c.Enabled);
                w.WriteStartObject("values");
                foreach (var m in AutomationJson.MembersOf(c.GetType()))
                {
                    w.WritePropertyName(m.Name);
                    // The value is encoded apart from the answer first. A getter that throws thus
                    // leaves an error object after the name already written, and the other members
                    // still follow.
                    AutomationJson.WriteGuarded(w, () => AutomationJson.Read(m, c));
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        };
    }

    private static void Logs(AutomationRequest r)
    {
        // The index of the first entry wanted. Without the field the answer starts from index 0,
        // as far as the console still returns entries.
        var since = r.OptionalInt("since", 0, int.MaxValue) ?? 0;
        // Read the end first: an entry written meanwhile by another thread comes with the next call.
        var next = Console.NextIndex;
        var entries = Console.EntriesSince(since).Where(e => e.Index < next).ToArray();
        r.Reply = w =>
        {
            w.WriteStartArray("entries");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteNumber("index", e.Index);
                w.WriteString("kind", e.Kind.ToString());
                w.WriteString("text", e.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // The client passes this as the next "since". With next at 7, this answer ends at
            // entry 6 at the latest and the following one starts at 7, so none is lost or
            // repeated.
            w.WriteNumber("next", next);
        };
    }

    // Input -----------------------------------------------------------------------------------

    private IEnumerable<FrameRequest> Click(AutomationRequest r)
    {
        Vector2 target;
        if (r.OptionalString("path") is { } path)
        {
            // Both forms together are refused, since they could name different points.
            if (r.Has("x") || r.Has("y")) throw new AutomationException("click takes either \"path\" or \"x\" and \"y\", not both");
            var o = SceneQuery.Resolve(World, path) ?? throw NoObject(path);
            if (!o.ActiveInHierarchy) throw new AutomationException($"the object \"{o.Path}\" is inactive");
            var rect = SceneQuery.ScreenRect(o)
                ?? throw new AutomationException($"the object \"{o.Path}\" has no enabled collider, renderer or rect to click"
                    + (Camera.Main is null ? " (and there is no main camera)" : ""));
            target = rect.Center;
        }
        else target = ReadPoint(r) ?? throw new AutomationException("click needs field \"path\" or fields \"x\" and \"y\"");

        var input = World.Input;
        // The move comes first so that the press lands on the target. Press and release are queued
        // a frame apart, so a frame runs with the button held, and the second frame takes in the
        // release before the answer goes out.
        input.QueuePointerMove(target);
        input.QueueButton(0, true);
        yield return Frame;
        input.QueueButton(0, false);
        yield return Frame;
        r.Reply = w => WritePoint(w, target);
    }

    /// <summary>
    /// Queues the events and answers without running a frame, so they take effect in a later one; a
    /// headless client has to send a command such as "step" to get it. This lets a drag be built
    /// from down, move and up.
    /// </summary>
    private void Pointer(AutomationRequest r)
    {
        var action = r.OptionalChoice("action", "down", "up", "move") ?? throw AutomationRequest.Missing("action");
        var button = r.OptionalInt("button", 0, 2) ?? 0;
        var point = ReadPoint(r);
        if (action == "move" && point is null) throw AutomationRequest.Missing("x");
        var input = World.Input;
        // For "down" and "up" the point is optional; without one no move is queued and the pointer
        // stays where it is.
        if (point is { } p) input.QueuePointerMove(p);
        if (action != "move") input.QueueButton(button, action == "down");
        r.Reply = w =>
        {
            if (point is { } at) WritePoint(w, at);
        };
    }

    private IEnumerable<FrameRequest> Key(AutomationRequest r)
    {
        var name = r.RequiredString("key");
        if (!KeyNames.TryParse(name, out var key))
            throw new AutomationException($"field \"key\": unknown key \"{name}\" (a KeyCode name such as \"Escape\", or one character)");
        var action = r.OptionalChoice("action", "press", "down", "up") ?? "press";
        var input = World.Input;
        // Both "press" and "down" start by pressing. "down" ends there and leaves the key held
        // until a later "up", while "press" releases it after one frame.
        input.QueueKey(key, action != "up");
        if (action == "press")
        {
            yield return Frame;
            input.QueueKey(key, false);
            yield return Frame;
        }
        r.Reply = w => w.WriteString("key", key.ToString());
    }

    private IEnumerable<FrameRequest> Type(AutomationRequest r)
    {
        var text = r.RequiredString("text");
        var input = World.Input;
        // The text goes in whole, followed by a down and up for each character that has a key.
        // Characters without one still arrive as text. All of it is queued for the same frame,
        // however long the text is.
        input.QueueText(text);
        foreach (var c in text)
        {
            if (!KeyNames.TryForChar(c, out var key)) continue;
            input.QueueKey(key, true);
            input.QueueKey(key, false);
        }
        yield return Frame;
        r.Reply = w => w.WriteString("text", text);
    }

    /// <summary>
    /// Optional "x", "y" (both or neither) in "space" (screen pixels unless "world"), as screen pixels. A point more
    /// than a screen's width or height beyond the screen's edges is refused: no pointer goes there, and a number
    /// too large for the input would arrive as infinity.
    /// </summary>
    private static Vector2? ReadPoint(AutomationRequest r)
    {
        var space = r.OptionalChoice("space", "screen", "world") ?? "screen";
        double w = Screen.Width, h = Screen.Height;
        double? x, y;
        if (space == "screen")
        {
            // On a screen 800 pixels wide, x may run from -800 to 1600.
            x = r.OptionalNumber("x", -w, 2 * w);
            y = r.OptionalNumber("y", -h, 2 * h);
        }
        else
        {
            x = r.OptionalNumber("x", -float.MaxValue, float.MaxValue);
            y = r.OptionalNumber("y", -float.MaxValue, float.MaxValue);
        }
        // Returning null leaves it to the caller to decide whether a point is needed; half a point
        // is an error for all of them.
        if (x is null && y is null) return null;
        if (x is null) throw AutomationRequest.Missing("x");
        if (y is null) throw AutomationRequest.Missing("y");
        if (space == "screen") return new Vector2((float)x, (float)y);
        var camera = Camera.Main ?? throw new AutomationException("field \"space\": \"world\" needs a main camera, and there is none");
        // World points are taken on the plane z = 0.
        var s = camera.WorldToScreenPoint(new Vector3((float)x, (float)y, 0));
        // Written as a negated "inside" test because comparisons with NaN are false: a projection
        // that gives NaN is refused too, where a test for "outside" would let it through.
        if (!(s.X >= -w && s.X <= 2 * w && s.Y >= -h && s.Y <= 2 * h))
            throw new AutomationException(Invariant($"the world point ({x}, {y}) lies far outside the screen (at {s.X}, {s.Y} in screen pixels of a {w}x{h} screen)"));
        return new Vector2(s.X, s.Y);
    }

    private static void WritePoint(Utf8JsonWriter w, Vector2 p)
    {
        w.WritePropertyName("x");
        AutomationJson.Number(w, p.X);
        w.WritePropertyName("y");
        AutomationJson.Number(w, p.Y);
    }

    // Time --------------------------------------------------------------------------------------

    private IEnumerable<FrameRequest> Step(AutomationRequest r)
    {
        // One frame by default. With 0 the loop is skipped and the current clock is answered at
        // once.
        var frames = r.OptionalInt("frames", 0, MaxStepFrames) ?? 1;
        for (int i = 0; i < frames; i++) yield return Frame;
        r.Reply = WriteClock;
    }

    private IEnumerable<FrameRequest> Wait(AutomationRequest r)
    {
        var seconds = r.RequiredNumber("seconds", 0, MaxWaitSeconds);
        // Unscaled: simulated on the headless host, real on the desktop, and a paused game still ends the wait.
        var end = Time.UnscaledTimeAsDouble + seconds;
        while (Time.UnscaledTimeAsDouble < end - 1e-9) yield return Frame;
        r.Reply = WriteClock;
    }

    private IEnumerable<FrameRequest> WaitFor(AutomationRequest r)
    {
        var scene = r.OptionalString("scene");
        var log = r.OptionalString("log");
        if (scene is null && log is null) throw new AutomationException("waitFor needs field \"scene\" or field \"log\"");
        if (scene is not null && log is not null) throw new AutomationException("waitFor takes field \"scene\" or field \"log\", not both");
        var timeout = r.OptionalNumber("timeout", 0, MaxWaitSeconds) ?? DefaultTimeout;
        // Only entries logged from here on count. One written before the command began is not
        // found here; "logs" can fetch it.
        var since = Console.NextIndex;
        var start = Time.UnscaledTimeAsDouble;
        int startFrame = Time.FrameCount;
        while (true)
        {
            // Tested before the time-out and before the first frame, so a scene already there is
            // answered with 0 frames, and a time-out of 0 still checks once.
            if (scene is not null && World.Scenes.ActiveSceneName == scene && Interactive()) break;
            if (log is not null)
            {
                var entries = Console.EntriesSince(since);
                if (entries.Count > 0)
                {
                    // Moves past the entries just read, matching or not, so the next frame looks
                    // only at new ones.
                    since = entries[^1].Index + 1;
                    // The pattern on Text rejects what FirstOrDefault returns when nothing
                    // matches, whether that is null or an entry with no text.
                    if (entries.FirstOrDefault(e => e.Text.Contains(log, StringComparison.Ordinal)) is { Text: not null } hit)
                    {
                        r.Reply = w =>
                        {
                            w.WriteNumber("index", hit.Index);
                            w.WriteString("text", hit.Text);
                            WriteWaited(w, start, startFrame);
                        };
                        yield break;
                    }
                }
            }
            if (Time.UnscaledTimeAsDouble - start >= timeout - 1e-9)
            {
                var what = scene is not null
                    ? $"scene \"{scene}\" (the active scene is \"{World.Scenes.ActiveSceneName}\")"
                    : $"a console entry containing \"{log}\"";
                throw new AutomationException(Invariant($"timeout after {timeout} s waiting for {what}"));
            }
            yield return Frame;
        }
        r.Reply = w =>
        {
            w.WriteString("scene", World.Scenes.ActiveSceneName);
            WriteWaited(w, start, startFrame);
        };
    }

    private static void WriteWaited(Utf8JsonWriter w, double start, int startFrame)
    {
        // Counted from the start of the command: begun at frame 100 and met at 130, it reports 30.
        // The clock written after it is absolute.
        w.WriteNumber("frames", Time.FrameCount - startFrame);
        w.WriteNumber("seconds", Time.UnscaledTimeAsDouble - start);
        WriteClock(w);
    }

    private static void WriteClock(Utf8JsonWriter w)
    {
        w.WriteNumber("frame", Time.FrameCount);
        w.WriteNumber("time", Time.TimeAsDouble);
        w.WriteNumber("unscaledTime", Time.UnscaledTimeAsDouble);
    }

    // Scenes ------------------------------------------------------------------------------------

    /// <summary>Asks for a scene and answers at once; "waitFor" then waits until it is there.</summary>
    private void Load(AutomationRequest r)
    {
        var scene = r.RequiredString("scene");
        var scenes = World.Scenes;
        // Checked before the request, so a misspelt name is answered with the list of scenes and
        // not as a refused load.
        if (!scenes.IsRegistered(scene))
            throw new AutomationException($"field \"scene\": there is no scene \"{scene}\"; the scenes are: {string.Join(", ", scenes.Names)}");
        var accepted = Automation.SceneRequest is { } request ? request(scene) : scenes.Load(scene);
        if (!accepted) throw new AutomationException($"the load of \"{scene}\" was refused: another load is running");
        r.Reply = w => w.WriteString("scene", scene);
    }

    // Screen ------------------------------------------------------------------------------------

    private IEnumerable<FrameRequest> Screenshot(AutomationRequest r)
    {
        var file = r.RequiredString("file");
        if (_host.Backend.IsHeadless) throw new AutomationException("screenshots need the desktop host; the headless host draws nothing");
        // "redraw" draws the frame anew first, to compare it with the one left on the screen.
        if (_host.FramesRun == 0 || r.Has("redraw"))
        {
            // Requested before the yield, so that the frame about to run draws.
            World.GetSystem<RenderSystem>()?.RequestRedraw();
            yield return Frame;
        }
        var png = _host.Backend.CaptureFramePng();
        if (png is null)
        {
            // The backend keeps frames only once asked: the next frame can be read.
            yield return Frame;
            png = _host.Backend.CaptureFramePng();
        }
        if (png is null) throw new AutomationException($"the {_host.Backend.Name} backend could not capture the frame");
        string path;
        try
        {
            // Resolves a relative name against the process's current directory; the answer carries
            // the full path, so the client knows where to look.
            path = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(path);
            // The folder is created when missing, so a script need not prepare it.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside and renamed, so a reader never sees half a file.
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AutomationException($"field \"file\": could not write \"{file}\": {e.Message}");
        }
        r.Reply = w =>
        {
            w.WriteString("file", path);
            w.WriteNumber("bytes", png.Length);
        };
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so that it fits behind "?? throw".
    /// </summary>
    private static AutomationException NoObject(string path) => new($"field \"path\": no object at \"{path}\"");
}
