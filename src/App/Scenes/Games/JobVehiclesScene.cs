using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// A person at work on the left (firefighter, doctor, police officer, builder, farmer, postman) and four vehicles on
/// the road; the person's vehicle drives up beside them.
/// </summary>
public static class JobVehiclesScene
{
    public const int Chapter = 3, GameNumber = 3;

    /// <summary>The vehicles on the road (the level's "choices"); more than fit in one row stand in two.</summary>
    public const int Vehicles = 4, OneRow = 4;

    private const float PersonWidth = 1.9f, VehicleWidth = 3.3f, VehicleStep = 4.3f, VehiclesY = -2.55f;

    /// <summary>Two rows: a little smaller vehicles, to the right of the person, the front row lower.</summary>
    private const float TwoRowsWidth = 2.9f, TwoRowsStep = 4.1f, TwoRowsX = 1.4f, BackRowY = -1.5f, FrontRowY = -3.55f;
    private static readonly Vector2 PersonAt = new(-5.2f, 0.95f), MiddleAt = new(0.2f, 0.55f);

    /// <summary>Each job with its vehicle (and the vehicle's colour where the drawing takes one).</summary>
    public static readonly (string Job, string Vehicle, string? Colour)[] Jobs =
    [
        ("firefighter", "common/firetruck", null),
        ("doctor", "common/ambulance", null),
        ("police_officer", "common/police", null),
        ("builder", "cap3game3/excavator", null),
        ("farmer", "cap3game3/tractor", "#e53935"),
        ("postman", "cap3game3/mailvan", null),
    ];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var board = new SceneObject("Board");
        var people = Jobs.Select(j => SpriteLoader.Load("cap3game3/" + j.Job)).ToArray();
        var job = SceneArt.Sequence("Job", board.Transform, people, PersonAt, PersonWidth, order: 1);
        var middle = new SceneObject("MiddlePoint", board.Transform);
        middle.Transform.LocalPosition = new Vector3(MiddleAt, 0);

        var pictures = Jobs.Select(j => j.Colour is null ? SpriteLoader.Load(j.Vehicle)
            : SpriteLoader.Load(j.Vehicle, new Dictionary<string, string> { ["COLOR"] = j.Colour })).ToArray();
        int count = Math.Clamp(kit.Level.Choices(Vehicles), 2, Jobs.Length);
        var vehicles = new ObjectSequence[count];
        for (int i = 0; i < count; i++)
        {
            var (at, width) = count <= OneRow ? (new Vector2((i - (count - 1) / 2f) * VehicleStep, VehiclesY), VehicleWidth) : TwoRows(i, count);
            vehicles[i] = SceneArt.Sequence("Vehicle" + i, board.Transform, pictures, at, width, order: 2, clickable: true);
        }

        kit.AddGame<JobVehicles>("JobVehicles", game =>
        {
            game.job = job;
            game.vehicles = vehicles;
            game.middlePoint = middle.Transform;
        });
    }

    /// <summary>The place of vehicle <paramref name="i"/> of <paramref name="count"/> in two rows, the back row first.</summary>
    private static (Vector2 At, float Width) TwoRows(int i, int count)
    {
        int back = (count + 1) / 2, row = i < back ? 0 : 1, inRow = row == 0 ? back : count - back, place = row == 0 ? i : i - back;
        return (new Vector2(TwoRowsX + (place - (inRow - 1) / 2f) * TwoRowsStep, row == 0 ? BackRowY : FrontRowY), TwoRowsWidth);
    }
}
