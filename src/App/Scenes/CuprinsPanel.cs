using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;
using ZelkUtils.Interface.UI;

namespace Zelk.App.Scenes;

/// <summary>
/// The table of contents, for the grown-ups beside the child: the four chapters in columns, each chapter's name
/// opening it and under it its games by name, each opening the game; every row has its small picture and one line.
/// </summary>
public static class CuprinsPanel
{
    public const string Name = "Cuprins";
    public const float RowHeight = 88, ColumnWidth = 438;

    public static CuprinsCanvas Build(ContentPlan plan)
    {
        var root = ProductTemplates.PanelRoot(Name);
        var frame = ProductTemplates.Frame(root, new Vector2(1860, 900), new Vector2(0, 40));
        var title = ProductTemplates.Text(frame, "Title", "<b>Cuprins</b>", 72, TextAlignmentOptions.Center);
        ProductTemplates.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 100));
        var close = ProductTemplates.IconButton(frame, "Close", "ui/close_x", new Vector2(116, 116));
        ProductTemplates.Place(close.RectTransform, new Vector2(1, 1), new Vector2(-80, -80), new Vector2(116, 116));

        for (int i = 0; i < plan.Chapters.Count; i++)
        {
            var chapter = plan.Chapters[i];
            float x = (i - (plan.Chapters.Count - 1) / 2f) * (ColumnWidth + 12);
            var (art, fills) = ShellArt.ChapterPictures[i];
            var open = Entry(frame, "cap" + chapter.Number, chapter.Number + ". " + chapter.Title, ProductTemplates.Sun, new Vector2(x, -200), art, fills);
            open.SceneObject.AddComponent<CapButton>();
            for (int k = 0; k < chapter.Games.Count; k++)
            {
                var game = chapter.Games[k];
                var entry = Entry(frame, game.Scene, game.Name, ProductTemplates.Paper, new Vector2(x, -200 - (k + 1) * (RowHeight + 14)), game.Picture.Art, game.Picture.Fills);
                entry.SceneObject.AddComponent<ZivAve_CapButton>();
            }
        }
        var panel = root.AddComponent<CuprinsCanvas>();
        panel.closeButton = close;
        root.SetActive(false);
        return panel;
    }

    private static Button Entry(RectTransform frame, string name, string caption, Color colour, Vector2 at, string art, IReadOnlyDictionary<string, string>? fills)
    {
        var button = ProductTemplates.TextButton(frame, name, caption, colour, new Vector2(ColumnWidth, RowHeight));
        ProductTemplates.Place(button.RectTransform, new Vector2(0.5f, 1), at, new Vector2(ColumnWidth, RowHeight));
        // Named like the chapter or the game, so a child who cannot read hears what it opens.
        ShellArt.SaysName(button);

        WithPicture(button, art, fills, ColumnWidth, RowHeight);
        return button;
    }

    /// <summary>A picture on the left of a text button <paramref name="width"/> × <paramref name="height"/>, its name on one line beside it.</summary>
    internal static void WithPicture(Button button, string art, IReadOnlyDictionary<string, string>? fills, float width, float height, float largest = 34)
    {
        float size = height - 20;
        var picture = ProductTemplates.Element(button.Transform, "Picture", new Vector2(size, size));
        ProductTemplates.Place(picture, new Vector2(0, 0.5f), new Vector2(18 + size / 2, 0), new Vector2(size, size));
        var image = picture.SceneObject.AddComponent<Image>();
        image.Sprite = fills is { Count: > 0 } ? SpriteLoader.Load(art, fills) : SpriteLoader.Load(art);
        image.RaycastTarget = false;
        // The picture keeps its shape inside its square.
        if (image.Sprite is { Size: { X: > 0, Y: > 0 } s })
            picture.SizeDelta = s.X >= s.Y ? new Vector2(size, size * s.Y / s.X) : new Vector2(size * s.X / s.Y, size);

        var label = button.GetComponentInChildren<Label>()!;
        // One line beside the picture: a long name shrinks rather than wraps or touches the border.
        float left = 18 + size + 12;
        ProductTemplates.Place(label.RectTransform, new Vector2(0, 0.5f), new Vector2(left + (width - left - 26) / 2, 0), new Vector2(width - left - 26, height - 10));
        label.Alignment = TextAlignmentOptions.Left;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 20;
        label.FontSizeMax = largest;
        label.EnableWordWrapping = false;
    }
}
