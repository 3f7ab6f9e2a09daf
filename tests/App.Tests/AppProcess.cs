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
    public static AppProcess Start(string[]? wrapper, params string[] args) => Start(wrapper, environment: null, args);

    /// <summary>Starts the product with changes to its environment: a null value removes the variable.</summary>
    public static AppProcess Start(string[]? wrapper, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        StartDll(AppDll, wrapper, environment, args);

    internal static AppProcess StartDll(string dll, string[]? wrapper, IReadOnlyDictionary<string, string?>? environment, string[] args)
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
        all.Add(dll);
        all.AddRange(args);
        foreach (var a in all) psi.ArgumentList.Add(a);
        KeepOffline(args);
        psi.Environment["NO_COLOR"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        return new AppProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start the product"));
    }

    /// <summary>
    /// The product under test reaches no network: the switch files turn off the probes and the online logger.
    /// A data root that cannot take them is one the product refuses before it goes online.
    /// </summary>
    private static void KeepOffline(string[] args)
    {
        var i = Array.IndexOf(args, "--data-root");
        if (i < 0 || i + 1 >= args.Length) return;
        foreach (var file in new[] { Path.Combine(args[i + 1], "documents", "zelk_disable_connectivity"), Path.Combine(args[i + 1], "appdata", "ZELK_DISABLE_LOGGING") })
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// What to start the product under so that folder permissions hold: as root they would not, so root runs it as
    /// the unprivileged user "nobody"; anyone else runs it as themselves.
    /// </summary>
    public static string[]? AsUnprivilegedUser =>
        Environment.IsPrivilegedProcess ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--"] : null;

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

/// <summary>
/// The product's executable beside content of a test's choosing: only the product settings file, with the given
/// text or missing (null). Enough for everything the product does before it reads any other content.
/// </summary>
public sealed class AppCopy : IDisposable
{
    private readonly TempDir _dir = new();

    public AppCopy(string? productSettings)
    {
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory).Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(_dir.Path, Path.GetFileName(file)));
        var content = Directory.CreateDirectory(Path.Combine(_dir.Path, "Content")).FullName;
        if (productSettings is not null) File.WriteAllText(Path.Combine(content, "ProductSettings.json"), productSettings);
    }

    /// <summary>The folder of the copy, the program beside its content.</summary>
    public string Folder => _dir.Path;

    public AppProcess Start(params string[] args) => AppProcess.StartDll(Path.Combine(_dir.Path, "Zelk.dll"), null, null, args);

    public void Dispose() => _dir.Dispose();
}

/// <summary>A fresh data root per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zelk-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Sets the permissions of a folder (read, write, search) for its owner and for everyone else alike.</summary>
    public static void SetAccess(string folder, bool writable)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        if (writable) mode |= UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        File.SetUnixFileMode(folder, mode);
    }

    public void Dispose()
    {
        try
        {
            // Folders a test made read-only are opened again, so that everything inside can go.
            foreach (var folder in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path)) SetAccess(folder, writable: true);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
