using System.Diagnostics;

namespace ZelkUtils.Tests.Data;

/// <summary>A small tmpfs mounted over a folder, to be filled to the last byte and emptied again; needs root.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _filler;

    private SmallDisk(string folder)
    {
        Folder = folder;
        _filler = Path.Combine(folder, "filler");
    }

    public string Folder { get; }

    /// <summary>Why a small disk cannot be mounted here, or null when it can.</summary>
    public static readonly Lazy<string?> Unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "mounting a small disk needs Linux";
        if (!Environment.IsPrivilegedProcess) return "mounting a small disk needs root";
        var probe = Path.Combine(Path.GetTempPath(), "small-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            using var disk = Mount(probe, 64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> over <paramref name="folder"/> (what the folder held is hidden until it is unmounted).</summary>
    public static SmallDisk Mount(string folder, int kilobytes)
    {
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        return new SmallDisk(folder);
    }

    /// <summary>Remounts the disk read-only or writable.</summary>
    public void ReadOnly(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Folder);

    /// <summary>Fills every free byte.</summary>
    public void Fill()
    {
        using var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        // The last bytes of a block smaller than the rest.
        try
        {
            while (true) stream.Write(block, 0, 1);
        }
        catch (IOException)
        {
            // Full to the byte.
        }
        IsFull = true;
    }

    public void Empty()
    {
        File.Delete(_filler);
        IsFull = false;
    }

    /// <summary>Between <see cref="Fill"/> and <see cref="Empty"/>.</summary>
    public volatile bool IsFull;

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Folder);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(program + " did not start");
        var error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Trim()}");
    }
}

/// <summary>A test that needs a small disk of its own; skipped, saying why, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable.Value is { } why) Skip = why;
    }
}
