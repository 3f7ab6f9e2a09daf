using SkiaSharp;

namespace App.Tests;

/// <summary>The real window under Xvfb: a scripted screenshot must show something.</summary>
[Collection(DesktopCollection.Name)]
public class DesktopSmokeTests
{
    /// <summary>
    /// xvfb-run under a 1280×720 screen. Its free-display search starts at a number of its own, so two searches started
    /// at the same moment on one machine (another test run, a tester's session) do not both take the same display.
    /// </summary>
    private static string[] VirtualDisplay => ["xvfb-run", "-a", "-n", Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24"];

    [Fact]
    public void The_window_draws_a_frame_that_is_not_blank()
    {
        Assert.True(File.Exists("/usr/bin/xvfb-run"), "xvfb-run is missing: ./test installs it (apt-get install xvfb xauth)");
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var script = Path.Combine(dir.Path, "shot.jsonl");
        File.WriteAllLines(script,
        [
            """{"cmd":"waitFor","scene":"VideoPlayer","timeout":30}""",
            """{"cmd":"step","frames":10}""",
            $$"""{"cmd":"screenshot","file":"{{shot}}"}""",
            """{"cmd":"quit"}""",
        ]);
        using var p = AppProcess.Start(VirtualDisplay, "--data-root", dir.Path, "--window", "1280x720", "--script", script);
        var output = p.ReadAllOutput();
        Assert.True(p.WaitForExit() == 0, output + "\n" + p.Stderr);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal(1280, bitmap.Width);
        var colours = new HashSet<SKColor>();
        for (int y = 0; y < bitmap.Height; y += 7)
            for (int x = 0; x < bitmap.Width; x += 7)
                colours.Add(bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 8, $"the frame is nearly blank ({colours.Count} colours)");
    }

    [Fact]
    public void Halfway_through_the_logo_the_window_shows_the_movies_picture()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "logo.png");
        using var p = AppProcess.Start(VirtualDisplay, "--data-root", dir.Path, "--window", "1280x720", "--automation");
        Assert.True(p.Send("""{"cmd":"waitFor","scene":"VideoPlayer","timeout":30}""")["ok"]!.GetValue<bool>(), p.Stderr);
        double time = 0, duration = 0;
        for (int polls = 0; duration == 0 || time < duration / 2; polls++)
        {
            Assert.True(polls < 600, $"the logo did not reach its middle (at {time:0.00} s of {duration:0.00} s)\n{p.Stderr}");
            p.Send("""{"cmd":"step","frames":2}""");
            var player = p.Send("""{"cmd":"inspect","path":"/VideoPlayer"}""")["components"]!.AsArray()
                .Single(c => c!["type"]!.GetValue<string>() == "VideoPlayer")!["values"]!;
            // The picture shown, not the clock: a loaded machine may decode behind the clock for a while.
            // (NaN, written as text, until the first picture.)
            var shown = player["FrameTime"]!;
            time = shown.GetValueKind() == System.Text.Json.JsonValueKind.Number ? shown.GetValue<double>() : 0;
            duration = player["Duration"]!.GetValue<double>();
        }
        Assert.True(p.Send($$"""{"cmd":"screenshot","file":"{{shot}}"}""")["ok"]!.GetValue<bool>());
        p.Send("""{"cmd":"quit"}""");
        p.WaitForExit();

        // The logo's picture: its two purples fill most of the frame and the first letter is yellow.
        using var bitmap = SKBitmap.Decode(shot);
        int purple = 0, yellow = 0, samples = 0;
        for (int y = 0; y < bitmap.Height; y += 5)
            for (int x = 0; x < bitmap.Width; x += 5, samples++)
            {
                var c = bitmap.GetPixel(x, y);
                if (Near(c, 0x6a, 0x3f, 0xd6) || Near(c, 0x7b, 0x52, 0xe6)) purple++;
                else if (Near(c, 0xff, 0xd9, 0x3b)) yellow++;
            }
        Assert.True(purple > samples / 2, $"{purple} of {samples} samples are the logo's purple");
        Assert.True(yellow > samples / 200, $"{yellow} of {samples} samples are the letters' yellow");
    }

    private static bool Near(SKColor c, int r, int g, int b) => Math.Abs(c.Red - r) < 24 && Math.Abs(c.Green - g) < 24 && Math.Abs(c.Blue - b) < 24;
}
