using ZelkEngine;

namespace ZelkUtils.Visual;

public static class SpriteColorExtension
{
    /// <summary>Sets the colour of the renderer and of every sprite renderer below it, inactive ones included.</summary>
    public static void SetColorWithChildren(this SpriteRenderer renderer, Color color)
    {
        foreach (var r in renderer.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.Color = color;
    }
}
