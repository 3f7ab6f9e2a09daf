using System.Diagnostics;

namespace Engine.Tests.Video;

/// <summary>
/// Small movies made with ffmpeg once per test run. The tone movie's picture is flat grey whose
/// luma is ten times the frame number, so a test can tell from the planes which frame is shown.
/// </summary>
public static class Movies
{
    public const int Width = 160, Height = 90, Fps = 10;
    public const double Seconds = 2;

    private static readonly Lazy<string> s_folder = new(Make);

    public static string Folder => s_folder.Value;

    /// <summary>2 s, 160×90, 10 fps, H.264 with an AAC tone; the index at the end of the file.</summary>
    public static string Tone => Path.Combine(Folder, "tone.mp4");

    /// <summary>The same picture without sound.</summary>
    public static string Silent => Path.Combine(Folder, "silent.mp4");

    /// <summary>30 s of the same: longer than the pipes and queues hold, so its decoders are still running when it is closed.</summary>
    public static string Long => Path.Combine(Folder, "long.mp4");

    /// <summary>The tone movie with its index first, cut to half its length.</summary>
    public static string CutShort => Path.Combine(Folder, "cut-short.mp4");

    /// <summary>The tone movie cut to half its length, which loses the index at its end.</summary>
    public static string Truncated => Path.Combine(Folder, "truncated.mp4");

    /// <summary>
    /// 1 s of a 160×90 picture, dark on its left half and bright on its right, stored with a quarter turn
    /// to show, as phones record: shown upright it is 90×160, dark on one half of its height.
    /// </summary>
    public static string Sideways => Path.Combine(Folder, "sideways.mp4");

    /// <summary>
    /// 2 s of a varying frame rate, as phones record: a second at 10 fps of luma 40, then a second at
    /// 4 fps of luma 200; no stated rate of the file is the rate of all its frames.
    /// </summary>
    public static string VariableRate => Path.Combine(Folder, "variable-rate.mp4");

    /// <summary>2 s of the tone movie's picture whose sound starts half a second in and runs to 2.5 s.</summary>
    public static string LateSound => Path.Combine(Folder, "late-sound.mp4");

    /// <summary>2 s of the tone movie's picture whose sound ends after 1 s.</summary>
    public static string ShortSound => Path.Combine(Folder, "short-sound.mp4");

    /// <summary>1 s of 80×90 pixels twice as wide as high, as some cameras store 16:9: shown, it is 160×90.</summary>
    public static string WidePixels => Path.Combine(Folder, "wide-pixels.mp4");

    /// <summary>The tone movie with its index first and every byte of its data zeroed: readable, but nothing decodes.</summary>
    public static string Blank => Path.Combine(Folder, "blank.mp4");

    public static string Empty => Path.Combine(Folder, "empty.mp4");

    public static string Text => Path.Combine(Folder, "text.mp4");

    public static string Missing => Path.Combine(Folder, "missing.mp4");

    /// <summary>The expected luma of frame <paramref name="index"/>.</summary>
    public static int LumaOf(int index) => index * 10;

    private static string Make()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"zelk-video-tests-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var picture = $"color=c=black:s={Width}x{Height}:r={Fps}:d={Seconds},geq=lum='N*10':cb=128:cr=128";
        string[] x264 = ["-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "5", "-bf", "0"];
        Ffmpeg(["-f", "lavfi", "-i", picture, "-f", "lavfi", "-i", $"sine=frequency=440:duration={Seconds}",
            .. x264, "-c:a", "aac", "-shortest", Path.Combine(folder, "tone.mp4")]);
        Ffmpeg(["-f", "lavfi", "-i", picture, .. x264, Path.Combine(folder, "silent.mp4")]);
        Ffmpeg(["-f", "lavfi", "-i", $"color=c=gray:s={Width}x{Height}:r={Fps}:d=30", "-f", "lavfi", "-i", "sine=frequency=440:duration=30",
            .. x264, "-c:a", "aac", "-shortest", Path.Combine(folder, "long.mp4")]);
        var halves = Path.Combine(folder, "halves.mp4");
        Ffmpeg(["-f", "lavfi", "-i", $"color=c=black:s={Width}x{Height}:r={Fps}:d=1,geq=lum='if(lt(X,W/2),20,220)':cb=128:cr=128", .. x264, halves]);
        // ffmpeg 6 and later set the turn with an input option; ffmpeg 5 with the stream's rotate tag.
        var sideways = Path.Combine(folder, "sideways.mp4");
        if (!TryFfmpeg(["-display_rotation", "90", "-i", halves, "-c", "copy", sideways], out _))
            Ffmpeg(["-i", halves, "-c", "copy", "-metadata:s:v", "rotate=90", sideways]);
        var parts = new List<string>();
        foreach (var (rate, luma) in new[] { (Fps, 40), (4, 200) })
        {
            var part = Path.Combine(folder, $"rate-{rate}.mp4");
            Ffmpeg(["-f", "lavfi", "-i", $"color=c=black:s={Width}x{Height}:r={rate}:d=1,geq=lum={luma}:cb=128:cr=128",
                .. x264, "-video_track_timescale", "1000", part]);
            parts.Add($"file '{part}'");
        }
        var list = Path.Combine(folder, "rate-parts.txt");
        File.WriteAllLines(list, parts);
        Ffmpeg(["-f", "concat", "-safe", "0", "-i", list, "-c", "copy", Path.Combine(folder, "variable-rate.mp4")]);
        Ffmpeg(["-f", "lavfi", "-i", picture, "-itsoffset", "0.5", "-f", "lavfi", "-i", $"sine=frequency=440:duration={Seconds}",
            "-map", "0:v", "-map", "1:a", .. x264, "-c:a", "aac", Path.Combine(folder, "late-sound.mp4")]);
        Ffmpeg(["-f", "lavfi", "-i", picture, "-f", "lavfi", "-i", "sine=frequency=440:duration=1",
            .. x264, "-c:a", "aac", Path.Combine(folder, "short-sound.mp4")]);
        Ffmpeg(["-f", "lavfi", "-i", $"color=c=gray:s={Width / 2}x{Height}:r={Fps}:d=1,setsar=2/1", .. x264, Path.Combine(folder, "wide-pixels.mp4")]);
        var faststart = Path.Combine(folder, "faststart.mp4");
        Ffmpeg(["-i", Path.Combine(folder, "tone.mp4"), "-c", "copy", "-movflags", "+faststart", faststart]);
        Cut(faststart, Path.Combine(folder, "cut-short.mp4"));
        var blank = File.ReadAllBytes(faststart);
        int data = blank.AsSpan().IndexOf("mdat"u8) + 4;
        blank.AsSpan(data).Clear();
        File.WriteAllBytes(Path.Combine(folder, "blank.mp4"), blank);
        Cut(Path.Combine(folder, "tone.mp4"), Path.Combine(folder, "truncated.mp4"));
        File.WriteAllBytes(Path.Combine(folder, "empty.mp4"), []);
        File.WriteAllText(Path.Combine(folder, "text.mp4"), "This is a shopping list, not a movie.\n");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    }

    private static void Cut(string from, string to)
    {
        var bytes = File.ReadAllBytes(from);
        File.WriteAllBytes(to, bytes[..(bytes.Length / 2)]);
    }

    private static void Ffmpeg(string[] args)
    {
        if (!TryFfmpeg(args, out var errors)) throw new InvalidOperationException($"ffmpeg could not make a test movie: {errors}");
    }

    private static bool TryFfmpeg(string[] args, out string errors)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-nostdin", "-y", "-hide_banner", "-loglevel", "error", .. args]) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
