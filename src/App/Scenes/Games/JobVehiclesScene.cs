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

    public const int Vehicles = 4;

    private const float PersonWidth = 1.9f, VehicleWidth = 3.3f, VehicleStep = 4.3f, VehiclesY = -2.55f;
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
        var vehicles = new ObjectSequence[Vehicles];
        for (int i = 0; i < Vehicles; i++)
            vehicles[i] = SceneArt.Sequence("Vehicle" + i, board.Transform, pictures,
                new Vector2((i - (Vehicles - 1) / 2f) * VehicleStep, VehiclesY), VehicleWidth, order: 2, clickable: true);

        kit.AddGame<JobVehicles>("JobVehicles", game =>
        {
            game.job = job;
            game.vehicles = vehicles;
            game.middlePoint = middle.Transform;
        });
    }
}
