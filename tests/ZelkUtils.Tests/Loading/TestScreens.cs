using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;

namespace ZelkUtils.Tests.Loading;

/// <summary>Loading-screen templates built like the product's: an overlay canvas with a background, a figure and an animated figure.</summary>
internal static class TestScreens
{
    public const int CanvasOrder = 100;

    public static Template Make(bool background = true, bool figure = true, bool animated = true) => new("TestLoadingScreen", () =>
    {
        var root = new SceneObject("LOADING_SCREEN");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        var screen = root.AddComponent<LoadingScreen>();
        if (background)
        {
            var bg = Picture(root, "Background", Color.Blue);
            bg.RectTransform.Stretch();
            screen.bg = bg;
        }
        if (figure) screen.characters = [Picture(root, "Guides", Color.Red)];
        if (animated) screen.animObject = Picture(root, "Star", Color.Green).SceneObject;
        return root;
    });

    /// <summary>A picture whose template colour the loading screen must replace with transparent white.</summary>
    private static Image Picture(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(200, 200);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static IEnumerable<Graphic> Graphics(LoadingScreen screen) => screen.GetComponentsInChildren<Graphic>(includeInactive: true);
}
