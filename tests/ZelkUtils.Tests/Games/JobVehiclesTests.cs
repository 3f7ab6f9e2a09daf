/*
 * Plays JobVehicles in a small built scene and checks its rules: which pictures a round shows,
 * what right and wrong clicks do, and when the game refuses to start. Build fills in the game's
 * pieces and runs two frames, after which the first round is open. The tests read the game's own
 * state, such as currentGoodVehicleIndex, to choose a right or wrong vehicle and hand the click
 * straight to VehicleClicked. After a right click, NextRound runs frames until the game takes
 * clicks again or is over.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;
using static ZelkUtils.Tests.Games.GamePieces;

namespace ZelkUtils.Tests.Games;

public sealed class JobVehiclesTests : IDisposable
{
    private static readonly Vector3 Middle = new(0, 3, 0);

    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The number of jobs follows the number of pictures unless given, which lets a test make the
    /// two disagree. The rounds argument reaches only the mare row; medie has 5 rounds whatever is
    /// passed.
    /// </summary>
    private JobVehicles Build(int pictures, int vehicles, int? jobs = null, int rounds = 5, int difficulty = LevelTables.Medie)
    {
        // The difficulty is a static setting that selects the row of the level table, so it is set
        // before the game exists.
        DificultyLevel.SelectedDifficulty = difficulty;
        JobVehicles game;
        _f.StartIn(SceneNames.Game(3, 3));
        using (ConstructionScope.Begin())
        {
            game = new SceneObject("JobVehicles").AddComponent<JobVehicles>();
            game.job = Sequence("Job", jobs ?? pictures);
            game.vehicles = Enumerable.Range(0, vehicles).Select(i =>
            {
                var v = Sequence("Vehicle" + i, pictures, clickable: true);
                // Vehicle i rests at x = 3i. The rounds test computes the same positions again, so
                // both must change together.
                v.Transform.Position = new Vector3(i * 3, -2, 0);
                return v;
            }).ToArray();
            var middle = new SceneObject("Middle");
            middle.Transform.Position = Middle;
            game.middlePoint = middle.Transform;
            game.lifeHUD = Lives();
            game.goodEffect = Burst();
            game.levels = LevelTables.Table(LevelTables.Row(5, vehicles), LevelTables.Row(rounds, vehicles));
        }
        // The pieces are all assigned by now. These frames let the game start and open its first
        // round before a test reads its state.
        _f.Frames(2);
        return game;
    }

    /// <summary>How grey each picture of the vehicle is shown: 1 all grey, 0 in its colours.</summary>
    private static float[] Greys(ObjectSequence vehicle) =>
        vehicle.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.SceneObject.GetComponent<ZELKGrayscale>()?.Intensity ?? 0f).ToArray();

    /// <summary>
    /// Also stops at the end of the game, because no further round opens after the last one.
    /// </summary>
    private void NextRound(JobVehicles g) => Assert.True(_f.FramesUntil(() => g.canClick || g.gameIsDead), "the next round");

    [Theory]
    [InlineData(LevelTables.Medie, 4, 5)]
    [InlineData(LevelTables.Mare, 6, 6)]
    public void No_two_vehicles_of_a_round_look_alike_and_the_right_one_drives_to_the_middle_until_the_round_is_put_back(int difficulty, int vehicles, int rounds)
    {
        var g = Build(pictures: 6, vehicles, rounds: rounds, difficulty: difficulty);
        Assert.Equal((rounds, vehicles), (g.Rounds, g.Choices));
        var jobs = new List<int>();
        for (int round = 0; round < g.toAsk; round++)
        {
            Assert.True(g.canClick);
            // The picture a vehicle shows doubles as the number of the job it fits, so the right
            // vehicle is the one whose picture index equals currentJobIndex.
            var shown = g.vehicles.Select(v => (int)v.CurrentChildIndex).ToArray();
            Assert.Equal(shown.Length, shown.Distinct().Count());
            Assert.Equal(g.currentJobIndex, shown[g.currentGoodVehicleIndex]);
            Assert.Equal(g.currentJobIndex, (int)g.job!.CurrentChildIndex);
            jobs.Add(g.currentJobIndex);
            Assert.Contains("Good vehicle index: " + g.currentGoodVehicleIndex, _f.Texts(LogKind.Log));
            Assert.All(g.vehicles.Select((v, i) => (v, i)), x =>
            {
                // From the second round on this proves the putting back: the last right click hid
                // the other vehicles and moved the chosen one to the middle.
                Assert.True(x.v.SceneObject.ActiveSelf);
                Assert.Equal(new Vector3(x.i * 3, -2, 0), x.v.Transform.Position);
            });

            var right = g.vehicles[g.currentGoodVehicleIndex];
            g.VehicleClicked(right, MouseEventType.CLICK);
            Assert.False(g.canClick);
            Assert.All(g.vehicles.Where(v => v != right), v => Assert.False(v.SceneObject.ActiveSelf));
            // Time enough for the drive to finish, so the position can be compared exactly with
            // the middle.
            _f.Host.RunSeconds(0.55);
            // The last right click can end the game within that time, and then no round is left to
            // check or wait for.
            if (g.gameIsDead) break;
            Assert.Equal(Middle, right.Transform.Position);
            NextRound(g);
        }
        Assert.True(g.gameIsDead);
        Assert.Equal(rounds, g.asked);
        // Six jobs: no job comes twice in a game of up to six rounds.
        Assert.Equal(rounds, jobs.Distinct().Count());
        Assert.Equal(new GameId(3, 3).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_refused_vehicle_turns_grey_and_stays_out_of_the_round_and_five_refusals_end_badly()
    {
        // Lives gives five hearts. This round spends two (5, 4, 3) and the next round's three
        // wrong vehicles spend the rest.
        var g = Build(pictures: 6, vehicles: 4);
        var wrong = g.vehicles.Where((_, i) => i != g.currentGoodVehicleIndex).ToArray();

        g.VehicleClicked(wrong[0], MouseEventType.CLICK);
        // The repeated click is ignored: it takes no second heart and writes no second log line.
        g.VehicleClicked(wrong[0], MouseEventType.CLICK);
        Assert.Equal(4, g.lifeHUD!.currentLifes);
        Assert.All(Greys(wrong[0]), a => Assert.Equal(1f, a));
        Assert.All(Greys(wrong[1]), a => Assert.Equal(0f, a));
        g.VehicleClicked(wrong[1], MouseEventType.CLICK);
        g.VehicleClicked(g.vehicles[g.currentGoodVehicleIndex], MouseEventType.CLICK);
        NextRound(g);

        // The new round gives the colours back and forgets the refused vehicles, so each of them
        // can be clicked and refused again.
        Assert.All(g.vehicles, v => Assert.All(Greys(v), a => Assert.Equal(0f, a)));
        Assert.Empty(g.alreadyClicked);
        foreach (var v in g.vehicles.Where((_, i) => i != g.currentGoodVehicleIndex)) g.VehicleClicked(v, MouseEventType.CLICK);
        Assert.True(g.gameIsDead);
        Assert.Equal(new GameId(3, 3).OutroMovie(false), MovieConfig.lastInstance!.targetMovie);
        // Two refusals in the first round and three in the second; the repeated click is not among
        // them.
        Assert.Equal(5, _f.Texts(LogKind.Log).Count(t => t == "Bad click!"));
    }

    /// <summary>
    /// In the first row the jobs fit the 3 pictures, but 4 vehicles cannot all look different. In
    /// the second row 5 pictures are enough for 4 vehicles, but not for 6 jobs.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 3, "4 vehicles on screen need as many different vehicle pictures, the scene gives 3")]
    [InlineData(5, 4, 6, "one picture per job (6)")]
    public void Too_few_pictures_are_named_at_the_start_and_the_game_does_not_draw_for_ever(int pictures, int vehicles, int jobs, string why)
    {
        var g = Build(pictures, vehicles, jobs);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("JobVehicles cannot start", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal));
        Assert.False(g.canClick);
        // Still null, so the game gave up before it set up the random draw of vehicle pictures.
        Assert.Null(g.rndVehicleType);
    }
}
