using SkiaSharp;
using Xunit.Abstractions;
using Zelk.App.Scenes;

namespace App.Tests;

/// <summary>
/// In the real window, every scene that comes to rest shows the same picture whether its last frame was kept
/// or drawn anew: a component that changed the picture without its draw calls saying so would show here.
/// </summary>
[Collection(DesktopCollection.Name)]
public class UnchangedFrameWindowTests(ITestOutputHelper output)
{
    private static string[] VirtualDisplay => ["xvfb-run", "-a", "-n", Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24"];

    /// <summary>The start-up sequence and the movie screen are shown by the flows that lead to them, not loaded on their own.</summary>
    private static readonly string[] s_notLoadedAlone = ["Startup", "VideoPlayer"];

    /// <summary>Screens with nothing that moves: they must come to rest.</summary>
    private static readonly string[] s_still = ["Interface_Capitol", "Revista"];

    [Fact]
    public void Every_scene_at_rest_shows_the_same_picture_kept_or_drawn_anew()
    {
        using var dir = new TempDir();
        using var p = AppProcess.Start(VirtualDisplay, "--data-root", dir.Path, "--window", "1280x720", "--scene", "Interface", "--difficulty", "medie", "--automation");
        Assert.True(p.Send("""{"cmd":"waitFor","scene":"Interface","timeout":60}""")["ok"]!.GetValue<bool>(), p.Stderr);
        var settled = new List<string>();
        var moving = new List<string>();
        foreach (var scene in AppScenes.Names.Where(n => !s_notLoadedAlone.Contains(n)).Order(StringComparer.Ordinal))
        {
            Assert.True(p.Send($$"""{"cmd":"load","scene":"{{scene}}"}""")["ok"]!.GetValue<bool>(), scene + "\n" + p.Stderr);
            var loaded = p.Send($$"""{"cmd":"waitFor","scene":"{{scene}}","timeout":60}""");
            Assert.True(loaded["ok"]!.GetValue<bool>(), $"{scene}: {loaded}\n{p.Stderr}");
            if (!ComesToRest(p))
            {
                moving.Add(scene);
                continue;
            }
            settled.Add(scene);
            var kept = Path.Combine(dir.Path, scene + ".kept.png");
            var drawn = Path.Combine(dir.Path, scene + ".drawn.png");
            Assert.True(p.Send($$"""{"cmd":"screenshot","file":"{{kept}}"}""")["ok"]!.GetValue<bool>(), p.Stderr);
            Assert.True(p.Send($$"""{"cmd":"screenshot","file":"{{drawn}}","redraw":true}""")["ok"]!.GetValue<bool>(), p.Stderr);
            int differ = DifferentPixels(kept, drawn);
            if (differ != 0)
            {
                // Both pictures stay beside the tests for a look.
                var keep = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "unchanged-frames")).FullName;
                File.Copy(kept, Path.Combine(keep, Path.GetFileName(kept)), true);
                File.Copy(drawn, Path.Combine(keep, Path.GetFileName(drawn)), true);
                Assert.Fail($"{scene}: {differ} pixels differ between the kept frame and one drawn anew (both in {keep})");
            }
        }
        p.Send("""{"cmd":"quit"}""");
        p.WaitForExit();
        output.WriteLine($"came to rest: {string.Join(", ", settled)}");
        output.WriteLine($"kept moving: {string.Join(", ", moving)}");
        foreach (var still in s_still) Assert.Contains(still, settled);
        Assert.True(settled.Count > moving.Count, $"came to rest: {string.Join(", ", settled)}; kept moving: {string.Join(", ", moving)}");
    }

    /// <summary>Whether the scene goes half a second without drawing a frame within ten seconds of being shown.</summary>
    private static bool ComesToRest(AppProcess p)
    {
        int last = Redrawn(p);
        for (int i = 0; i < 20; i++)
        {
            p.Send("""{"cmd":"wait","seconds":0.5}""");
            int now = Redrawn(p);
            if (now == last) return true;
            last = now;
        }
        return false;
    }

    private static int Redrawn(AppProcess p) => p.Send("""{"cmd":"status"}""")["redrawn"]!.GetValue<int>();

    private static int DifferentPixels(string a, string b)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        var px = x.Pixels;
        var py = y.Pixels;
        int differ = 0;
        for (int i = 0; i < px.Length; i++)
            if (!Alike(px[i], py[i])) differ++;
        return differ;
    }

    /// <summary>
    /// A frame drawn into the kept texture and one drawn straight into the window round blended edges apart by a
    /// level or two (of 255); anything a change left out differs by far more.
    /// </summary>
    private static bool Alike(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= Rounding && Math.Abs(a.Green - b.Green) <= Rounding && Math.Abs(a.Blue - b.Blue) <= Rounding && Math.Abs(a.Alpha - b.Alpha) <= Rounding;

    private const int Rounding = 2;
}
