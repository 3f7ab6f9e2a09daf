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

    // One size for the boot's and the table's sweets: a found sweet fits its gap in the boot exactly.
    private static readonly Vector2 SweetBox = new(1.4f, 1.4f);
    private const float TableY = 0.55f, TableStep = 2.0f, TableLeft = -1.4f;

    /// <summary>Where the boot's sweets sit: three at the back and two in front, peeking out of its top.</summary>
    private static readonly Vector2[] BootPlaces = [new(-6.95f, 2.55f), new(-5.55f, 2.55f), new(-4.15f, 2.55f), new(-6.25f, 1.95f), new(-4.85f, 1.95f)];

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
        var markers = new EmptyPlaceMarker[Places];
        for (int i = 0; i < Places; i++)
        {
            var at = BootPlaces[i];
            // The front row is drawn over the back row, the boot's cuff over both.
            int order = i < 3 ? 1 : 2;
            var gap = SceneArt.Sprite("Gap" + i, boot.Transform, "cap4game1/gap", at, SweetBox.X, order: order);
            bootCandies[i] = StandingSweets("BootCandy" + i, boot.Transform, types, at, order, clickable: false);
            markers[i] = gap.SceneObject.AddComponent<EmptyPlaceMarker>();
            markers[i].place = bootCandies[i].SceneObject;
        }

        var table = new SceneObject("Table");
        SceneArt.Sprite("TablePicture", table.Transform, "cap4game1/table", new Vector2(2.6f, -2.05f), 11f);
        var tableCandies = new ObjectSequence[Places];
        for (int i = 0; i < Places; i++)
            tableCandies[i] = StandingSweets("TableCandy" + i, table.Transform, types, new Vector2(TableLeft + i * TableStep, TableY), 4, clickable: true);

        foreach (var marker in markers) marker.sweets = tableCandies;

        kit.AddGame<FindCandy>("FindCandy", game =>
        {
            game._clips = [kit.Instruction];
            game.bootCandies = bootCandies;
            game.tableCandies = tableCandies;
        });
    }

    /// <summary>A sweet of any type, each picture standing on the bottom of its place rather than floating in its middle.</summary>
    private static ObjectSequence StandingSweets(string name, Transform parent, Sprite?[] types, Vector2 at, int order, bool clickable)
    {
        var sweet = SceneArt.FittedSequence(name, parent, types, at, SweetBox, order: order, clickable: clickable);
        foreach (var picture in sweet.children)
            if (picture.GetComponent<SpriteRenderer>() is { Sprite: { } sprite })
                picture.Transform.LocalPosition = new Vector3(0, (sprite.Size.Y * picture.Transform.LocalScale.Y - SweetBox.Y) / 2, 0);
        return sweet;
    }

    private static Sprite? Candy(string colour) => SpriteLoader.Load("common/candy", Fill(colour));

    private static Dictionary<string, string> Fill(string colour) => new() { ["COLOR"] = colour };
}

/// <summary>A dashed ring that shows only while the boot's place it marks is empty: no boot sweet, and no found sweet landed in it.</summary>
public sealed class EmptyPlaceMarker : Component
{
    private const float Landed = 0.25f;

    public SceneObject? place;

    public ObjectSequence[] sweets = [];

    private SpriteRenderer? _ring;

    protected override void Awake() => _ring = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_ring is null || place is null) return;
        bool empty = !place.ActiveSelf;
        foreach (var sweet in sweets)
            if (Vector3.DistanceSquared(sweet.Transform.Position, Transform.Position) < Landed * Landed) empty = false;
        _ring.Enabled = empty;
    }
}
