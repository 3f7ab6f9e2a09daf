using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Common;

namespace ZelkUtils.Interface.UI;

/// <summary>The corner of the screen the version number sits in.</summary>
public enum VersionDisplayAlignment
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
}

/// <summary>Draws "v" and the application's version in a corner, above everything else of the scene.</summary>
public static class VersionDisplayUtility
{
    public const string FontName = "Fonts & Materials/LiberationSans SDF";
    public const int SortingOrder = 9999;
    public const float FontSize = 20;

    /// <summary>Pixels between the text and the screen's edges, so no edge or rounded corner cuts it.</summary>
    public const float Inset = 20;

    /// <summary>The outline's width as a share of the font size.</summary>
    public const float OutlineShare = 0.24f;

    /// <summary>The version text; null when the font is missing (a console error says so).</summary>
    public static Label? ShowAppVersion() => ShowAppVersion(ProductConfig.getInstance()?.versionDisplayAlignment ?? VersionDisplayAlignment.BottomRight);

    public static Label? ShowAppVersion(VersionDisplayAlignment alignment)
    {
        var canvasObject = new SceneObject("VersionCanvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = ZELKCam.Instance?.GetComponent<Camera>();
        canvas.SortingLayerName = SortingLayers.Names[^1];
        canvas.SortingOrder = SortingOrder;

        var font = Font.Load(FontName);
        if (font is null)
        {
            ZelkEngine.Console.LogError("Font asset not found!");
            return null;
        }
        var textObject = new SceneObject("VersionText", canvasObject.Transform);
        var rect = textObject.AddComponent<RectTransform>();
        var text = textObject.AddComponent<Label>();
        text.Font = font;
        text.FontSize = FontSize;
        text.OutlineWidth = OutlineShare * FontSize / 4;
        text.OutlineColor = Color.White;
        text.Color = Color.FromBytes(0x26, 0x32, 0x38);
        text.RaycastTarget = false;
        text.EnableWordWrapping = false;
        text.Text = "v" + AppInfo.Version;
        var (textAlignment, point) = Place(alignment);
        text.Alignment = textAlignment;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = point;
        rect.SizeDelta = new Vector2(300, 40);
        // Inwards from the corner on both axes.
        rect.AnchoredPosition = new Vector2(1 - 2 * point.X, 1 - 2 * point.Y) * Inset;
        return text;
    }

    /// <summary>The text alignment and the anchor and pivot point of a corner; an unknown value is the top right.</summary>
    public static (TextAlignmentOptions Alignment, Vector2 Point) Place(VersionDisplayAlignment alignment) => alignment switch
    {
        VersionDisplayAlignment.TopLeft => (TextAlignmentOptions.TopLeft, new Vector2(0, 1)),
        VersionDisplayAlignment.BottomLeft => (TextAlignmentOptions.BottomLeft, new Vector2(0, 0)),
        VersionDisplayAlignment.BottomRight => (TextAlignmentOptions.BottomRight, new Vector2(1, 0)),
        _ => (TextAlignmentOptions.TopRight, new Vector2(1, 1)),
    };
}
