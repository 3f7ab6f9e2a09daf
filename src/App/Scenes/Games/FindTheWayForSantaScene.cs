using System.Numerics;
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// A snowy road winds from Santa on the left over five stones with shapes to his house on the right; the board at
/// the top shows the shapes in the order to tap. Santa hops along prepared paths from stone to stone.
/// </summary>
public static class FindTheWayForSantaScene
{
    public const int Chapter = 2, GameNumber = 3;

    /// <summary>The shapes of the stones and the board (the movies' shapes, and a heart).</summary>
    public static readonly (string Shape, string Colour)[] Shapes =
    [
        ("<circle r=\"46\"/>", "#ff5c9a"),
        ("<path d=\"M0 -50 L50 40 H-50 Z\"/>", "#ffd93b"),
        ("<rect x=\"-42\" y=\"-42\" width=\"84\" height=\"84\"/>", "#4fc3f7"),
        ("<path d=\"M0 -52 l13 33 h36 l-29 21 l11 34 l-31 -20 l-31 20 l11 -34 l-29 -21 h36 z\"/>", "#2fbf71"),
        ("<path d=\"M0 42 Q-52 8 -50 -18 Q-48 -46 -22 -46 Q-6 -46 0 -28 Q6 -46 22 -46 Q48 -46 50 -18 Q52 8 0 42 Z\"/>", "#e53935"),
    ];

    /// <summary>Santa's start, the stones in the road's order, and the house at its end.</summary>
    public static readonly Vector2 Start = new(-7.4f, -2.5f), End = new(7.5f, -2.2f);
    public static readonly Vector2[] Stones = [new(-5.0f, -0.5f), new(-2.5f, -2.4f), new(0.0f, -0.4f), new(2.5f, -2.4f), new(5.0f, -0.5f)];

    /// <summary>Santa stands on a stone, a little above its centre.</summary>
    private static readonly Vector3 Standing = new(0, 0.55f, 0);

    private const float StoneSize = 1.5f, BoardY = 2.65f, FormSize = 1.2f, FormStep = 1.65f;

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        SceneArt.Sprite("Road", null, "cap2game3/road", Vector2.Zero, ReferenceView.WorldSize.X, "background1");
        var shapes = Shapes.Select(s => SpriteLoader.Load("common/road_tile", new Dictionary<string, string> { ["SHAPE"] = s.Shape, ["COLOR"] = s.Colour })).ToArray();

        var board = new SceneObject("Board");
        SceneArt.Sprite("Panel", board.Transform, "cap2game3/board", new Vector2(0, BoardY), 9.0f, order: 0);
        var upForms = new ObjectSequence[Shapes.Length];
        for (int i = 0; i < upForms.Length; i++)
        {
            float x = (i - (upForms.Length - 1) / 2f) * FormStep;
            upForms[i] = SceneArt.Sequence("Form" + i, board.Transform, shapes, new Vector2(x, BoardY), FormSize, order: 1);
            if (i > 0) SceneArt.Sprite("Then" + i, board.Transform, "cap2game3/arrow", new Vector2(x - FormStep / 2, BoardY), 0.36f, order: 2);
        }

        var road = new SceneObject("Stones");
        var plain = SpriteLoader.Load("common/road_tile", new Dictionary<string, string> { ["SHAPE"] = "", ["COLOR"] = "#9e9e9e" });
        var tiles = new ObjectSequence[Stones.Length];
        var rules = new FormsController[Stones.Length];
        for (int i = 0; i < Stones.Length; i++)
        {
            SceneArt.Sprite("Stone" + i, road.Transform, plain, Stones[i], StoneSize, order: 0);
            tiles[i] = SceneArt.Sequence("Tile" + i, road.Transform, shapes, Stones[i], StoneSize, order: 1, clickable: true);
            rules[i] = tiles[i].SceneObject.AddComponent<FormsController>();
        }
        // The two stones nearest the house never come first, so Santa crosses the snow. Rules on the first place
        // only can always be kept: the draw, place by place, never runs out of allowed stones.
        rules[^1].cantBeInSequence.Add(0);
        rules[^2].cantBeInSequence.Add(0);

        SceneArt.Sprite("House", null, "common/house", End + new Vector2(0, 0.3f), 2.2f, order: 0);
        var house = new SceneObject("RoadEnd");
        house.Transform.LocalPosition = new Vector3(End, 0);

        var (startingPaths, paths) = Paths();
        var santa = SceneArt.Sprite("Santa", null, "common/santa", Vector2.Zero, 1.1f, "foreground3");
        santa.Transform.SetParent(startingPaths[0].Transform, false);

        kit.AddGame<FindTheWayForSanta>("FindTheWayForSanta", game =>
        {
            game._clips = [kit.Instruction];
            game.santaTransform = santa.Transform;
            game.upForms = upForms;
            game.roadEndTransform = house.Transform;
            game.roadForms = tiles;
            game.roadFormController = rules;
            game.startingPaths = startingPaths;
            game.paths = paths;
        });
    }

    /// <summary>A hop from Santa's start to every stone, from every stone to every other, and from every stone to the house.</summary>
    private static (SceneObject[] Starting, MultiDimensionalSceneObjectArray[] Between) Paths()
    {
        var parent = new SceneObject("Paths");
        var starting = new SceneObject[Stones.Length];
        var between = new MultiDimensionalSceneObjectArray[Stones.Length];
        using (ConstructionScope.Begin())
        {
            for (int to = 0; to < Stones.Length; to++) starting[to] = Hop(parent, "Start_" + to, Start, Stones[to]);
            for (int from = 0; from < Stones.Length; from++)
            {
                between[from] = new MultiDimensionalSceneObjectArray(Stones.Length + 1);
                for (int to = 0; to <= Stones.Length; to++)
                    between[from][to] = Hop(parent, "Path" + from + "_" + to, Stones[from], to < Stones.Length ? Stones[to] : End);
            }
        }
        return (starting, between);
    }

    /// <summary>A path object at <paramref name="from"/> whose prepared tween arcs over the snow to <paramref name="to"/>.</summary>
    private static SceneObject Hop(SceneObject parent, string name, Vector2 from, Vector2 to)
    {
        var o = new SceneObject(name, parent.Transform);
        var a = new Vector3(from, 0) + Standing;
        var b = new Vector3(to, 0) + Standing;
        o.Transform.LocalPosition = a;
        var path = o.AddComponent<TweenAnimation>();
        path.AnimationType = TweenAnimationType.Path;
        path.PathType = PathType.CatmullRom;
        path.WayPoints = [(a + b) / 2 + new Vector3(0, 0.9f, 0), b];
        float length = Vector3.Distance(a, b);
        path.Duration = 0.4f + 0.3f * length;
        path.EaseType = Ease.InOutSine;
        path.AutoPlay = false;
        return o;
    }
}
