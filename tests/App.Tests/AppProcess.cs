using System.Diagnostics;
using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>The real executable, started as a user or a test rig would start it.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _stderr = new();

    private AppProcess(Process p)
    {
        _process = p;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
        p.BeginErrorReadLine();
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Zelk.dll");

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    public static AppProcess Start(params string[] args) => Start(wrapper: null, args);

    /// <summary>Starts the product, optionally under a wrapper command (xvfb-run).</summary>
    public static AppProcess Start(string[]? wrapper, params string[] args)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        var all = new List<string>();
        if (wrapper is { Length: > 0 })
        {
            psi.FileName = wrapper[0];
            all.AddRange(wrapper.Skip(1));
            all.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        all.Add(AppDll);
        all.AddRange(args);
        foreach (var a in all) psi.ArgumentList.Add(a);
        KeepOffline(args);
        psi.Environment["NO_COLOR"] = "1";
        return new AppProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start the product"));
    }

    /// <summary>The product under test reaches no network: the switch files turn off the probes and the online logger.</summary>
    private static void KeepOffline(string[] args)
    {
        var i = Array.IndexOf(args, "--data-root");
        if (i < 0 || i + 1 >= args.Length) return;
        foreach (var file in new[] { Path.Combine(args[i + 1], "documents", "zelk_disable_connectivity"), Path.Combine(args[i + 1], "appdata", "ZELK_DISABLE_LOGGING") })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "");
        }
    }

    /// <summary>Sends one protocol command and reads its one-line answer.</summary>
    public JsonObject Send(string json, int timeoutMs = 60_000)
    {
        _process.StandardInput.WriteLine(json);
        _process.StandardInput.Flush();
        var read = _process.StandardOutput.ReadLineAsync();
        if (!read.Wait(timeoutMs)) throw new TimeoutException($"no answer to {json}\n{Stderr}");
        var line = read.Result ?? throw new InvalidOperationException($"the product closed its output after {json}\n{Stderr}");
        return JsonNode.Parse(line)!.AsObject();
    }

    public string ReadAllOutput() => _process.StandardOutput.ReadToEnd();

    public int WaitForExit(int timeoutMs = 120_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the product did not exit\n" + Stderr);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void CloseInput() => _process.StandardInput.Close();

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

/// <summary>A fresh data root per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zelk-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
