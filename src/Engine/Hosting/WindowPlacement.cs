using System.Globalization;

namespace ZelkEngine;

/// <summary>A window's place (its top-left corner on the desktop) and size, in screen coordinates.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window opens: where it was when last closed if that still lies on the display, otherwise the largest
/// 16:9 window that fits the display with room for its title bar and the desktop's panels, in the middle.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the display a new window may take in each direction (the rest is the frame and panels).</summary>
    public const float DisplayShare = 0.9f;

    public const int MinWidth = 320, MinHeight = 180;

    private const string Key = "window.geometry";

    /// <summary>The largest 16:9 size within <see cref="DisplayShare"/> of the display, in even pixels.</summary>
    public static (int Width, int Height) LargestFitting(int displayWidth, int displayHeight)
    {
        float w = displayWidth * DisplayShare, h = displayHeight * DisplayShare;
        if (w * 9 > h * 16) w = h * 16 / 9;
        int width = Math.Max(MinWidth, (int)w & ~1);
        return (width, Math.Max(MinHeight, width * 9 / 16 & ~1));
    }

    /// <summary>The window for a display at (<paramref name="displayX"/>, <paramref name="displayY"/>) of the given size.</summary>
    public static WindowGeometry Initial(int displayX, int displayY, int displayWidth, int displayHeight, WindowGeometry? saved)
    {
        if (saved is { } s && s.Width >= MinWidth && s.Height >= MinHeight && s.Width <= displayWidth && s.Height <= displayHeight
            && s.X >= displayX && s.Y >= displayY && s.X + s.Width <= displayX + displayWidth && s.Y + s.Height <= displayY + displayHeight)
            return s;
        var (w, h) = LargestFitting(displayWidth, displayHeight);
        return new WindowGeometry(displayX + (displayWidth - w) / 2, displayY + (displayHeight - h) / 2, w, h);
    }

    /// <summary>The geometry the window had when last closed, or null when none was kept (or it cannot be read).</summary>
    public static WindowGeometry? Load()
    {
        var parts = KeyValueStore.GetString(Key).Split(' ');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        return new WindowGeometry(n[0], n[1], n[2], n[3]);
    }

    /// <summary>Keeps the window's geometry for the next start (a failed write is logged by the store, never thrown).</summary>
    public static void Save(WindowGeometry g)
    {
        KeyValueStore.SetString(Key, string.Join(' ', new[] { g.X, g.Y, g.Width, g.Height }.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        KeyValueStore.TrySave();
    }
}
