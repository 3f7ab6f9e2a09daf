using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;

namespace Zelk.App.Scenes;

/// <summary>
/// The product's loading screen: an overlay canvas above every scene, a sky-blue panel over the whole
/// window, the two guides waving and a star bouncing between them.
/// </summary>
public static class LoadingScreenTemplate
{
    public const string Name = "LOADING_SCREEN";

    /// <summary>Above the scenes' canvases; below the fallback message box (32767), which must stay readable over it.</summary>
    public const int SortingOrder = 32000;

    public static readonly Color Sky = Color.FromBytes(0xbd, 0xe0, 0xfe);

    public static Template Create() => new(Name, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject(Name);
        var canvas = CommonObjects.ScreenCanvas(root);
        canvas.SortingLayerName = AppScenes.SortingLayerNames[^1];
        canvas.SortingOrder = SortingOrder;
        var screen = root.AddComponent<LoadingScreen>();

        // The pictures' own colours live in the tint: the screen's fades drive the colour.
        var panel = Element(root, "Background", Vector2.Zero, Vector2.Zero);
        panel.RectTransform.Stretch();
        panel.Tint = Sky;
        screen.bg = panel;

        var guides = Element(root, "Guides", new Vector2(900, 600), new Vector2(0, 40));
        guides.Sprite = SpriteLoader.Load("loading/guides");
        screen.characters = [guides];

        var star = Element(root, "Star", new Vector2(150, 150), new Vector2(0, 150));
        star.Sprite = SpriteLoader.Load("loading/star");
        var rect = star.RectTransform;
        rect.TweenFloat(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, 270f, 0.45f)
            .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        screen.animObject = star.SceneObject;
        return root;
    }

    private static Image Element(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return o.AddComponent<Image>();
    }
}
