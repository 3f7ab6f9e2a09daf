using System.Collections.Concurrent;
using System.Text.Json;

namespace ZelkEngine;

/// <summary>Where the commands come from.</summary>
public enum AutomationSource
{
    /// <summary>A client on the other end (standard input): errors are answered and the session goes on.</summary>
    Interactive,

    /// <summary>A script file: "#" and "//" lines are comments, the first failure quits with exit code 1.</summary>
    Script,
}

/// <summary>
/// Speaks the automation protocol between frames: one JSON command per line in, one JSON answer per
/// line out. On the headless host frames run only when a command needs them; on the desktop host
/// frames run in real time and queued commands are taken between them.
/// </summary>
public sealed partial class AutomationDriver : IHostDriver
{
    /// <summary>Most frames one "step" may ask for.</summary>
    public const int MaxStepFrames = 100_000;

    /// <summary>Longest "wait" and "waitFor" time-out, in seconds.</summary>
    public const double MaxWaitSeconds = 3600;

    /// <summary>The "waitFor" time-out when the command gives none, in seconds.</summary>
    public const double DefaultTimeout = 10;

    private readonly EngineHost _host;
    private readonly TextReader _input;
    private readonly TextWriter _output;
    private readonly object _outputLock = new();
    private readonly BlockingCollection<string?>? _lines;
    private IEnumerator<FrameRequest>? _running;
    private AutomationRequest? _runningRequest;
    private int _lineNumber;
    private bool _done;

    /// <param name="host">The host whose frames the commands drive.</param>
    /// <param name="input">Commands, one per line. An interactive source is read on a background thread.</param>
    /// <param name="output">Answers, one per line, flushed after each.</param>
    /// <param name="source">Interactive client or script file.</param>
    public AutomationDriver(EngineHost host, TextReader input, TextWriter output, AutomationSource source = AutomationSource.Interactive)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _output = output ?? throw new ArgumentNullException(nameof(output));
        Source = source;
        if (source == AutomationSource.Interactive)
        {
            _lines = new BlockingCollection<string?>();
            new Thread(ReadLines) { IsBackground = true, Name = "Automation input" }.Start();
        }
        AppInfo.Quitting += OnQuitting;
    }

    public AutomationSource Source { get; }

    /// <summary>A script command failed (the run then quits with exit code 1).</summary>
    public bool Failed { get; private set; }

    public void BeforeFrame(EngineHost host)
    {
        while (_running is null && !_done && _host.IsRunning && !AppInfo.QuitRequested)
        {
            // Headless frames exist only for commands, so wait for one; the desktop keeps drawing.
            if (!TryNextLine(block: _host.Backend.IsHeadless, out var line)) return;
            if (line is null)
            {
                Finish(0);
                return;
            }
            Begin(line);
        }
    }

    public void AfterFrame(EngineHost host)
    {
        if (_running is not null) Advance();
    }

    // Input ---------------------------------------------------------------------------------

    private void ReadLines()
    {
        try
        {
            while (_input.ReadLine() is { } line) _lines!.Add(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A broken input ends the session like its end does.
        }
        finally
        {
            _lines!.Add(null);
        }
    }

    /// <summary>The next command line, null at the end of input; false when none is queued and not blocking.</summary>
    private bool TryNextLine(bool block, out string? line)
    {
        while (true)
        {
            if (_lines is not null)
            {
                if (block) line = _lines.Take();
                else if (!_lines.TryTake(out line)) return false;
                if (line is null || !string.IsNullOrWhiteSpace(line)) return true;
                continue;
            }
            line = _input.ReadLine();
            if (line is null) return true;
            _lineNumber++;
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#') || trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
            return true;
        }
    }

    // Running commands ------------------------------------------------------------------------

    private void Begin(string line)
    {
        var request = AutomationRequest.Parse(line, out var error);
        if (request?.Cmd is null)
        {
            Answer(request, error);
            return;
        }
        if (!s_commands.TryGetValue(request.Cmd, out var command))
        {
            Answer(request, $"unknown cmd \"{request.Cmd}\"; known: {string.Join(", ", s_commands.Keys)}");
            return;
        }
        _running = command(this, request).GetEnumerator();
        _runningRequest = request;
        Advance();
    }

    /// <summary>Runs the command up to its next frame, or to its end and answer.</summary>
    private void Advance()
    {
        var running = _running!;
        var request = _runningRequest!;
        string? error = null;
        try
        {
            if (running.MoveNext()) return;
        }
        catch (AutomationException e)
        {
            error = e.Message;
        }
        catch (Exception e)
        {
            // A failing getter or handler is this command's error, not the end of the session.
            error = AutomationJson.Describe(e);
        }
        _running = null;
        _runningRequest = null;
        running.Dispose();
        Answer(request, error);
    }

    private void Answer(AutomationRequest? request, string? error)
    {
        string text;
        try
        {
            text = AutomationJson.Write(w => WriteAnswer(w, request, error, request?.Reply));
        }
        catch (Exception e)
        {
            error = AutomationJson.Describe(e);
            text = AutomationJson.Write(w => WriteAnswer(w, request, error, null));
        }
        Emit(text);
        if (error is not null && Source == AutomationSource.Script)
        {
            Failed = true;
            Console.LogError($"The script failed at line {_lineNumber}: {error}");
            Finish(1);
        }
        else if (request?.QuitAfterAnswer == true) Finish(0);
    }

    private void WriteAnswer(Utf8JsonWriter w, AutomationRequest? request, string? error, Action<Utf8JsonWriter>? members)
    {
        w.WriteStartObject();
        w.WriteBoolean("ok", error is null);
        if (request?.Id is { } id)
        {
            w.WritePropertyName("id");
            id.WriteTo(w);
        }
        if (request?.Cmd is { } cmd) w.WriteString("cmd", cmd);
        if (Source == AutomationSource.Script) w.WriteNumber("line", _lineNumber);
        if (error is not null) w.WriteString("error", error);
        else members?.Invoke(w);
        w.WriteEndObject();
    }

    private void Emit(string line)
    {
        lock (_outputLock)
        {
            try
            {
                _output.WriteLine(line);
                _output.Flush();
            }
            catch (IOException)
            {
                // The client has gone; its input ends too, and that quits.
            }
        }
    }

    /// <summary>Quits through the application's quit path with <paramref name="exitCode"/>.</summary>
    private void Finish(int exitCode)
    {
        _done = true;
        AppInfo.Quitting -= OnQuitting;
        AppInfo.Quit(exitCode);
        _host.Shutdown();
    }

    /// <summary>The application quits while a command runs over frames: that command still gets its answer.</summary>
    private void OnQuitting()
    {
        AppInfo.Quitting -= OnQuitting;
        _done = true;
        if (_running is not { } running) return;
        var request = _runningRequest!;
        _running = null;
        _runningRequest = null;
        running.Dispose();
        if (request.Cmd == "waitFor")
        {
            Emit(AutomationJson.Write(w => WriteAnswer(w, request, "the application quit before the condition held", null)));
            return;
        }
        Emit(AutomationJson.Write(w => WriteAnswer(w, request, null, m =>
        {
            m.WriteBoolean("quitting", true);
            m.WriteNumber("frame", Time.FrameCount);
        })));
    }
}
