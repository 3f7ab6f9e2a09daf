using System.Globalization;
using System.Numerics;
using System.Xml;
using ZelkEngine;
using ZelkUtils.Events;

namespace Zelk.App.Scenes;

/// <summary>
/// Pictures made of zones a child taps (the parts of a drawing to colour, the regions of a map). Each zone is an
/// SVG whose viewBox says where it lies in the whole picture, in the picture's pixels; its one polygon is both
/// its drawing and its outline for the pointer, and its "data-label" attribute (x y, picture pixels) is where its
/// label goes, a point the artist chose inside what stays visible of it. Its fill is the placeholder "#COLOR#":
/// blank until the zone is coloured in.
/// </summary>
public static class ZoneArt
{
    /// <summary>The narrowest a target may be for a child's finger, in screen pixels at 1080p: thinner zones get a margin.</summary>
    public const float MinTarget = 80f;

    /// <summary>A zone built in its picture: its component and its label point in the picture's local units.</summary>
    public readonly record struct Zone<T>(T Part, Vector2 Label);

    /// <summary>
    /// Builds the zone <paramref name="art"/> in a picture of <paramref name="canvas"/> pixels centred on
    /// <paramref name="picture"/>: a sprite at its place filled <paramref name="blank"/>, a polygon collider along its
    /// outline, plain pointer events, and the zone component <typeparamref name="T"/> with the drawing filled <paramref name="colour"/>.
    /// </summary>
    public static Zone<T> Build<T>(string name, Transform picture, string art, string blank, string colour, Vector2 canvas, int order) where T : ColoredZone, new()
    {
        var shape = Read(art);
        var centre = shape.Box.Center;
        var renderer = SceneArt.Sprite(name, picture, art, Fill(blank), Around(centre, canvas / 2f), 0, order: order);
        if (shape.Outline.Length >= 3)
        {
            var collider = renderer.SceneObject.AddComponent<PolygonCollider2D>();
            collider.Points = shape.Outline.Select(p => Around(p, centre)).ToArray();
            AddMargin(renderer.SceneObject, collider.Points, Thickness(shape.Outline));
        }
        else ZelkEngine.Console.LogError("The zone \"" + art + "\" has no <polygon> outline: it cannot be tapped.");
        renderer.SceneObject.AddComponent<MouseEventSystem>();
        var part = renderer.SceneObject.AddComponent<T>();
        part.coloredSprite = SpriteLoader.Load(art, Fill(colour));
        return new Zone<T>(part, Around(shape.Label ?? centre, canvas / 2f));
    }

    private static Dictionary<string, string> Fill(string colour) => new() { ["COLOR"] = colour };

    /// <summary>
    /// How thick a zone is where it is thickest (pixels): the diameter of the largest circle inside its outline,
    /// found on a 5-pixel grid. A band that is long but thin is as thin as its band.
    /// </summary>
    public static float Thickness(IReadOnlyList<Vector2> outline)
    {
        const float step = 5f;
        float minX = outline.Min(p => p.X), maxX = outline.Max(p => p.X), minY = outline.Min(p => p.Y), maxY = outline.Max(p => p.Y);
        float deepest = 0;
        for (float y = minY + step / 2; y < maxY; y += step)
            for (float x = minX + step / 2; x < maxX; x += step)
            {
                var point = new Vector2(x, y);
                if (Inside(point, outline)) deepest = Math.Max(deepest, DistanceToOutline(point, outline));
            }
        return 2 * deepest;
    }

    private static bool Inside(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var (a, b) = (outline[i], outline[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float DistanceToOutline(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        float nearest = float.MaxValue;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var (a, b) = (outline[j], outline[i]);
            var edge = b - a;
            float t = edge.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0, 1);
            nearest = Math.Min(nearest, Vector2.Distance(p, a + t * edge));
        }
        return nearest;
    }

    /// <summary>
    /// A zone thinner than <see cref="MinTarget"/> gets a band of small circles along its outline, just wide enough
    /// that the zone and its band are a finger wide; the art stays as thin as it is drawn. Where the band lies over a
    /// neighbour drawn above the zone, the neighbour keeps its taps.
    /// </summary>
    private static void AddMargin(SceneObject zone, Vector2[] outline, float width)
    {
        if (width >= MinTarget) return;
        float radius = ((MinTarget - width) / 2f + 4f) / ReferenceView.ArtPixelsPerUnit;
        float step = radius;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 0; k < pieces; k++)
            {
                var circle = zone.AddComponent<CircleCollider2D>();
                circle.Radius = radius;
                circle.Offset = Vector2.Lerp(a, b, k / (float)pieces);
            }
        }
    }

    // Picture pixels (y down) to local units (y up) around the pixel point origin.
    private static Vector2 Around(Vector2 pixels, Vector2 origin) =>
        new((pixels.X - origin.X) / ReferenceView.ArtPixelsPerUnit, (origin.Y - pixels.Y) / ReferenceView.ArtPixelsPerUnit);

    private readonly record struct Shape(Rect Box, Vector2[] Outline, Vector2? Label);

    private static Shape Read(string art)
    {
        var file = SpriteLoader.FindFile(art);
        if (file is null) return new Shape(default, [], null);
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var xml = XmlReader.Create(file, settings);
        xml.MoveToContent();
        var box = Numbers(xml.GetAttribute("viewBox"));
        var label = Numbers(xml.GetAttribute("data-label"));
        var outline = Array.Empty<Vector2>();
        while (xml.Read())
        {
            if (xml.NodeType != XmlNodeType.Element || xml.LocalName != "polygon") continue;
            var n = Numbers(xml.GetAttribute("points"));
            outline = Enumerable.Range(0, n.Length / 2).Select(i => new Vector2(n[2 * i], n[2 * i + 1])).ToArray();
            break;
        }
        return new Shape(box.Length == 4 ? new Rect(box[0], box[1], box[2], box[3]) : default, outline, label.Length == 2 ? new Vector2(label[0], label[1]) : null);
    }

    private static float[] Numbers(string? text) =>
        (text ?? "").Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
            .Select(s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture))
            .ToArray();
}
