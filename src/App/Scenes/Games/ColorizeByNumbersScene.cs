using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// A colouring page on the right (a house, a flower, a fish, a butterfly), its zones white with a number on each;
/// on the left a colour circle for every colour (three, or four for the older group, who colour some zones green),
/// each with its number beside it. The picked circle wears a white ring.
/// </summary>
public static class ColorizeByNumbersScene
{
    /// <summary>
    /// Constants because the SceneBuilder attribute needs compile-time values. The art paths below
    /// spell out cap1game3 themselves and do not follow a change made here.
    /// </summary>
    public const int Chapter = 1, GameNumber = 3;

    /// <summary>Each picture's zones in drawing order (a zone lying on another comes after it), with their colours.</summary>
    public static readonly (string Name, (string Zone, ColorsEnum Colour)[] Zones)[] Pictures =
    [
        ("house", [("sun", ColorsEnum.galben), ("chimney", ColorsEnum.albastru), ("roof", ColorsEnum.roz), ("walls", ColorsEnum.galben),
            ("door", ColorsEnum.roz), ("window_left", ColorsEnum.albastru), ("window_right", ColorsEnum.albastru)]),
        ("flower", [("petal0", ColorsEnum.roz), ("petal1", ColorsEnum.albastru), ("petal2", ColorsEnum.roz), ("petal3", ColorsEnum.albastru),
            ("petal4", ColorsEnum.roz), ("petal5", ColorsEnum.albastru), ("centre", ColorsEnum.galben), ("pot_rim", ColorsEnum.galben), ("pot", ColorsEnum.albastru)]),
        ("fish", [("tail", ColorsEnum.roz), ("fin_top", ColorsEnum.galben), ("fin_bottom", ColorsEnum.galben), ("body", ColorsEnum.albastru),
            ("stripe_left", ColorsEnum.roz), ("stripe_right", ColorsEnum.roz)]),
        ("butterfly", [("wing_top_left", ColorsEnum.roz), ("wing_top_right", ColorsEnum.roz), ("wing_bottom_left", ColorsEnum.galben),
            ("wing_bottom_right", ColorsEnum.galben), ("spot_left", ColorsEnum.albastru), ("spot_right", ColorsEnum.albastru), ("body", ColorsEnum.albastru)]),
    ];

    /// <summary>The zones the older group colours green (the fourth colour) instead of their own.</summary>
    public static readonly string[] GreenForOlder = ["house/door", "house/chimney", "flower/pot", "fish/fin_top", "fish/fin_bottom", "butterfly/spot_left", "butterfly/spot_right"];

    /// <summary>The colours in <see cref="ColorsEnum"/> order.</summary>
    public static readonly string[] Colours = ["#ffd93b", "#ff5c9a", "#3d6fd1", "#2fbf71"];

    private const int MiddleColours = 3;

    private const string Uncoloured = "#ffffff", NumberColour = "#37474f";
    private static readonly Vector2 Canvas = new(700, 700);
    private static readonly Vector2 PictureAt = new(1.1f, -0.45f);
    /// <summary>
    /// World units. NumberX and CircleX also determine the width and offset of the tap area in
    /// Palette.
    /// </summary>
    private const float CircleX = -6.5f, NumberX = -7.95f, CircleSize = 1.45f, RowStep = 1.9f, LabelSize = 0.62f;

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        int colours = Math.Clamp(kit.Level.Choices(MiddleColours), MiddleColours, Colours.Length);
        var numberPictures = Enumerable.Range(1, colours).Select(Number).ToArray();
        var form = Page(numberPictures, colours, out var formColors, out var formNumbers);
        var (circles, markers, numbers) = Palette(numberPictures, colours);

        kit.AddGame<ColorizeByNumbers>("ColorizeByNumbers", game =>
        {
            game.numbers = numbers;
            game.coloredCircles = circles;
            game.coloredCirclesChecked = markers;
            game.form = form;
            game.formColors = formColors;
            game.formNumbers = formNumbers;
        });
    }

    /// <summary>
    /// The result may be null, and it is passed on as null to the sprites and sequences that use
    /// it.
    /// </summary>
    private static Sprite? Number(int n) =>
        SpriteLoader.Load("common/number", new Dictionary<string, string> { ["N"] = n.ToString(CultureInfo.InvariantCulture), ["COLOR"] = NumberColour });

    /// <summary>The pictures, one child each of a sequence: paper, zones, details, then the zones' numbers on top.</summary>
    private static ObjectSequence Page(Sprite?[] numberPictures, int colours, out MultiDimensionalColoredFormArray[] formColors, out MultiDimensionalSpriteArray[] formNumbers)
    {
        var root = new SceneObject("Pictures");
        root.Transform.LocalPosition = new Vector3(PictureAt, 0);
        var pictures = new SceneObject[Pictures.Length];
        formColors = new MultiDimensionalColoredFormArray[Pictures.Length];
        formNumbers = new MultiDimensionalSpriteArray[Pictures.Length];
        for (int p = 0; p < Pictures.Length; p++)
        {
            var (name, zones) = Pictures[p];
            var picture = new SceneObject(name, root.Transform);
            pictures[p] = picture;
            Decoration(picture, name + "/back", 0);
            formColors[p] = new MultiDimensionalColoredFormArray(zones.Length);
            formNumbers[p] = new MultiDimensionalSpriteArray(zones.Length);
            for (int z = 0; z < zones.Length; z++)
            {
                var art = "cap1game3/" + name + "/" + zones[z].Zone;
                var colour = colours > MiddleColours && GreenForOlder.Contains(name + "/" + zones[z].Zone) ? ColorsEnum.verde : zones[z].Colour;
                var zone = ZoneArt.Build<ColoredForm>(zones[z].Zone, picture.Transform, art, Uncoloured, Colours[(int)colour], Canvas, 1 + z);
                zone.Part.colorsEnum = colour;
                formColors[p][z] = zone.Part;
                formNumbers[p][z] = SceneArt.Sequence(zones[z].Zone + "Label", picture.Transform, numberPictures, zone.Label, LabelSize, order: 40);
            }
            Decoration(picture, name + "/front", 30);
        }
        var form = root.AddComponent<ObjectSequence>();
        form.children = pictures;
        return form;
    }

    private static void Decoration(SceneObject picture, string part, int order)
    {
        var art = "cap1game3/" + part;
        // Back and front art are optional: when no file is found, no object is created. The slash
        // is replaced for the object's name only, as in house_back.
        if (SpriteLoader.FindFile(art) is not null) SceneArt.Sprite(part.Replace('/', '_'), picture.Transform, art, Vector2.Zero, order: order);
    }

    /// <summary>A row for every colour: a number, its colour circle, and the ring that shows the picked one; a tap anywhere on the row picks it.</summary>
    private static (ObjectSequence[] Circles, SceneObject[] Markers, SceneObject[] Numbers) Palette(Sprite?[] numberPictures, int colours)
    {
        var palette = new SceneObject("Palette");
        var circlePictures = SceneArt.Variants("games/circle", "COLOR", Colours[..colours]);
        var circles = new ObjectSequence[colours];
        var markers = new SceneObject[colours];
        var numbers = new SceneObject[colours];
        // Four rows sit closer to keep clear of the bottom edge.
        float fit = colours > MiddleColours ? 0.84f : 1f, step = RowStep * fit;
        for (int i = 0; i < colours; i++)
        {
            float y = PictureAt.Y + ((colours - 1) / 2f - i) * step;
            numbers[i] = SceneArt.Sprite("Number" + (i + 1), palette.Transform, numberPictures[i], new Vector2(NumberX, y), 0.95f, order: 2).SceneObject;
            circles[i] = SceneArt.Sequence("Circle" + i, palette.Transform, circlePictures, new Vector2(CircleX, y), CircleSize * fit, order: 2, clickable: true);
            var box = circles[i].GetComponent<BoxCollider2D>()!;
            box.Size = new Vector2(CircleX - NumberX + 1.9f, step - 0.2f);
            box.Offset = new Vector2((NumberX - CircleX) / 2f, 0);
            markers[i] = SceneArt.Sprite("Marker" + i, palette.Transform, "cap1game3/marker", new Vector2(CircleX, y), 1.95f * fit, order: 3).SceneObject;
            markers[i].SetActive(false);
        }
        return (circles, markers, numbers);
    }
}
