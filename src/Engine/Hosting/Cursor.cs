namespace ZelkEngine;

public enum CursorShape { Default, Pointer, Text, Move }

/// <summary>The mouse cursor's shape and visibility; the backend applies them every frame.</summary>
public static class Cursor
{
    public static CursorShape Shape { get; set; } = CursorShape.Default;

    public static bool Visible { get; set; } = true;
    private static readonly bool s_registered = ProcessState.Register(typeof(Cursor), () => { Shape = CursorShape.Default; Visible = true; });

    /// <summary>Back to the platform's default arrow.</summary>
    public static void ResetToDefault() => Shape = CursorShape.Default;
}
