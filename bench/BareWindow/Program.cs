using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Zelk.Bench.BareWindow;

/// <summary>Opens a window the size the product opens, loads a TrueType font with the Romanian letters, draws one frame and exits.</summary>
public static class Program
{
    private const string Sample = "Bună ziua! Învățăm să numărăm: ă â î ș ț Ă Â Î Ș Ț ş ţ";

    public static int Main(string[] args)
    {
        int width = 1280, height = 720;
        if (args.Length == 1)
        {
            var parts = args[0].Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height))
            {
                System.Console.Error.WriteLine("usage: BareWindow [WIDTHxHEIGHT]");
                return 2;
            }
        }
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
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit();
                if (p.ExitCode == 0 && File.Exists(path)) return path;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        }
        return null;
    }
}
