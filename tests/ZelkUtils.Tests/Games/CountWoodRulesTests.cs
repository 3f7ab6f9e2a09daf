/*
 * Plays the log-counting game end to end and checks its rules: a solvable pile in each round, the
 * number of rounds per level, the price of a wrong circle and the refusal to start on an
 * impossible number. The constructor loads the scene and makes the hearts, Game wires two piles
 * from Pile into a CountWood, and the tests then run frames and tap circles. A number picture at
 * index i stands for i + 1, and the tests rely on this to find the right circle. Nothing is
 * playable until frames have run, so each test calls Frames before it reads the piles.
 */
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class CountWoodRulesTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly LifeHUD _lives;

    public CountWoodRulesTests()
    {
        // The scene is loaded before the hearts are made, so that they belong to the scene the
        // game will run in.
        _f.StartIn(SceneNames.Game(1, 1));
        _lives = GamePieces.Lives();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A pile of <paramref name="logs"/> and a row of circles numbered from <paramref name="from"/>, as the scene lays them out.</summary>
    private static (SceneObject[] Logs, ObjectSequence[] Circles, ObjectSequence[] Numbers) Pile(string name, int logs, int from, int circles)
    {
        var pile = Enumerable.Range(0, logs).Select(i => new SceneObject(name + "Log" + i)).ToArray();
        var row = Enumerable.Range(0, circles).Select(i => GamePieces.Sequence(name + "Circle" + i, 4, clickable: true)).ToArray();
        var numbers = Enumerable.Range(0, circles).Select(i =>
        {
            // Each number holds pictures for 1 up to the largest number in the row, and its index
            // is one below the number shown. With from 6 and 5 circles there are 10 pictures, and
            // circle 0 stands at index 5, which is the number 6.
            var number = GamePieces.Sequence(name + "Number" + i, from - 1 + circles);
            number.setCurrentChildIndex(from - 1 + i);
            return number;
        }).ToArray();
        return (pile, row, numbers);
    }

    private CountWood Game(int bigFrom, int smallCircles, int bigLogs = 0)
    {
        // With bigLogs left at 0 the pile gets bigFrom + 4 logs, just enough for the largest
        // number on five circles: from 6 that is 10 logs for the numbers 6 to 10. A smaller
        // bigLogs makes some numbers impossible to show.
        var big = Pile("Big", bigLogs > 0 ? bigLogs : bigFrom + 4, bigFrom, 5);
        var small = Pile("Small", smallCircles, 1, smallCircles);
        using (ConstructionScope.Begin())
        {
            var game = new SceneObject("CountWood").AddComponent<CountWood>();
            // The fields are filled before the scope ends and before any frame runs, so the game
            // finds its pieces when it starts.
            game.lifeHUD = _lives;
            (game.bigWoods, game.bigCircleSequences, game.bigNumberSequences) = big;
            (game.smallWoods, game.smallCircleSequences, game.smallNumberSequences) = small;
            game.levels = new Dictionary<string, IReadOnlyDictionary<string, int>>
            {
                ["medie"] = new Dictionary<string, int> { ["rounds"] = 3, ["choices"] = 5, ["bigFrom"] = 1, ["smallChoices"] = 3 },
                ["mare"] = new Dictionary<string, int> { ["rounds"] = 4, ["choices"] = 5, ["bigFrom"] = 6, ["smallChoices"] = 5 },
            };
            return game;
        }
    }

    private static int Shown(SceneObject[] logs) => logs.Count(l => l.ActiveSelf);

    [Theory]
    [InlineData(DificultyLevel.Medie, 1, 3, 3, 1, 5)]
    [InlineData(DificultyLevel.Mare, 6, 5, 4, 6, 10)]
    public void Every_round_shows_a_pile_one_of_its_numbers_names_and_the_level_s_rounds_end_the_game_well(int selected, int bigFrom, int smallCircles, int rounds, int smallest, int largest)
    {
        DificultyLevel.SelectedDifficulty = selected;
        var game = Game(bigFrom, smallCircles);
        _f.Frames();
        // Choices adds up both rows: 5 + 3 = 8 on medie and 5 + 5 = 10 on mare.
        Assert.Equal((rounds, 5 + smallCircles), (game.Rounds, game.Choices));

        var counted = new List<int>();
        for (int round = 0; round < rounds; round++)
        {
            // The game opens a round in its own time, so the test waits for canClick, with a limit
            // of 600 frames to keep a stuck round from hanging the run.
            Assert.True(_f.FramesUntil(() => game.canClick, 600), "round " + (round + 1) + " never opened");
            int big = Shown(game.bigWoods), small = Shown(game.smallWoods);
            counted.Add(big);
            Assert.InRange(big, smallest, largest);
            Assert.InRange(small, 1, smallCircles);
            // The round can be solved: one circle of each row carries the pile's number.
            int right = Array.FindIndex(game.bigNumberSequences, n => n.CurrentChildIndex + 1 == big);
            int rightSmall = Array.FindIndex(game.smallNumberSequences, n => n.CurrentChildIndex + 1 == small);
            Assert.True(right >= 0 && rightSmall >= 0);
            GamePieces.Tap(game.bigCircleSequences[right]);
            GamePieces.Tap(game.smallCircleSequences[rightSmall]);
        }
        _f.Frames(2);

        Assert.True(game.gameIsDead);
        Assert.Equal(new GameId(1, 1).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        // A round needs one right tap in each row, so 3 rounds give 6 good clicks and 4 rounds
        // give 8.
        Assert.Equal(2 * rounds, _f.Count("Good click!"));
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_number_its_pile_cannot_show_keeps_the_game_from_starting_naming_it()
    {
        // Eight logs cannot show 9 or 10. The numbers run from 6, so these two sit on circles 3
        // and 4, the names the error must hold.
        Game(bigFrom: 6, smallCircles: 3, bigLogs: 8);
        _f.Frames();

        Assert.Contains("BigNumber3, BigNumber4", Assert.Single(_f.Texts(LogKind.Error)));
        Assert.Equal(0, _f.Count("Good click!"));
    }

    [Fact]
    public void A_wrong_circle_shakes_costs_one_life_and_cannot_cost_another_that_round()
    {
        var game = Game(1, 3);
        _f.Frames();
        int big = Shown(game.bigWoods);
        var wrong = game.bigCircleSequences[Array.FindIndex(game.bigNumberSequences, n => n.CurrentChildIndex + 1 != big)];
        var home = wrong.Transform.Position;

        GamePieces.Tap(wrong);
        // Three frames catch the piece in the middle of its shake. The second tap falls in the
        // same round, and after a second the piece is home again with one heart gone, 5 to 4, and
        // a single bad click logged.
        _f.Frames(3);
        Assert.NotEqual(home, wrong.Transform.Position);
        GamePieces.Tap(wrong);
        _f.Host.RunSeconds(1);

        Assert.Equal(home, wrong.Transform.Position);
        Assert.Equal(4, _lives.currentLifes);
        Assert.Equal(1, _f.Count("Bad click!"));
    }
}
