using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace ZelkEngine;

/// <summary>Where the player finds ffmpeg and ffprobe, and the probe that reads a movie's streams.</summary>
public static class VideoTools
{
    /// <summary>How to get the tools, for the error shown when they are missing.</summary>
    public const string InstallHint = "Install ffmpeg to play movies (on Debian/Ubuntu: sudo apt-get install ffmpeg).";

    /// <summary>The folder holding ffmpeg and ffprobe; empty means the programs on PATH.</summary>
    public static string BinaryFolder { get; set; } = "";

    /// <summary>The full path of a tool, or null when it is not installed where it is looked for.</summary>
    public static string? Find(string tool)
    {
        if (!string.IsNullOrEmpty(BinaryFolder))
        {
            var inFolder = Path.Combine(BinaryFolder, tool);
            return File.Exists(inFolder) ? inFolder : null;
        }
        return Programs.Find(tool);
    }

    /// <summary>
    /// Probes the movie that opens first in the background: the first probe of a process also checks
    /// ffprobe by running it once and compiles the reading of its answer, some 300 ms that the movie's own
    /// open then finds done, with the file in the system's cache. Failures are left for that open to report.
    /// </summary>
    public static Task WarmUpAsync(string firstMovie) => Task.Run(async () =>
    {
        if (Find("ffprobe") is not { } ffprobe || !File.Exists(firstMovie)) return;
        try
        {
            await ProbeAsync(firstMovie, ffprobe).ConfigureAwait(false);
        }
        catch (InvalidDataException)
        {
            // The open meets the same problem and reports it.
        }
    });

    /// <summary>Reads duration, picture size, frame rate and whether there is sound.</summary>
    /// <exception cref="InvalidDataException">The input is not a movie ffprobe can read, or has no picture.</exception>
    public static async Task<MovieInfo> ProbeAsync(string input, string ffprobePath, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Each argument goes to ffprobe as it is, never through a command line, so no name can split it;
        // a local path is made absolute so that a leading dash or a colon cannot read as an option or a protocol.
        var info = new ProcessStartInfo(ffprobePath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in (string[])["-v", "error", "-print_format", "json", "-show_format", "-show_streams", "-i", IsUrl(input) ? input : Path.GetFullPath(input)])
            info.ArgumentList.Add(a);
        string answer, errors;
        int exitCode;
        try
        {
            using var process = Process.Start(info) ?? throw new InvalidOperationException("ffprobe did not start");
            using var kill = cancel.Register(() => Kill(process));
            var output = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
            var error = process.StandardError.ReadToEndAsync(CancellationToken.None);
            await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            answer = await output.ConfigureAwait(false);
            errors = await error.ConfigureAwait(false);
            exitCode = process.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            throw new InvalidDataException($"it is not a movie ffprobe can read ({FirstLine(e.Message)})", e);
        }
        cancel.ThrowIfCancellationRequested();
        if (exitCode != 0)
            throw new InvalidDataException($"it is not a movie ffprobe can read ({FirstLine(errors.Length > 0 ? errors : "ffprobe exited with " + exitCode)})");
        return ReadProbeAnswer(answer);
    }

    /// <summary>The movie's description from ffprobe's JSON answer.</summary>
    /// <exception cref="InvalidDataException">The answer is not JSON, or describes no usable picture.</exception>
    internal static MovieInfo ReadProbeAnswer(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var streams = root.TryGetProperty("streams", out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToList() : [];
            var video = streams.FirstOrDefault(s => Text(s, "codec_type") == "video");
            if (video.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it has no video stream");
            bool hasAudio = streams.Any(s => Text(s, "codec_type") == "audio");
            int width = Integer(video, "width"), height = Integer(video, "height");
            if (width <= 0 || height <= 0) throw new InvalidDataException("its picture has no size");
            // ffmpeg turns the picture upright as it decodes (phones record sideways), so a quarter turn swaps its sides.
            if (Math.Abs(Rotation(video)) % 180 == 90) (width, height) = (height, width);
            double fps = Rate(Text(video, "avg_frame_rate"));
            if (!(fps > 0)) fps = Rate(Text(video, "r_frame_rate"));
            if (!(fps > 0)) fps = 30;
            double picture = Seconds(video, "duration");
            double duration = root.TryGetProperty("format", out var format) ? Seconds(format, "duration") : double.NaN;
            if (!(duration > 0)) duration = picture;
            if (!(duration > 0)) throw new InvalidDataException("its duration is unknown");
            return new MovieInfo(duration, width, height, fps, hasAudio, picture > 0 ? Math.Min(picture, duration) : duration);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"ffprobe's answer is not JSON ({FirstLine(e.Message)})", e);
        }
    }

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Integer(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    // ffprobe writes durations as decimal text ("2.000000"), or leaves them out.
    private static double Seconds(JsonElement e, string name) =>
        double.TryParse(Text(e, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) ? s : double.NaN;

    // Frame rates are fractions ("30000/1001"); "0/0" means unknown.
    private static double Rate(string? fraction)
    {
        var parts = (fraction ?? "").Split('/');
        if (parts.Length is < 1 or > 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var top)) return double.NaN;
        double bottom = 1;
        if (parts.Length == 2 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out bottom)) return double.NaN;
        var rate = top / bottom;
        return double.IsFinite(rate) ? rate : double.NaN;
    }

    // The turn is in the display matrix's side data (newer ffprobe) or in the stream's "rotate" tag (older files).
    private static double Rotation(JsonElement video)
    {
        if (video.TryGetProperty("side_data_list", out var sides) && sides.ValueKind == JsonValueKind.Array)
            foreach (var side in sides.EnumerateArray())
                if (side.ValueKind == JsonValueKind.Object && side.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number)
                    return r.GetDouble();
        return video.TryGetProperty("tags", out var tags) && double.TryParse(Text(tags, "rotate"), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : 0;
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It has ended already.
        }
    }

    internal static bool IsUrl(string path) =>
        Uri.TryCreate(path, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        return line.Length > 200 ? line[..200] : line;
    }
}
