namespace ZelkEngine;

/// <summary>Key names of the protocol: a <see cref="KeyCode"/> name (any case) or a single character.</summary>
internal static class KeyNames
{
    public static bool TryParse(string text, out KeyCode key)
    {
        if (text.Length == 1) return TryForChar(text[0], out key);
        // Enum parsing would also take numbers and lists ("5", "A, B"); only a defined name is a key.
        if (text.Length > 1 && char.IsLetter(text[0]) && !text.Contains(',') && Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key))
            return true;
        key = KeyCode.None;
        return false;
    }

    /// <summary>The key that types <paramref name="c"/>: letters in either case, digits, space and the printable keys.</summary>
    public static bool TryForChar(char c, out KeyCode key)
    {
        if (c == '\n') c = '\r';
        key = (KeyCode)char.ToLowerInvariant(c);
        if (c < 128 && key != KeyCode.None && Enum.IsDefined(key)) return true;
        key = KeyCode.None;
        return false;
    }
}
