using SkiaSharp;

namespace App.Tests;

/// <summary>The real window under Xvfb: a scripted screenshot must show something.</summary>
public class DesktopSmokeTests
{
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
        using var p = AppProcess.Start(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"], "--data-root", dir.Path, "--window", "1280x720", "--script", script);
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
}
