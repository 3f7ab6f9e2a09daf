/*
 * Plays the ChristmasTree counting game by calling its click handlers directly, without pointer
 * input. Build sets the difficulty, starts the scene and wires up a game with a chosen count of
 * numbers, slots and rounds; the tests then run frames until the game accepts clicks, since it
 * closes that gate after each move. The tests cover the slot count the tree needs, its refusal to
 * start with fewer, full games at two levels, the fallback to medie and the answer to a wrong
 * count.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class ChristmasTreeRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The tree's table as the content plan writes it: five rounds, the note's numbers up to 4 and up to 6.</summary>
    private static readonly Dictionary<string, IReadOnlyDictionary<string, int>> Levels =
        LevelTables.Table(LevelTables.Row(5, 4), LevelTables.Row(5, 6));

    private ChristmasTree Build(int numbers, int slots, int rounds = 5, int difficulty = LevelTables.Medie)
    {
        DificultyLevel.SelectedDifficulty = difficulty;
        _f.StartIn(SceneNames.Game(2, 1));
        ChristmasTree game;
        using (ConstructionScope.Begin())
        {
            game = new SceneObject("ChristmasTree").AddComponent<ChristmasTree>();
            game.lifeHUD = GamePieces.Lives();
            game.goodEffect = GamePieces.Burst();
            var note = new SceneObject("Note");
            game.paperTransform = note.Transform;
            game.numberOnPaper = GamePieces.Sequence("Number", numbers, note.Transform);
            game.ballOnPaper = GamePieces.Sequence("Ball", 2, note.Transform, clickable: true);
            game.ballsOnTree = Enumerable.Range(0, slots).Select(i => GamePieces.Sequence("Slot" + i, 2, clickable: true)).ToArray();
            game.okButton = GamePieces.Button("Ok");
            game.toAsk = rounds;
            // Both rows hold the same counts, so the difficulty does not change the game unless a
            // test puts in another table.
            game.levels = LevelTables.Table(LevelTables.Row(rounds, numbers), LevelTables.Row(rounds, numbers));
        }
        return game;
    }

    /// <summary>
    /// A finished game may never open the gate again, so its end counts too. FramesUntil gives up
    /// after its default 600 frames, and the assert then fails instead of hanging.
    /// </summary>
    private void WaitForGate(ChristmasTree game) => Assert.True(_f.FramesUntil(() => game.canClick || game.gameIsDead));

    /// <summary>
    /// The worst case adds the largest numbers the earlier rounds can ask, with no number asked
    /// twice in a row, and a full note for the last round. For 4 numbers and 5 rounds that is
    /// 4+3+4+3 = 14, plus 4 = 18. With a single number the repeat cannot be avoided, so 5 rounds
    /// need 4+1 = 5.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 18)]
    [InlineData(6, 5, 28)]
    [InlineData(4, 6, 22)]
    [InlineData(2, 3, 5)]
    [InlineData(1, 5, 5)]
    public void The_tree_needs_a_slot_for_every_ball_the_earlier_rounds_can_leave_and_a_full_note_more(int numbers, int rounds, int slots) =>
        Assert.Equal(slots, ChristmasTree.SlotsNeeded(numbers, rounds));

    [Fact]
    public void A_tree_with_too_few_slots_is_refused_at_the_start_with_an_error_naming_the_counts()
    {
        var game = Build(numbers: 4, slots: ChristmasTree.SlotsNeeded(4, 5) - 1);
        _f.Frames(120);

        var error = Assert.Single(_f.Texts(LogKind.Error));
        Assert.Contains("ChristmasTree cannot start", error, StringComparison.Ordinal);
        Assert.Contains("18", error, StringComparison.Ordinal);
        Assert.Contains("17", error, StringComparison.Ordinal);
        Assert.False(game.canClick);
        Assert.Equal(0, game.asked);
        // The slots are still active as Build left them, so the refusal comes before the tree is
        // prepared for play.
        Assert.All(game.ballsOnTree, b => Assert.True(b.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(LevelTables.Medie)]
    [InlineData(LevelTables.Mare)]
    public void At_each_level_a_tree_with_just_enough_slots_plays_to_the_end_even_when_every_round_the_child_hangs_a_full_note_first(int difficulty)
    {
        var row = Levels[DificultyLevel.Names[difficulty]];
        int numbers = row["choices"], rounds = row["rounds"];
        var game = Build(numbers, ChristmasTree.SlotsNeeded(numbers, rounds), rounds, difficulty);
        var asked = new List<int>();
        for (int round = 0; round < rounds; round++)
        {
            WaitForGate(game);
            Assert.Equal(round, game.asked);
            Assert.Equal(round + 1, game.Round);
            asked.Add(game.BallsAsked);
            // Hanging the full note whatever was asked fills the most slots a round can use, on
            // top of the balls kept from earlier rounds.
            for (int ball = 0; ball < numbers; ball++)
            {
                game.BallOnPaperClicked(game.ballOnPaper, MouseEventType.CLICK);
                WaitForGate(game);
            }
            Assert.Equal(numbers, game.temporaryBallsOnTreeList.Distinct().Count());
            // The surplus is taken back, newest ball first, until the count is right, so OK is
            // never pressed on a wrong count and all five lives remain.
            while (game.ballsMovedToTree > game.BallsAsked)
            {
                game.TreeBallClicked(game.temporaryBallsOnTreeList[^1], MouseEventType.CLICK);
                WaitForGate(game);
            }
            game.OkButtonClicked(null, MouseEventType.CLICK);
            Assert.True(_f.FramesUntil(() => game.asked == round + 1 || game.gameIsDead));
        }
        Assert.True(game.gameIsDead);
        Assert.Equal((rounds, numbers), (game.Rounds, game.Choices));
        Assert.Equal(DificultyLevel.Names[difficulty], game.Level.Name);
        Assert.All(asked, n => Assert.InRange(n, 1, numbers));
        // Neighbouring rounds must ask different numbers; SlotsNeeded counts on this rule, and a
        // repeated 4 would need more slots than it gives.
        Assert.All(asked.Zip(asked.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(new GameId(2, 1).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(game.ballsOnTreeList.Count, game.ballsOnTreeList.Distinct().Count());
        // Only the balls asked for stay on the tree: those taken back have left the list, and the
        // distinct count above shows that no slot is used twice.
        Assert.Equal(asked.Sum(), game.ballsOnTreeList.Count);
        Assert.Empty(_f.Texts(LogKind.Error));
        Assert.Equal(5, game.lifeHUD!.currentLifes);
    }

    [Fact]
    public void A_level_asking_for_numbers_the_note_does_not_have_is_named_in_one_error_and_the_tree_plays_medie()
    {
        var game = Build(numbers: 4, slots: 21, difficulty: LevelTables.Mare);
        // The table must be replaced before the first frame, when the game reads its level. The 21
        // slots exceed the 18 that medie needs, so the one error concerns the level and not the
        // slots.
        game.levels = Levels;
        WaitForGate(game);

        var error = Assert.Single(_f.Texts(LogKind.Error));
        Assert.Contains("ChristmasTree", error, StringComparison.Ordinal);
        Assert.Contains("choices 6 with 4 numbers", error, StringComparison.Ordinal);
        Assert.Equal("medie", game.Level.Name);
        Assert.Equal((5, 4), (game.Rounds, game.Choices));
    }

    [Fact]
    public void A_wrong_count_shakes_the_ok_button_saddens_the_girl_and_the_button_comes_back_to_its_place()
    {
        var game = Build(numbers: 4, slots: 21);
        using (ConstructionScope.Begin())
            game.girl = GamePieces.Sequence("Girl", 3);
        WaitForGate(game);
        var ok = game.okButton!.Transform;
        var home = ok.LocalPosition;

        // No ball has been hung, and a round asks for at least one, so this answer is wrong
        // whichever number was drawn.
        game.OkButtonClicked(null, MouseEventType.CLICK);
        _f.Frames(3);
        Assert.NotEqual(home, ok.LocalPosition);
        Assert.Equal((uint)ChristmasTree.SadFace, game.girl!.CurrentChildIndex);
        Assert.Equal(4, game.lifeHUD!.currentLifes);
        // The button must be back in place and the face neutral in the same frame; the small
        // tolerance allows for rounding in the shake's offsets.
        Assert.True(_f.FramesUntil(() => Vector3.Distance(home, ok.LocalPosition) < 1e-5f && game.girl.CurrentChildIndex == ChristmasTree.NeutralFace, 120));
    }
}
