using FFMpegCore;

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
        var options = new FFOptions { BinaryFolder = Path.GetDirectoryName(ffprobePath) ?? "" };
        IMediaAnalysis analysis;
        string? link = null;
        try
        {
            if (IsUrl(input))
                analysis = await FFProbe.AnalyseAsync(new Uri(input), ffOptions: options, cancellationToken: cancel).ConfigureAwait(false);
            else
            {
                // FFMpegCore passes the path between double quotes in one command line: a name that holds a
                // quote or ends in a backslash (both allowed on Unix) would be cut, so ffprobe reads it through a link.
                if (input.Contains('"') || input.EndsWith('\\'))
                {
                    link = Path.Combine(AppFolders.Temporary, $"probe-{Guid.NewGuid():N}");
                    File.CreateSymbolicLink(link, Path.GetFullPath(input));
                }
                analysis = await FFProbe.AnalyseAsync(link ?? input, ffOptions: options, cancellationToken: cancel).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new InvalidDataException($"it is not a movie ffprobe can read ({FirstLine(e.Message)})", e);
        }
        finally
        {
            if (link is not null) File.Delete(link);
        }
        var video = analysis.PrimaryVideoStream ?? throw new InvalidDataException("it has no video stream");
        int width = video.Width ?? 0, height = video.Height ?? 0;
        if (width <= 0 || height <= 0) throw new InvalidDataException("its picture has no size");
        // ffmpeg turns the picture upright as it decodes (phones record sideways), so a quarter turn swaps its sides.
        if (Math.Abs(video.Rotation) % 180 == 90) (width, height) = (height, width);
        double fps = video.AverageFrameRate;
        if (!(fps > 0) || !double.IsFinite(fps)) fps = 30;
        double duration = analysis.Duration.TotalSeconds;
        if (!(duration > 0)) duration = video.Duration.TotalSeconds;
        if (!(duration > 0)) throw new InvalidDataException("its duration is unknown");
        double picture = video.Duration.TotalSeconds;
        return new MovieInfo(duration, width, height, fps, analysis.PrimaryAudioStream is not null, picture > 0 ? Math.Min(picture, duration) : duration);
    }

    internal static bool IsUrl(string path) =>
        Uri.TryCreate(path, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        return line.Length > 200 ? line[..200] : line;
    }
}
