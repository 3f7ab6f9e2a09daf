/*
 * Checks the game in which the player finds all vehicles that share the model's variant. Build
 * nests sequences: a vehicle shows one kind, the kind shows one variant, and the variant shows one
 * look. The helpers read these indices for the kind now asked, so their results hold only for the
 * current round and must be fetched again after it changes. The tests click through CarClicked and
 * follow canClick, asked, ToFind and gameIsDead from round to round, including scenes where a kind
 * or the whole game cannot be played.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;
using static ZelkUtils.Tests.Games.GamePieces;

namespace ZelkUtils.Tests.Games;

public sealed class FindBigVehiclesTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A model and a row of vehicles over <paramref name="kinds"/> kinds; <paramref name="variantsOf"/> gives a vehicle's variant count per kind.</summary>
    private FindBigVehicles Build(int kinds, int vehicles, Func<int, int, int>? variantsOf = null, int? rounds = null, int difficulty = LevelTables.Medie)
    {
        // The difficulty is stored before the game is built, since it decides which row of levels
        // is played. Left out, variantsOf gives 2 variants everywhere and rounds equals the number
        // of kinds.
        DificultyLevel.SelectedDifficulty = difficulty;
        FindBigVehicles game;
        _f.StartIn(SceneNames.Game(3, 2));
        using (ConstructionScope.Begin())
        {
            game = new SceneObject("FindBigVehicles").AddComponent<FindBigVehicles>();
            var topTypes = new ObjectSequence[kinds];
            // The callback builds the child for each kind and also stores its sequence in
            // topTypes, so the model and topCarTypes point at the same objects.
            game.topCar = Sequence("TopCar", kinds, (k, under) => (topTypes[k] = Sequence("kind" + k, 2, under)).SceneObject);
            game.topCarTypes = topTypes;
            game.cars = new ObjectSequence[vehicles];
            game.carTypes = new MultiDimensionalSpriteArray[vehicles];
            for (int i = 0; i < vehicles; i++)
            {
                // The loop variable is shared by all turns of a for loop, so a copy is captured;
                // the names then stay right whenever the callback runs.
                int car = i;
                var types = game.carTypes[i] = new MultiDimensionalSpriteArray(kinds);
                // Three levels are built here: kind, then variant, then two looks for each
                // variant. The kind's sequence is also put into types, through which the game and
                // the helpers reach its variant.
                game.cars[i] = Sequence("Car" + i, kinds, (k, under) =>
                    (types[k] = Sequence("Car" + car + "kind" + k, variantsOf?.Invoke(car, k) ?? 2, (v, u) => Sequence("looks" + v, 2, u).SceneObject, under)).SceneObject, clickable: true);
            }
            game.lifeHUD = Lives();
            // Both rows hold the same numbers, so a test for either difficulty gets the rounds and
            // vehicles it asked for.
            game.levels = LevelTables.Table(LevelTables.Row(rounds ?? kinds, vehicles), LevelTables.Row(rounds ?? kinds, vehicles));
        }
        _f.Frames(2);
        return game;
    }

    /// <summary>
    /// The variant is read from the kind now asked; the vehicle's other kinds may hold different
    /// indices.
    /// </summary>
    private static int VariantOf(FindBigVehicles g, int car) => (int)g.carTypes[car][g.currentTopCarIndex].CurrentChildIndex;

    private static int ModelVariant(FindBigVehicles g) => (int)g.topCarTypes[g.currentTopCarIndex].CurrentChildIndex;

    /// <summary>
    /// Gives the places of vehicles whose variant equals the model's, or with match false those
    /// whose variant differs.
    /// </summary>
    private static int[] Matching(FindBigVehicles g, bool match) =>
        Enumerable.Range(0, g.cars.Length).Where(i => (VariantOf(g, i) == ModelVariant(g)) == match).ToArray();

    /// <summary>
    /// Goes one level below the variant: look 0 is the untouched vehicle and look 1 the found one.
    /// </summary>
    private static uint LookOf(FindBigVehicles g, int car) => g.carTypes[car][g.currentTopCarIndex].CurrentChild!.GetComponent<ObjectSequence>()!.CurrentChildIndex;

    private static void Click(FindBigVehicles g, int car, MouseEventType type = MouseEventType.CLICK) => g.CarClicked(g.cars[car], type);

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    public void Of_five_vehicles_two_get_one_variant_and_three_the_other_and_the_round_ends_when_every_one_like_the_model_is_found(int asked, int alike)
    {
        var g = Build(kinds: 3, vehicles: 5);
        var kinds = new List<int>();
        // The limit of 5 ends the loop even if the game never does; the check after it then fails,
        // as only three kinds should have been played.
        for (int round = 0; round < 5 && !g.gameIsDead; round++)
        {
            kinds.Add(g.currentTopCarIndex);
            Assert.All(g.cars, c => Assert.Equal((uint)g.currentTopCarIndex, c.CurrentChildIndex));
            var variants = Enumerable.Range(0, 5).Select(i => VariantOf(g, i)).ToArray();
            // Five vehicles split into 5 / 2 = 2 of variant 0 and 3 of variant 1.
            Assert.Equal(2, variants.Count(v => v == 0));
            Assert.Equal(3, variants.Count(v => v == 1));
            Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(0u, LookOf(g, i)));
            // Setting the model's variant by hand makes the number to find known: 2 alike for
            // variant 0 and 3 for variant 1. ToFind must follow the new variant.
            g.topCarTypes[g.currentTopCarIndex].setCurrentChildIndex(asked);
            var right = Matching(g, true);
            Assert.Equal(alike, right.Length);
            Assert.Equal(alike, g.ToFind);

            // A double click is ignored, and a second click on a found vehicle is not counted
            // again, so asked stands at 1 after three calls.
            Click(g, right[0], MouseEventType.DOUBLE_CLICK);
            Assert.Equal(0, g.asked);
            Click(g, right[0]);
            Click(g, right[0]);
            Assert.Equal(1, g.asked);
            Assert.Equal(1u, LookOf(g, right[0]));

            int kind = g.currentTopCarIndex;
            // The vehicles between the first and the last: none when two are alike, one when three
            // are. None of them may end the round.
            foreach (var car in right[1..^1])
            {
                Click(g, car);
                Assert.True(g.canClick);
                Assert.Equal(kind, g.currentTopCarIndex);
            }
            Click(g, right[^1]);
            // Without a celebration effect the next round is asked at once.
            Assert.True(g.gameIsDead || (g.asked == 0 && g.currentTopCarIndex != kind));
        }
        Assert.Equal([0, 1, 2], kinds.Order());
        Assert.Equal(new GameId(3, 2).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(3 * alike, _f.Texts(LogKind.Log).Count(t => t == "Good click!"));
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Theory]
    [InlineData(LevelTables.Medie, 3, 3, 5)]
    [InlineData(LevelTables.Mare, 4, 4, 7)]
    [InlineData(LevelTables.Mare, 4, 2, 7)]
    public void A_level_plays_its_rounds_each_of_another_kind_over_its_row_and_every_round_ends_when_all_like_the_model_are_found(int difficulty, int kinds, int rounds, int vehicles)
    {
        var g = Build(kinds, vehicles, rounds: rounds, difficulty: difficulty);
        Assert.Equal((rounds, vehicles), (g.Rounds, g.Choices));
        var played = new List<int>();
        while (!g.gameIsDead)
        {
            Assert.Equal(played.Count + 1, g.Round);
            played.Add(g.currentTopCarIndex);
            var variants = Enumerable.Range(0, vehicles).Select(i => VariantOf(g, i)).ToArray();
            // Variant 0 gets the smaller half: 2 of 5 vehicles, or 3 of 7.
            Assert.Equal(vehicles / 2, variants.Count(v => v == 0));
            var right = Matching(g, true);
            Assert.NotEmpty(right);
            foreach (var car in right)
            {
                Assert.True(g.canClick);
                Click(g, car);
            }
            // Stops the loop with a failure if the game goes on past the rounds of its row.
            Assert.True(played.Count <= rounds);
        }
        Assert.Equal(rounds, played.Count);
        // No kind may come twice, also where 4 kinds are on hand for only 2 rounds.
        Assert.Equal(rounds, played.Distinct().Count());
        Assert.Equal(new GameId(3, 2).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_wrong_vehicle_shakes_and_costs_one_life_until_a_right_click_and_the_last_life_ends_badly()
    {
        var g = Build(kinds: 2, vehicles: 5);
        var lives = g.lifeHUD!;
        var wrong = Matching(g, false);
        var right = Matching(g, true);

        var home = g.cars[wrong[0]].Transform.LocalPosition;
        Click(g, wrong[0]);
        _f.Frames(3);
        Assert.NotEqual(home, g.cars[wrong[0]].Transform.LocalPosition);
        // A second click on the same wrong vehicle is free, because the vehicle is already held in
        // alreadyClicked.
        Click(g, wrong[0]);
        Assert.Equal(4, lives.currentLifes);
        Assert.Equal([g.cars[wrong[0]]], g.alreadyClicked);
        // A right click empties that list, so the same wrong vehicle costs a heart again. With
        // another wrong one the hearts go from 4 to 2.
        Click(g, right[0]);
        Assert.Empty(g.alreadyClicked);
        Click(g, wrong[0]);
        Click(g, wrong[1]);
        Assert.Equal(2, lives.currentLifes);
        foreach (var car in right[1..]) Click(g, car);

        // The remaining right clicks began a new round with another kind, so the wrong vehicles
        // have to be looked up again.
        wrong = Matching(g, false);
        Click(g, wrong[0]);
        Assert.True(g.canClick);
        Click(g, wrong[1]);
        Assert.True(g.gameIsDead);
        Assert.False(g.canClick);
        Assert.Equal(new GameId(3, 2).OutroMovie(false), MovieConfig.lastInstance!.targetMovie);
        // One bad click before the list was emptied, two after it and two in the next round make
        // five; the repeated click logged nothing.
        Assert.Equal(5, _f.Texts(LogKind.Log).Count(t => t == "Bad click!"));
        Assert.Contains("END GAME BAD!", _f.Texts(LogKind.Log));
    }

    [Fact]
    public void A_kind_short_of_a_variant_is_named_and_left_out_so_the_rounds_end_early()
    {
        // Only the fourth vehicle lacks a second variant, and only of kind 1. That is enough to
        // drop the kind for all, so two of the three planned rounds are played and the game still
        // ends well.
        var g = Build(kinds: 3, vehicles: 4, (car, kind) => car == 3 && kind == 1 ? 1 : 2);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("kind1", StringComparison.Ordinal) && e.Contains("Car3", StringComparison.Ordinal));

        var kinds = new List<int>();
        for (int round = 0; round < 5 && !g.gameIsDead; round++)
        {
            kinds.Add(g.currentTopCarIndex);
            foreach (var car in Matching(g, true)) Click(g, car);
        }
        Assert.Equal([0, 2], kinds.Order());
        Assert.Equal(new GameId(3, 2).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
    }

    [Theory]
    [InlineData(1, 2, "1 vehicle")]
    [InlineData(4, 1, "no kind of vehicle has two variants")]
    public void A_scene_with_no_round_to_play_logs_why_and_does_not_start(int vehicles, int variants, string why)
    {
        // The first case has variants enough but a single vehicle; the second has four vehicles
        // but no second variant to tell them apart.
        var g = Build(kinds: 2, vehicles, (_, _) => variants);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("FindBigVehicles cannot start", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal));
        Assert.False(g.canClick);
        Assert.Null(g.rndTopCar);
    }
}
