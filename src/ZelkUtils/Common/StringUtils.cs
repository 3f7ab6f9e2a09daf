using System.Globalization;
using System.Text;
using ZelkEngine;

namespace ZelkUtils.Common;

/// <summary>Text helpers: word wrapping, Base64, resolutions, accents, line ends and file names.</summary>
public static class StringUtils
{
    public const string ResolutionFormatError = "Input string was in wrong format, accaptable format is for ex. 1024x768";

    /// <summary>
    /// Greedy word wrap to <paramref name="nrChar"/> characters a line; every <paramref name="lineFeed"/>
    /// closes the current line.
    /// </summary>
    public static List<string> WordWrap(string input, int nrChar, string lineFeed)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentException.ThrowIfNullOrEmpty(lineFeed);
        var words = input.Replace(lineFeed, " " + lineFeed + " ", StringComparison.Ordinal).Split(' ');
        var lines = new List<string>();
        var line = "";
        foreach (var word in words)
        {
            if (line.Length + word.Length + 1 <= nrChar && word != lineFeed)
            {
                line = (line + " " + word).Trim();
            }
            else
            {
                lines.Add(line);
                line = word.Trim();
            }
        }
        lines.Add(line);
        return lines;
    }

    public static string Base64Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string Base64Decode(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    public static string resolutionToString(Resolution resolution) =>
        string.Create(CultureInfo.InvariantCulture, $"{resolution.Width}x{resolution.Height}");

    /// <summary>Reads "WIDTHxHEIGHT", for example "1920x1080".</summary>
    public static Resolution stringToResolution(string text)
    {
        var parts = text?.Split('x');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var height)
            || width == -1 || height == -1)
            throw new FormatException(ResolutionFormatError);
        return new Resolution(width, height);
    }

    public static bool isInt(char c) => isInt(c.ToString());

    public static bool isInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>Drops diacritics: ă, â, î, ș, ț become a, a, i, s, t.</summary>
    public static string RemoveAccents(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) sb.Append(c);
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>The line end the text uses, or the platform's when it has none.</summary>
    public static string DetectNewLine(string text)
    {
        if (text.Contains("\r\n", StringComparison.Ordinal)) return "\r\n";
        if (text.Contains('\n')) return "\n";
        if (text.Contains('\r')) return "\r";
        return Environment.NewLine;
    }

    /// <summary>A name safe for files: blanks, line breaks, tabs and parentheses become single underscores, accents go.</summary>
    public static string NormalizeFileName(string name)
    {
        var sb = new StringBuilder(name.Trim());
        foreach (var c in " \r\n\t()") sb.Replace(c, '_');
        var result = RemoveAccents(sb.ToString());
        while (result.Contains("__", StringComparison.Ordinal)) result = result.Replace("__", "_", StringComparison.Ordinal);
        return result;
    }

    /// <summary>Both "/" and "\" become the platform's directory separator.</summary>
    public static string ReplaceDirSeparators(string path)
    {
        var other = Path.DirectorySeparatorChar == '/' ? '\\' : '/';
        return path.Replace(other, Path.DirectorySeparatorChar);
    }
}
