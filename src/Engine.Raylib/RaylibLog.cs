using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ZelkEngine.Raylib;

/// <summary>
/// Sends raylib's own messages to the engine console (standard error): raylib prints to standard
/// output otherwise, which is where the automation protocol speaks.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        NativeLibrary.SetDllImportResolver(typeof(RaylibLog).Assembly, ResolveLibc);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var text = "raylib: " + Format(format, args);
        if (level >= (int)TraceLogLevel.Error) Console.LogError(text);
        else if (level == (int)TraceLogLevel.Warning) Console.LogWarning(text);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 2048;
        var buffer = stackalloc byte[size];
        try
        {
            int n = OperatingSystem.IsWindows() ? WindowsFormat(buffer, size, format, args) : UnixFormat(buffer, size, format, args);
            if (n >= 0) return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's formatter the template itself still says what happened.
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static readonly string[] s_libcNames = OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc.so"];

    /// <summary>"libc" is a linker script on glibc systems; point the loader at the real library.</summary>
    private static IntPtr ResolveLibc(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != "libc") return IntPtr.Zero;
        foreach (var candidate in s_libcNames)
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
