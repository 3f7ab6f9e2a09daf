using System.Diagnostics;
using App.Tests.Games;

namespace App.Tests;

/// <summary>The product run on a data folder that faults: read-only, full.</summary>
public class FaultRunTests
{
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
