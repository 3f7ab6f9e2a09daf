using System.Globalization;

namespace ZelkEngine;

/// <summary>
/// One running instance per data folder: a lock file held open with an exclusive lock for the life of the
/// process. The system releases it when the process ends, however it ends, so a killed run never blocks the next.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when another process holds it (<paramref name="heldElsewhere"/>)
    /// or when the folder allows no lock file (<paramref name="problem"/> says why; the caller may run without the lock).
    /// </summary>
    public static InstanceLock? TryAcquire(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process number, for whoever looks at the folder.
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.Write(pid);
            file.Flush();
            return new InstanceLock(file);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"no lock file can be kept in \"{folder}\" ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// The system's answer when another process holds the file: a sharing or lock violation on Windows, the
    /// would-block error of the exclusive lock elsewhere (11 on Linux, 35 on macOS).
    /// </summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        var code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33;
        return code == (OperatingSystem.IsMacOS() ? 35 : 11);
    }

    public void Dispose() => _file.Dispose();
}
