/*
 * Supplies movie bytes to the video tests by running ffmpeg, which must be on the path. Each of
 * the two variants is made on first use and then kept in a static Lazy, so later tests share the
 * same array and must not change it.
 */
using System.Diagnostics;

namespace ZelkUtils.Tests.Video;

/// <summary>A one-second 64×36 H.264/AAC movie made with ffmpeg once per test run.</summary>
public static class ClipMovie
{
    public const double Seconds = 1;

    private static readonly Lazy<byte[]> s_bytes = new(() => Make(indexFirst: false, Seconds));
    private static readonly Lazy<byte[]> s_cutShort = new(() =>
    {
        // With the index in front, the first half of the file still describes the whole movie,
        // while the later samples it points to are gone.
        var whole = Make(indexFirst: true, 4);
        return whole[..(whole.Length / 2)];
    });

    public static byte[] Bytes => s_bytes.Value;

    /// <summary>A 4-second movie with its index first, cut to half its length: it opens, plays and then fails to decode.</summary>
    public static byte[] CutShortBytes => s_cutShort.Value;

    private static byte[] Make(bool indexFirst, double seconds)
    {
        // The process id keeps test runs going on at the same time from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), $"zelk-player-clip-{Environment.ProcessId}.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-nostdin", "-y", "-hide_banner", "-loglevel", "error",
            "-f", "lavfi", "-i", $"color=c=blue:s=64x36:r=10:d={seconds}", "-f", "lavfi", "-i", $"sine=frequency=440:duration={seconds}",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", .. (indexFirst ? new[] { "-movflags", "+faststart" } : []), file])
            info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            // The error stream is read to its end before the wait; a full pipe would otherwise
            // block ffmpeg and the wait would not return.
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test movie: " + errors);
        }
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        return bytes;
    }
}
