/*
 * Supplies real movie bytes for the player tests: the first read of Bytes runs ffmpeg, which has
 * to be installed, and later reads return the same array.
 */
using System.Diagnostics;

namespace ZelkUtils.Tests.Video;

/// <summary>A one-second 64×36 H.264/AAC movie made with ffmpeg once per test run.</summary>
public static class ClipMovie
{
    public const double Seconds = 1;

    private static readonly Lazy<byte[]> s_bytes = new(Make);

    /// <summary>
    /// Callers share one array, so they may write it to files but must not change it.
    /// </summary>
    public static byte[] Bytes => s_bytes.Value;

    private static byte[] Make()
    {
        // The process id keeps test runs that go on side by side from overwriting each other's
        // file.
        var file = Path.Combine(Path.GetTempPath(), $"zelk-player-clip-{Environment.ProcessId}.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-nostdin", "-y", "-hide_banner", "-loglevel", "error",
            "-f", "lavfi", "-i", $"color=c=blue:s=64x36:r=10:d={Seconds}", "-f", "lavfi", "-i", $"sine=frequency=440:duration={Seconds}",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", file])
            info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            // Read before waiting: with a full error pipe ffmpeg would block, and WaitForExit
            // would never return.
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test movie: " + errors);
        }
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        return bytes;
    }
}
