using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The map of Romania, with the Danube and the Black Sea, split into its relief: the Carpathians' three parts,
/// the hills and plateaus, the plains. Every zone shows a shape; the legend on the left sets a shape beside
/// each colour, and a picked shape glows.
/// </summary>
public static class RomanianMapScene
{
    public const int Chapter = 1, GameNumber = 4;

    /// <summary>The relief zones in drawing order, with their colours.</summary>
    public static readonly (string Zone, MapColorsEnum Colour)[] Zones =
    [
        ("carpatii_orientali", MapColorsEnum.maro), ("carpatii_meridionali", MapColorsEnum.maro), ("carpatii_occidentali", MapColorsEnum.maro),
        ("delta_dunarii", MapColorsEnum.verde), ("campia_de_vest", MapColorsEnum.verde), ("campia_romana", MapColorsEnum.verde),
        ("dealurile_de_vest", MapColorsEnum.galben), ("podisul_transilvaniei", MapColorsEnum.galben), ("podisul_moldovei", MapColorsEnum.galben),
        ("podisul_dobrogei", MapColorsEnum.galben), ("podisul_getic", MapColorsEnum.galben),
    ];

    /// <summary>The legend's shapes, the same on the map.</summary>
    public static readonly string[] Shapes = ["circle", "triangle", "square", "star", "heart"];

    /// <summary>The colours in <see cref="MapColorsEnum"/> order: hills and plateaus, mountains, plains.</summary>
    public static readonly string[] Colours = ["#ffd93b", "#a86a36", "#7ed957"];

    /// <summary>
    /// The first of the two colours given to the zone art; the second is the zone's own colour from
    /// Colours.
    /// </summary>
    private const string Uncoloured = "#fffdf5";
    private static readonly Vector2 Canvas = new(1200, 740);
    private static readonly Vector2 MapAt = new(1.6f, -0.45f);
    /// <summary>
    /// The three legend columns from left to right, then the distance between rows. The tap box in
    /// Legend is worked out from ShapeX and SwatchX, so moving a column resizes it too.
    /// </summary>
    private const float ShapeX = -7.95f, ArrowX = -6.75f, SwatchX = -5.85f, RowStep = 2.0f;
    private const float LegendShapeSize = 1.3f, HighlightSize = 1.75f, MapShapeSize = 0.72f;

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber, "common/bg_map");
        var shapePictures = Shapes.Select(s => SpriteLoader.Load("cap1game4/shape_" + s)).ToArray();
        var map = new SceneObject("Map");
        map.Transform.LocalPosition = new Vector3(MapAt, 0);
        SceneArt.Sprite("Land", map.Transform, "cap1game4/back", Vector2.Zero);
        var zones = new ColoredMapZones[Zones.Length];
        var forms = new ObjectSequence[Zones.Length];
        var clickable = new SceneObject[Zones.Length];
        for (int i = 0; i < Zones.Length; i++)
        {
            var (name, colour) = Zones[i];
            var zone = ZoneArt.Build<ColoredMapZones>(name, map.Transform, "cap1game4/" + name, Uncoloured, Colours[(int)colour], Canvas, 1 + i);
            zone.Part.mapColorsEnum = colour;
            zones[i] = zone.Part;
            clickable[i] = zone.Part.SceneObject;
            forms[i] = SceneArt.Sequence(name + "Shape", map.Transform, shapePictures, zone.Label, MapShapeSize, order: 40);
        }
        SceneArt.Sprite("Danube", map.Transform, "cap1game4/front", Vector2.Zero, order: 30);
        var (slots, swatches) = Legend(shapePictures);

        kit.AddGame<RomanianMap>("RomanianMap", game =>
        {
            game.leftForms = slots;
            game.leftColores = swatches;
            game.mapColoredMapZones = zones;
            game.mapForms = forms;
            game.mapColors = clickable;
        });
    }

    /// <summary>One row per colour: its shape (each shape with its glow as child 0), an arrow, the colour; a tap anywhere on the row picks it.</summary>
    private static (ObjectSequence[] Slots, SceneObject[] Swatches) Legend(Sprite?[] shapePictures)
    {
        // The legend stays at the origin, so the positions of its children are also their scene
        // positions.
        var legend = new SceneObject("Legend");
        var slots = new ObjectSequence[Colours.Length];
        var swatches = new SceneObject[Colours.Length];
        var highlight = SpriteLoader.Load("cap1game4/highlight");
        for (int j = 0; j < Colours.Length; j++)
        {
            // Rows are centred on the map's height, the first on top: y = 1.55, -0.45 and -2.45.
            // The 1 is the middle row's index and holds only for three colours.
            float y = MapAt.Y + (1 - j) * RowStep;
            var slot = new SceneObject("Slot" + j, legend.Transform);
            slot.Transform.LocalPosition = new Vector3(ShapeX, y, 0);
            var children = new SceneObject[shapePictures.Length];
            for (int s = 0; s < shapePictures.Length; s++)
            {
                var shape = SceneArt.Sprite("Slot" + j + "_" + Shapes[s], slot.Transform, shapePictures[s], Vector2.Zero, LegendShapeSize, order: 3);
                // The glow is a child of the shape and inherits its scale, so the wanted width is
                // divided by that scale first. At a scale of 0.5, for example, a width of 3.5 is
                // asked for and 1.75 appears. It lies one order behind its shape and starts
                // hidden.
                SceneArt.Sprite("Glow", shape.Transform, highlight, Vector2.Zero, HighlightSize / shape.Transform.LocalScale.X, order: 2).SceneObject.SetActive(false);
                children[s] = shape.SceneObject;
            }
            var sequence = slot.AddComponent<ObjectSequence>();
            sequence.children = children;
            slots[j] = sequence;
            var box = slot.AddComponent<BoxCollider2D>();
            // Covers the row from shape to swatch: 2.1 between their centres plus 1.75 for the
            // ends makes 3.85 wide. A height of 1.8 leaves a gap of 0.2 between rows, so a tap
            // cannot fall in two of them.
            box.Size = new Vector2(SwatchX - ShapeX + HighlightSize, RowStep - 0.2f);
            // The slot sits at the shape, so the box is shifted by half the distance to the
            // swatch, 1.05, and spans x from -8.825 to -4.975.
            box.Offset = new Vector2((SwatchX - ShapeX) / 2f, 0);
            slot.AddComponent<SequenceMouseEvent>();
            // Arrow and swatch hang on the legend rather than the slot, so the slot's sequence
            // switches shapes only.
            SceneArt.Sprite("Arrow" + j, legend.Transform, "cap1game4/arrow", new Vector2(ArrowX, y), 0.75f, order: 2);
            swatches[j] = SceneArt.Sprite("Colour" + j, legend.Transform, "cap1game4/swatch", new Dictionary<string, string> { ["COLOR"] = Colours[j] }, new Vector2(SwatchX, y), 1.3f, order: 2).SceneObject;
        }
        return (slots, swatches);
    }
}
