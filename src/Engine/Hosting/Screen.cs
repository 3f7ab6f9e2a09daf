namespace ZelkEngine;

public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate}Hz";
}

/// <summary>The screen (window) the application draws into.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = ReferenceView.Width;
    public static int Height { get; internal set; } = ReferenceView.Height;

    public static bool FullScreen { get; internal set; }

    /// <summary>The part of the screen not covered by notches or rounded corners (all of it on the desktop).</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    public static float Dpi { get; internal set; } = 96f;

    private static readonly Resolution[] s_usual = [new(1024, 768), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080)];

    /// <summary>Resolutions the display offers, largest last.</summary>
    public static IReadOnlyList<Resolution> Resolutions { get; internal set; } = s_usual;

    public static Resolution CurrentResolution => new(Width, Height);

    internal static (int W, int H, bool Full)? PendingResolution { get; set; }

    internal static bool? PendingFullScreen { get; set; }

    private static readonly bool s_registered = ProcessState.Register(typeof(Screen), () =>
    {
        (Width, Height, FullScreen, Dpi, Resolutions) = (ReferenceView.Width, ReferenceView.Height, false, 96f, s_usual);
        (PendingResolution, PendingFullScreen) = (null, null);
    });

    /// <summary>Asks the host for a window size and mode, applied at the next frame.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A resolution must be positive.");
        PendingResolution = (width, height, fullScreen);
    }

    public static void SetFullScreen(bool fullScreen) => PendingFullScreen = fullScreen;

    internal static void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        FullScreen = false;
        PendingResolution = null;
        PendingFullScreen = null;
    }
}
