/*
 * Measures two floors for a windowed program: the cost of starting up to one drawn line of text,
 * and the cost of keeping a still picture on screen. Main reads the arguments, then either hands
 * over to Still or asks FindFont for a font path and draws its single frame itself. Every raylib
 * resource is created after InitWindow and released before CloseWindow, because textures and fonts
 * live in the window's graphics context. Exit code 0 means success, 1 a missing font or window, 2
 * bad arguments.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Zelk.Bench.BareWindow;

/// <summary>
/// Opens a window the size the product opens, loads a TrueType font with the Romanian letters, draws one
/// frame and exits; with --still SECONDS it draws one static texture at 60 frames a second for that long
/// instead (the floor of what a still screen costs).
/// </summary>
public static class Program
{
    private const string Sample = "Bună ziua! Învățăm să numărăm: ă â î ș ț Ă Â Î Ș Ț ş ţ";

    public static int Main(string[] args)
    {
        int width = 1280, height = 720;
        double still = 0;
        var rest = args.ToList();
        // The option and its value are cut out of the list first, so that whatever remains can
        // only be the size. With "--still 5 800x600", s is 0, still becomes 5 and "800x600" is
        // left; an option without a number after it ends in Usage.
        int s = rest.IndexOf("--still");
        if (s >= 0 && (s + 1 >= rest.Count || !double.TryParse(rest[s + 1], System.Globalization.CultureInfo.InvariantCulture, out still)))
            return Usage();
        if (s >= 0) rest.RemoveRange(s, 2);
        if (rest.Count == 1)
        {
            var parts = rest[0].Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height)) return Usage();
        }
        else if (rest.Count > 1) return Usage();
        // Zero or negative seconds do not select the still picture and fall through to the single
        // text frame.
        if (still > 0) return Still(width, height, still);
        var font = FindFont();
        if (font is null)
        {
            System.Console.Error.WriteLine("No Liberation Sans or DejaVu Sans font found (fc-match).");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "BareWindow");
        if (!Raylib.IsWindowReady()) return 1;

        // LoadFontEx rasterises only the codepoints it is given. These are the 95 printable ASCII
        // characters, 32 to 126, plus those of Sample; Distinct drops the ones found in both. A
        // letter added to Sample is therefore picked up without another change here.
        var codepoints = Enumerable.Range(32, 95).Concat(Sample.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        var loaded = Raylib.LoadFontEx(font, 48, codepoints, codepoints.Length);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawTextEx(loaded, Sample, new Vector2(40, height / 2f), 48, 0, Color.White);
        Raylib.EndDrawing();
        Raylib.UnloadFont(loaded);
        Raylib.CloseWindow();
        return 0;
    }

    private static int Usage()
    {
        System.Console.Error.WriteLine("usage: BareWindow [--still SECONDS] [WIDTHxHEIGHT]");
        return 2;
    }

    /// <summary>One texture the size of the window, drawn every frame at 60 frames a second by raylib's own pacing.</summary>
    private static int Still(int width, int height, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "BareWindow");
        if (!Raylib.IsWindowReady()) return 1;
        var image = Raylib.GenImageChecked(width, height, 64, 64, Color.SkyBlue, Color.RayWhite);
        var texture = Raylib.LoadTextureFromImage(image);
        // The texture has its own copy in graphics memory, so the image can go before the loop
        // starts.
        Raylib.UnloadImage(image);
        Raylib.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Asks fc-match for the file of each family in order of preference and returns the first path
    /// that exists, or null.
    /// </summary>
    private static string? FindFont()
    {
        foreach (var family in new[] { "Liberation Sans", "DejaVu Sans" })
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add("%{file}");
                psi.ArgumentList.Add(family);
                using var p = Process.Start(psi)!;
                // Output is read to its end before waiting for the exit; in the other order a
                // child blocked on a full pipe would never finish.
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit();
                if (p.ExitCode == 0 && File.Exists(path)) return path;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // The exception means fc-match could not be started, so trying the next family
                // would fail in the same way.
                return null;
            }
        }
        return null;
    }
}
