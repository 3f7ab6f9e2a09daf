/*
 * Covers scoring from answer to end screen: questions and answers are counted, the share of good
 * ones becomes a rounded percentage, and a score rule turns that into the displayed score. The
 * game component is driven directly through RegisterQuestion, RegisterAnswer and die, and the
 * outcome is read from StarsScoreHelper, the fixture's log and the scenes that were loaded. The
 * score rule and the last score are static, so they are shared beyond one game object.
 */
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Games;

public sealed class StarsScoreTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly List<string> _loaded = new();
    private readonly StarsMainGameScript<int> _game;

    public StarsScoreTests()
    {
        // The builder only records its name, which lets a test see that the outro was opened
        // without building it.
        _f.World.Scenes.Register(SceneNames.Outro, _ => _loaded.Add(SceneNames.Outro));
        _f.Start();
        _game = new SceneObject("Game").AddComponent<StarsMainGameScript<int>>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// 2 of 3 is 66.67 and gives 67, and 1 of 6 is 16.67 and gives 17. With no questions asked the
    /// result is 0, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 67)]
    [InlineData(1, 6, 17)]
    [InlineData(5, 8, 62)] // 62.5: ties go to the even neighbour
    [InlineData(7, 8, 88)] // 87.5
    [InlineData(3, 4, 75)]
    [InlineData(0, 0, 0)]
    public void The_percentage_rounds_ties_to_even(int good, int asked, int percentage) =>
        Assert.Equal(percentage, StarsMainGameScript<int>.Percentage(good, asked));

    /// <summary>
    /// The rows sit on both sides of each step: up to 16 gives 0, 17 to 49 gives 50, 50 to 82 gives
    /// 75, and from 83 on 100. A negative percentage also gives 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 50)]
    [InlineData(49, 50)]
    [InlineData(50, 75)]
    [InlineData(82, 75)]
    [InlineData(83, 100)]
    [InlineData(100, 100)]
    public void The_displayed_score_follows_the_table(int percentage, int score) =>
        Assert.Equal(score, new DefaultStarsScoreGeter().GetScore(percentage));

    [Fact]
    public void Only_a_good_first_answer_counts_and_the_end_opens_the_outro_scene()
    {
        _game.RegisterQuestion();
        Assert.True(_game.RegisterAnswer(1, true));
        // The second question gets a wrong answer first, so the good answer 3 after it is refused.
        // That leaves 2 good of 3 asked: 67 percent, displayed as 75.
        _game.RegisterQuestion();
        Assert.True(_game.RegisterAnswer(2, false));
        Assert.False(_game.RegisterAnswer(3, true));
        _game.RegisterQuestion();
        Assert.True(_game.RegisterAnswer(4, true));

        _game.die(1);
        _f.FramesUntil(() => _loaded.Count > 0);

        Assert.Equal(67, StarsScoreHelper.LastScore);
        Assert.Equal(75, StarsScoreHelper.GetScore());
        Assert.Contains("GAME DONE WITH SCORE: 75 out of 100, should load outro screen", _f.Texts(LogKind.Log));
        Assert.Contains("Use die() without int param isntead!", _f.Texts(LogKind.Warning));
        Assert.Equal([SceneNames.Outro], _loaded);
    }

    [Fact]
    public void An_answer_before_any_question_is_refused()
    {
        Assert.False(_game.RegisterAnswer(1, true));
        Assert.Contains("Call RegisterQuestion first!", _f.Texts(LogKind.Error));
        Assert.Equal(0, _game.goodAnswerCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_repeated_wrong_answer_is_refused_and_kept_bad_answers_outlive_their_question(bool keep, bool acceptedInNextQuestion)
    {
        // Answer 9 is refused the second time within its own question. In the next question it is
        // accepted only if the list of wrong answers was emptied in between, which keepBadAnswers
        // prevents.
        _game.keepBadAnswers = keep;
        _game.RegisterQuestion();
        Assert.True(_game.RegisterAnswer(9, false));
        Assert.False(_game.RegisterAnswer(9, false));
        Assert.Contains("Did not register good answer, since one was already registered for this question!", _f.Texts(LogKind.Warning));

        _game.RegisterQuestion();
        _game.RegisterAnswer(1, false);
        Assert.Equal(acceptedInNextQuestion, _game.RegisterAnswer(9, false));
    }

    [Fact]
    public void More_good_answers_than_questions_stops_the_end()
    {
        // The counters are set by hand to a state that answering cannot reach, 2 good of 1 asked.
        // The game still becomes dead, but no scene is opened.
        _game.goodAnswerCount = 2;
        _game.totalAskedQuestions = 1;

        _game.die();
        _f.Frames(3);

        Assert.True(_game.gameIsDead);
        Assert.Contains("Something went wrong! Correct answer count cannot be bigger than the number of questions asked!", _f.Texts(LogKind.Error));
        Assert.Empty(_loaded);
    }

    [Fact]
    public void A_generic_game_needs_a_list_before_it_can_tell_answers_apart()
    {
        var game = new SceneObject("Generic").AddComponent<GenericMainGameScript<string>>();

        // Asking before a list exists returns false with a warning, while registering creates the
        // list itself. A reset empties it, so the same answer counts as new again.
        Assert.False(game.IsUniqueBadAnswer("a"));
        Assert.Contains("Call RegisterBadAnswer or ResetBadAnswers first!", _f.Texts(LogKind.Warning));
        Assert.True(game.RegisterBadAnswer("a"));
        Assert.False(game.RegisterBadAnswer("a"));
        game.ResetBadAnswers();
        Assert.True(game.RegisterBadAnswer("a"));
    }

    [Fact]
    public void A_score_rule_of_our_own_replaces_the_default_until_reset()
    {
        StarsScoreHelper.iGeter = new Halves();
        StarsScoreHelper.LastScore = 80;
        Assert.Equal(40, StarsScoreHelper.GetScore());
        // The rule is static, so it has to be put back. 80 gives 40 by halving and 75 by the
        // default table.
        StarsScoreHelper.ResetScoreGeter();
        Assert.Equal(75, StarsScoreHelper.GetScore());
    }

    private sealed class Halves : IStarsScoreGeter
    {
        public int GetScore(int originalScore) => originalScore / 2;
    }
}
