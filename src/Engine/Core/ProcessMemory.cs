using System.Runtime;
using System.Runtime.InteropServices;

namespace ZelkEngine;

/// <summary>
/// Gives memory a scene freed back to the system. Freed pictures (managed pixel arrays, and the native memory
/// of rasterisers and software renderers) otherwise stay with the process, which then only grows.
/// </summary>
public static class ProcessMemory
{
    /// <summary>Collects the managed heap (compacting the large objects once) and trims the C heap.</summary>
    public static void GiveBack()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator gives memory back by itself or not at all.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
