using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The kitchen: on the left the red boot with its sweets fanned out of the top, one place empty (a dashed ring
/// shows where); on the right the table with the same sweets in a row, shuffled.
/// </summary>
public static class FindCandyScene
{
    public const int Chapter = 4, GameNumber = 1;

    public const int Places = 5;

    private static readonly Vector2 SweetBox = new(1.45f, 1.45f), BootSweetBox = new(1.25f, 1.25f);
    private const float TableY = 0.55f, TableStep = 2.0f, TableLeft = -1.4f;

    /// <summary>Where the boot's sweets sit: three at the back and two in front, peeking out of its top.</summary>
    private static readonly Vector2[] BootPlaces = [new(-6.85f, 2.4f), new(-5.55f, 2.4f), new(-4.25f, 2.4f), new(-6.2f, 1.75f), new(-4.9f, 1.75f)];

    /// <summary>The sweet types: the pictures of both the boot's and the table's sweets.</summary>
    public static Sprite?[] SweetTypes() =>
    [
        Candy("#ff5c9a"), Candy("#ffd93b"), Candy("#3d6fd1"),
        SpriteLoader.Load("common/lollipop", Fill("#2fbf71")), SpriteLoader.Load("common/lollipop", Fill("#ff8a3d")),
        SpriteLoader.Load("common/cookie"), SpriteLoader.Load("cap4game1/candy_cane"), SpriteLoader.Load("cap4game1/chocolate", Fill("#e53935")),
    ];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var types = SweetTypes();

        var boot = new SceneObject("Boot");
        SceneArt.Sprite("BootPicture", boot.Transform, "common/boot", new Vector2(-5.4f, -1.2f), 4.6f, order: 3);
        var bootCandies = new ObjectSequence[Places];
        for (int i = 0; i < Places; i++)
        {
            var at = BootPlaces[i];
            // The front row is drawn over the back row, the boot's cuff over both.
            int order = i < 3 ? 1 : 2;
            var gap = SceneArt.Sprite("Gap" + i, boot.Transform, "cap4game1/gap", at, BootSweetBox.X, order: order);
            bootCandies[i] = SceneArt.FittedSequence("BootCandy" + i, boot.Transform, types, at, BootSweetBox, order: order);
            gap.SceneObject.AddComponent<EmptyPlaceMarker>().place = bootCandies[i].SceneObject;
        }

        var table = new SceneObject("Table");
        SceneArt.Sprite("TablePicture", table.Transform, "cap4game1/table", new Vector2(2.6f, -2.05f), 11f);
        var tableCandies = new ObjectSequence[Places];
        for (int i = 0; i < Places; i++)
        {
            tableCandies[i] = SceneArt.FittedSequence("TableCandy" + i, table.Transform, types, new Vector2(TableLeft + i * TableStep, TableY), SweetBox, order: 4, clickable: true);
            // Each sweet stands on the cloth, not floating in the middle of its place.
            foreach (var picture in tableCandies[i].children)
                if (picture.GetComponent<SpriteRenderer>() is { Sprite: { } sprite })
                    picture.Transform.LocalPosition = new Vector3(0, (sprite.Size.Y * picture.Transform.LocalScale.Y - SweetBox.Y) / 2, 0);
        }

        kit.AddGame<FindCandy>("FindCandy", game =>
        {
            game.lifeHUD = kit.Lives;
            game.goodEffect = kit.Celebration;
            game._goodFXClip = kit.Good;
            game._badFXClip = kit.Bad;
            game._clips = [kit.Instruction];
            game.bootCandies = bootCandies;
            game.tableCandies = tableCandies;
        });
    }

    private static Sprite? Candy(string colour) => SpriteLoader.Load("common/candy", Fill(colour));

    private static Dictionary<string, string> Fill(string colour) => new() { ["COLOR"] = colour };
}

/// <summary>A dashed ring that shows only while the boot's place it marks is empty.</summary>
public sealed class EmptyPlaceMarker : Component
{
    public SceneObject? place;

    private SpriteRenderer? _ring;

    protected override void Awake() => _ring = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_ring is not null && place is not null) _ring.Enabled = !place.ActiveSelf;
    }
}
