/*
 * Tests the behaviour that chapter games inherit, using OnePiece, a small game that exposes the
 * protected methods of its base. The constructor loads a game scene, builds one piece with a child
 * part and hands the game its hearts, effect and sounds, then runs frames so that it has started.
 * The tests call right and wrong choices, the gate, the fade, the outro and the choice of level
 * directly, and read the results from the log, the sounds, the movie and the piece. Time passes
 * only when a test runs frames or seconds, which lets it look at an answer halfway.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

namespace ZelkUtils.Tests.Games;

/// <summary>What every chapter game gets from its base: the answers to a right and a wrong tap, the gate, the sounds, the fade, the level and the outro.</summary>
public sealed class GameBaseTests : IDisposable
{
    /// <summary>A game of one piece that answers as its rules tell it.</summary>
    private sealed class OnePiece : ZivAve_MainGameScript
    {
        public Transform piece = null!;
        /// <summary>
        /// Counts how often the base has called back after a right choice, which shows both that it
        /// did and when.
        /// </summary>
        public int done;

        public void Right(bool celebrate) => RightChoice(piece, celebrate, () => done++);

        /// <summary>
        /// The result is true when this wrong choice took the last heart and ended the game, and
        /// false while play goes on.
        /// </summary>
        public bool Wrong(WrongLook look) => WrongChoice(piece, look);

        public bool Takes(MouseEventType type) => Accepts(type);

        public FadeScreen Fade() => CreateRoundFade(() => { }, () => { });

        public GameLevel Choose(Func<GameLevel, string?> unusable) => ChooseLevel(unusable);

        public void Uncolour() => GreyOut(piece, false);
    }

    private readonly Fixture _f = new();
    private readonly LifeHUD _lives;
    private readonly OnePiece _game;
    private readonly Vector3 _home = new(1, 2, 0);

    public GameBaseTests()
    {
        _f.StartIn(SceneNames.Game(1, 1));
        _lives = GamePieces.Lives();
        var piece = new SceneObject("Piece");
        piece.AddComponent<SpriteRenderer>();
        // The child with its own renderer is there so that greying can be checked on the whole
        // piece and not just its top object.
        new SceneObject("Part", piece.Transform).AddComponent<SpriteRenderer>();
        piece.Transform.Position = _home;
        using (ConstructionScope.Begin())
        {
            _game = new SceneObject("Game").AddComponent<OnePiece>();
            _game.piece = piece.Transform;
            _game.lifeHUD = _lives;
            _game.goodEffect = GamePieces.Burst();
            _game._goodFXClip = new AudioClip("good", 1000, 1, 1000);
            _game._badFXClip = new AudioClip("bad", 1000, 1, 1000);
            // The gate is opened by hand, as OnePiece has no rounds that would open it.
            _game.canClick = true;
        }
        _f.Frames();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Asks for the manager anew at each call, so after a reset it reads the new one. Sounds that
    /// have stopped are left out.
    /// </summary>
    private static List<string?> Playing() => SoundManager.getInstance().getAudibleSoundsByLayer(SoundManager.SFX).Where(s => s.isPlaying).Select(s => s.Name).ToList();

    /// <summary>
    /// A renderer without the grey component does not match the pattern, so one uncoloured part is
    /// enough to make this false.
    /// </summary>
    private bool IsGrey() => _game.piece.SceneObject.GetComponentsInChildren<SpriteRenderer>().All(r => r.SceneObject.GetComponent<ZELKGrayscale>() is { Intensity: 1f });

    [Fact]
    public void A_right_tap_says_good_click_plays_the_good_sound_pops_the_piece_and_celebrates_there_until_done()
    {
        var size = _game.piece.LocalScale;
        _game.Right(celebrate: true);
        // After three frames the answer is under way: the sound plays, the piece has changed size
        // and the burst stands on it, but the callback has not come yet.
        _f.Frames(3);

        Assert.Equal(1, _f.Count("Good click!"));
        Assert.Equal(["good"], Playing());
        Assert.NotEqual(size, _game.piece.LocalScale);
        var burst = Assert.Single(_f.World.AllObjects(), o => o.Name == "Burst");
        Assert.Equal(_home, burst.Transform.Position);
        Assert.Equal(0, _game.done);

        // Once the celebration is over the callback has run a single time and the piece is back to
        // its size.
        _f.Host.RunSeconds(1.5);
        Assert.Equal(1, _game.done);
        Assert.Equal(size, _game.piece.LocalScale);
    }

    [Fact]
    public void A_right_tap_without_a_celebration_is_done_at_once()
    {
        // No frame is run here, so the callback must have come inside the call itself.
        _game.Right(celebrate: false);

        Assert.Equal(1, _game.done);
        Assert.DoesNotContain(_f.World.AllObjects(), o => o.Name == "Burst");
    }

    [Theory]
    [InlineData(WrongLook.Shake)]
    [InlineData(WrongLook.Grey)]
    public void A_wrong_tap_answers_on_the_piece_plays_the_soft_sound_and_costs_one_heart(WrongLook look)
    {
        Assert.False(_game.Wrong(look));
        Assert.Equal(["bad"], Playing());
        var moved = new List<Vector3>();
        // The position is noted in ten frames one by one, since a finished shake ends at home and
        // could not be told from no movement.
        for (int i = 0; i < 10; i++)
        {
            _f.Frames(1);
            moved.Add(_game.piece.Position);
        }
        _f.Host.RunSeconds(1);

        Assert.Equal(1, _f.Count("Bad click!"));
        Assert.Equal(4, _lives.currentLifes);
        // A shake moves the piece and brings it home; a grey-out keeps it grey, in place, until the round gives it back.
        Assert.Equal(look == WrongLook.Shake, moved.Any(p => p != _home));
        Assert.Equal(_home, _game.piece.Position);
        Assert.Equal(look == WrongLook.Grey, IsGrey());
        _game.Uncolour();
        // Passes whether the grey component has been removed or only set to 0.
        Assert.All(_game.piece.SceneObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.False(r.SceneObject.GetComponent<ZELKGrayscale>() is { Intensity: > 0f }));
        Assert.True(_game.Takes(MouseEventType.CLICK));
    }

    [Fact]
    public void The_last_heart_answers_the_tap_first_then_ends_the_game_badly_and_nothing_is_taken_after_the_end()
    {
        // Four of the five hearts are taken first, so the next wrong choice is the last one.
        for (int i = 0; i < 4; i++) _lives.decreaseLifes();

        Assert.True(_game.Wrong(WrongLook.Shake));
        _f.Frames(2);

        // Other log lines are filtered out, so the comparison fixes the order of the two: the
        // answer to the tap, then the end.
        var texts = _f.Texts(LogKind.Log).Where(t => t is "Bad click!" or "END GAME BAD!").ToList();
        Assert.Equal(["Bad click!", "END GAME BAD!"], texts);
        Assert.True(_game.gameIsDead);
        Assert.False(_game.canClick);
        Assert.Equal(new GameId(1, 1).OutroMovie(false), MovieConfig.lastInstance!.targetMovie);
        // Even with the gate opened again by hand, a game that has ended must refuse the click.
        _game.canClick = true;
        Assert.False(_game.Takes(MouseEventType.CLICK));
    }

    [Theory]
    [InlineData(MouseEventType.CLICK, true, FadeState.INVISIBLE, true)]
    [InlineData(MouseEventType.DOWN, true, FadeState.INVISIBLE, false)]
    [InlineData(MouseEventType.ENTER, true, FadeState.INVISIBLE, false)]
    [InlineData(MouseEventType.CLICK, false, FadeState.INVISIBLE, false)]
    [InlineData(MouseEventType.CLICK, true, FadeState.IN_TRANSITION, false)]
    [InlineData(MouseEventType.CLICK, true, FadeState.VISIBLE, false)]
    public void The_gate_takes_only_clicks_while_open_and_the_board_is_uncovered(MouseEventType type, bool open, FadeState fade, bool taken)
    {
        // The state is written straight into the fade that the game has just made, so each case is
        // tested without waiting for a transition. Of the six cases only a click with an open gate
        // and an invisible fade is taken.
        _game.Fade().currentState = fade;
        _game.canClick = open;

        Assert.Equal(taken, _game.Takes(type));
    }

    [Fact]
    public void The_fade_between_rounds_covers_the_board_in_the_game_s_soft_colour_not_black()
    {
        _game.fadeColour = new Color(1f, 0.95f, 0.8f, 1f);
        var fade = _game.Fade();
        fade.FadeInOut(0.1f, 0.2f);
        // At 0.15 seconds the first 0.1 seconds have passed and the cover is fully visible, so its
        // colour can be read without blending.
        _f.Host.RunSeconds(0.15);

        Assert.Equal(FadeState.VISIBLE, fade.CurrentState);
        Assert.Equal(new Color(1f, 0.95f, 0.8f, 1f), fade.sRenderer!.Color);
    }

    [Fact]
    public void The_sounds_follow_a_sound_manager_reset_in_the_middle_of_the_game()
    {
        // The game had its sounds before the reset; the right choice afterwards must still be
        // heard through the new manager.
        SoundManager.reset();
        _game.Right(celebrate: false);

        Assert.Equal(["good"], Playing());
    }

    [Theory]
    [InlineData("c9o9g.mp4", "c9o9g.mp4")]
    [InlineData("", null)]
    public void The_outro_is_the_one_the_plan_names_or_the_game_s_own(string named, string? played)
    {
        _game.goodOutro = named;
        _game.die(1);

        // A null in the case means that no name was given in the plan, and the expected movie is
        // then worked out from the game's id.
        Assert.Equal(played ?? new GameId(1, 1).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
    }

    [Fact]
    public void A_game_in_a_scene_that_is_no_game_s_logs_one_error_and_opens_no_movie()
    {
        _f.World.Scenes.Register(SceneNames.Interface, _ => { });
        // Moves from the game scene made by the constructor to one whose name gives no game id, so
        // no outro can be worked out. The error must name that scene.
        _f.World.Scenes.Load(SceneNames.Interface);
        _f.Frames();
        var game = new SceneObject("Game").AddComponent<OnePiece>();

        game.die(1);

        Assert.Null(MovieConfig.lastInstance);
        Assert.Contains("\"Interface\"", Assert.Single(_f.Texts(LogKind.Error)));
    }

    private static Dictionary<string, IReadOnlyDictionary<string, int>> Table(params (string Level, int Rounds)[] rows) =>
        rows.ToDictionary(r => r.Level, r => (IReadOnlyDictionary<string, int>)new Dictionary<string, int> { ["rounds"] = r.Rounds });

    [Theory]
    [InlineData(DificultyLevel.Medie, "medie", 3, false)]
    [InlineData(DificultyLevel.Mare, "mare", 5, false)]
    [InlineData(7, "medie", 3, false)]
    public void The_level_is_the_selected_row_and_a_stored_value_that_is_no_level_reads_as_medie(int selected, string name, int rounds, bool error)
    {
        // The value 7 is no level: medie is played and no error is logged, unlike a mare row that
        // is missing or unusable.
        DificultyLevel.SelectedDifficulty = selected;
        _game.levels = Table(("medie", 3), ("mare", 5));

        var level = _game.Choose(_ => null);

        Assert.Equal((name, rounds), (level.Name, level.Rounds(0)));
        Assert.Equal(error, _f.Texts(LogKind.Error).Any());
    }

    [Theory]
    [InlineData(false, "no row \"mare\"")]
    [InlineData(true, "rounds 0")]
    public void A_mare_row_missing_or_unplayable_plays_medie_after_one_error_naming_the_game_and_the_value(bool rowGiven, string named)
    {
        DificultyLevel.SelectedDifficulty = DificultyLevel.Mare;
        _game.levels = rowGiven ? Table(("medie", 3), ("mare", 0)) : Table(("medie", 3));

        // The callback returns the reason why a row cannot be played, or null if it can. The mare
        // row with 0 rounds reads as 0 even though 3 is passed to Rounds, so it is refused and
        // medie with its 3 rounds is taken.
        var level = _game.Choose(l => l.Rounds(3) < 1 ? "rounds " + l.Rounds(3) : null);

        Assert.Equal(("medie", 3), (level.Name, level.Rounds(0)));
        var error = Assert.Single(_f.Texts(LogKind.Error));
        Assert.Contains(nameof(OnePiece), error);
        Assert.Contains(named, error);
    }
}
