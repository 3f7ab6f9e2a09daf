using System.Diagnostics;
using App.Tests.Games;

namespace App.Tests;

/// <summary>The product run on a data folder that faults: read-only, full.</summary>
public class FaultRunTests
{
    /// <summary>Runs the product headless on the data root until the logo plays, then quits; returns standard error.</summary>
    private static string RunToVideoPlayer(string dataRoot)
    {
        var script = Path.Combine(Path.GetTempPath(), "zelk-script-" + Guid.NewGuid().ToString("N") + ".jsonl");
        File.WriteAllLines(script, ["""{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""", """{"cmd":"quit"}"""]);
        try
        {
            using var p = AppProcess.Start("--headless", "--script", script, "--data-root", dataRoot);
            var output = p.ReadAllOutput();
            Assert.True(p.WaitForExit() == 0, output + "\n" + p.Stderr);
            return p.Stderr;
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Start_up_removes_the_leftovers_of_earlier_runs_and_nothing_else()
    {
        using var dir = new TempDir();
        var persistent = Directory.CreateDirectory(Path.Combine(dir.Path, "persistent")).FullName;
        var temp = Directory.CreateDirectory(Path.Combine(dir.Path, "temp")).FullName;
        // A refused 1.2 GB copy and a store set aside as large, both sparse.
        foreach (var huge in new[] { "Ana_points.sav", "keyvalue.json.bad" })
        {
            using var f = File.Create(Path.Combine(persistent, huge));
            f.SetLength(1_200_000_000);
        }
        File.WriteAllText(Path.Combine(persistent, "setup.bin.part"), "half");
        File.WriteAllText(Path.Combine(temp, "movie.mp4.part"), "half");
        var movie = Path.Combine(dir.Path, "kept.mp4");
        File.WriteAllText(movie, "movie");
        File.CreateSymbolicLink(Path.Combine(temp, "probe-0123456789abcdef0123456789abcdef"), movie);
        string[] kept = [Path.Combine(persistent, "Ion_points.sav"), Path.Combine(persistent, "notes.txt"), Path.Combine(temp, "probe.txt.keep"), movie];
        foreach (var k in kept.Take(3)) File.WriteAllText(k, "small");

        RunToVideoPlayer(dir.Path);

        Assert.Equal(["Ion_points.sav", "keyvalue.json", "notes.txt", "settings.sav"],
            Directory.GetFiles(persistent).Select(Path.GetFileName).Where(n => !n!.EndsWith(".log", StringComparison.Ordinal) && !n.EndsWith(".lock", StringComparison.Ordinal)).Order());
        Assert.Equal(["probe.txt.keep"], Directory.GetFileSystemEntries(temp).Select(Path.GetFileName));
        Assert.True(File.Exists(movie));
    }

    [RootFact]
    public void On_a_read_only_data_folder_the_main_interface_buttons_work_and_each_failed_save_is_one_error()
    {
        using var dir = new TempDir();
        var persistent = Path.Combine(dir.Path, "persistent");
        using (var first = GameSession.Start("Interface", dir.Path)) ShellFlowTests.SkipFirstRunIntro(first);

        using var readOnly = Mounts.ReadOnlyBind(persistent);
        using var s = GameSession.Start("Interface", dir.Path);
        s.WaitForScene("Interface");
        s.Click("/Top/setari");
        Assert.True(s.Active("/Panels/SettingsScreen"));
        s.Click("/Panels/SettingsScreen/Frame/Apply");
        s.Wait(0.5);
        s.Click("/Top/cuprins");
        Assert.True(s.Active("/Panels/Cuprins/Frame/cap2game1"));

        var logs = s.Logs();
        Assert.Single(logs, l => l.StartsWith("Could not save the key-value store", StringComparison.Ordinal));
        Assert.DoesNotContain(logs, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

/// <summary>A test that mounts folders of its own; skipped, saying why, when the tests do not run as root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) Skip = "needs root on Linux to mount a read-only or a small folder";
    }
}

/// <summary>Mounts made for one test and undone after it.</summary>
public sealed class Mounts : IDisposable
{
    private readonly string _folder;

    private Mounts(string folder) => _folder = folder;

    /// <summary>The folder shown again over itself, read-only: what is in it stays readable, nothing can be written.</summary>
    public static Mounts ReadOnlyBind(string folder)
    {
        Run("mount", "--bind", folder, folder);
        Run("mount", "-o", "remount,bind,ro", folder);
        return new Mounts(folder);
    }

    /// <summary>A tmpfs of <paramref name="kilobytes"/> over the folder.</summary>
    public static Mounts Small(string folder, int kilobytes)
    {
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        return new Mounts(folder);
    }

    public void Dispose() => Run("umount", "-l", _folder);

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
    }
}
