/*
 * Lets tests that call fc-match be skipped where it cannot be started, and gives them a way to ask
 * it directly. The constructor sets Skip from a probe that is run once and remembered; Match then
 * supplies the expected values.
 */
using System.Diagnostics;

namespace Engine.Tests.Content;

/// <summary>A test that needs fontconfig's matching tool; skipped only on machines without it.</summary>
public sealed class FontconfigFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy keeps it to one process start, although the attribute is constructed for each marked
    /// test.
    /// </summary>
    private static readonly Lazy<bool> s_available = new(() =>
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--version");
            using var p = Process.Start(psi);
            if (p is null) return false;
            // Output is drained before waiting, since a child blocked on a full pipe would never
            // exit.
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public FontconfigFactAttribute()
    {
        if (!s_available.Value) Skip = "fc-match (fontconfig) is not installed";
    }

    /// <summary>Runs fc-match with one format and pattern.</summary>
    public static string Match(string format, string pattern)
    {
        var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so a family name with spaces needs no
        // quoting.
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add(format);
        psi.ArgumentList.Add(pattern);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text.Trim();
    }
}
