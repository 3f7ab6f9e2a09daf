/*
 * Checks what a game leaves behind when it ends: the movie settings, the scene that opens next,
 * the end event and the position in the chapter. The constructor registers scenes whose loaders
 * only note their names, so a test sees which scene was really opened. InGame starts a scene and
 * adds the game to it; the test then calls die with a state and reads MovieConfig.lastInstance.
 * Tests that play inside a chapter must fill ActionList and choose the current chapter before the
 * game ends, because the end looks there for the way on.
 */
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Games;

public sealed class GameEndTests : IDisposable
{
    private readonly Fixture _f = new();
    /// <summary>
    /// Names of the scenes loaded, in load order. Tests compare the whole list, so a second or a
    /// wrong load fails too.
    /// </summary>
    private readonly List<string> _loaded = new();

    public GameEndTests()
    {
        foreach (var name in new[] { SceneNames.Game(3, 1), SceneNames.Game(2, 12), SceneNames.VideoPlayer, SceneNames.Outro, SceneNames.Interface })
            _f.World.Scenes.Register(name, _ => _loaded.Add(name));
    }

    public void Dispose() => _f.Dispose();

    private T InGame<T>(string scene) where T : Component, new()
    {
        _f.Start(scene);
        // Drops whatever starting the scene noted. Without this, waiting for a first load could
        // stop at once, on the game's own scene.
        _loaded.Clear();
        return new SceneObject("Game").AddComponent<T>();
    }

    /// <summary>
    /// Only state 1 gives the good outro. The row with 7 shows that a state other than 0 and 1 is
    /// taken as a bad end.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void A_chapter_game_leaves_its_outro_and_opens_the_video_scene(int state, bool good)
    {
        var game = InGame<ZivAve_MainGameScript>(SceneNames.Game(3, 1));
        int? ended = null;
        game.GameEnded += s => ended = s;

        game.die(state);
        _f.FramesUntil(() => _loaded.Count > 0);

        var config = MovieConfig.lastInstance!;
        Assert.Equal(new GameId(3, 1).OutroMovie(good), config.targetMovie);
        // With no chapter open, the movie leads to the main interface and keeps the game's scene
        // as the previous one.
        Assert.Equal((SceneNames.Interface, SceneNames.Game(3, 1)), (config.targetScene, config.prevScene));
        Assert.True(config.skipable && config.useLoadingScreen && config.showControlUI && config.showRestartAndContinue && config.hideBackButton);
        Assert.False(config.useActionListForNavigation);
        Assert.Equal(MovieType.NORMAL, config.type);
        Assert.Equal([SceneNames.VideoPlayer], _loaded);
        // The event carries the state as it was given to die: 7 arrives as 7, although its movie
        // is the same as for 0.
        Assert.Equal(state, ended);
    }

    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(2, 12, false)]
    public void A_chapter_game_its_chapter_opened_plays_its_outro_on_the_placeholder_and_goes_on_with_the_chapter(int chapter, int number, bool byThisGame)
    {
        var opened = SceneNames.Game(chapter, number);
        ActionList.AddCapitol(
        [
            new InterfaceAction(ActionType.MOVIE, "cap3part1", ActionSubType.PART),
            new InterfaceAction(ActionType.GAME, opened, ActionSubType.NONE),
            new InterfaceAction(ActionType.NONE, "", ActionSubType.NONE),
            new InterfaceAction(ActionType.MOVIE, "cap3part2", ActionSubType.PART),
        ]);
        ActionList.currentChapterIndex = 0;
        // Entry 1 is the game action. If it names this game's scene, the end moves the index to 2,
        // the NONE placeholder that the outro plays on; with the scene of game (2, 12) the index
        // stays 1.
        ActionList.currentChapter!.currentIndex = 1;
        var game = InGame<ZivAve_MainGameScript>(SceneNames.Game(3, 1));

        game.die(1);
        _f.FramesUntil(() => _loaded.Count > 0);

        var config = MovieConfig.lastInstance!;
        Assert.Equal(new GameId(3, 1).OutroMovie(true), config.targetMovie);
        Assert.Equal([SceneNames.VideoPlayer], _loaded);
        // Another game's action is not this game's chapter: the main interface follows, and the chapter stays.
        Assert.Equal(byThisGame, config.useActionListForNavigation);
        Assert.Equal(byThisGame ? (SceneNames.InterfaceCapitol, "") : (SceneNames.Interface, SceneNames.Game(3, 1)), (config.targetScene, config.prevScene));
        Assert.Equal(byThisGame ? 2 : 1, ActionList.currentChapter!.currentIndex);
        Assert.True(config.showRestartAndContinue && config.hideBackButton);
    }

    [Fact]
    public void Only_the_first_end_counts()
    {
        var game = InGame<ZivAve_MainGameScript>(SceneNames.Game(3, 1));
        int ends = 0;
        game.GameEnded += _ => ends++;

        game.die(1);
        // The second call uses the opposite state, so if it took effect the movie would change to
        // the bad outro.
        game.die(0);

        Assert.Equal(new GameId(3, 1).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(1, ends);
        Assert.Contains("Cannot call die more than 1 time!!!", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void A_framework_game_plays_its_outro_inside_the_chapter_and_moves_the_chapter_on()
    {
        ActionList.AddCapitol([new InterfaceAction(ActionType.GAME, SceneNames.Game(2, 12), ActionSubType.NONE), new InterfaceAction(ActionType.NONE, "", ActionSubType.NONE)]);
        ActionList.AddCapitol([new InterfaceAction(ActionType.GAME, SceneNames.Game(2, 12), ActionSubType.NONE)]);
        // Selects the second chapter, which has a single action and nothing after it. The first
        // chapter holds the same game, so a lookup by scene name alone could pick the wrong one.
        ActionList.currentChapterIndex = 1;
        var game = InGame<MainGameScript>(SceneNames.Game(2, 12));

        game.die(1);
        game.die(1);

        var config = MovieConfig.lastInstance!;
        Assert.Equal(new GameId(2, 12).OutroMovie(true), config.targetMovie);
        Assert.Equal((SceneNames.InterfaceCapitol, ""), (config.targetScene, config.prevScene));
        Assert.True(config.useActionListForNavigation && config.showRestartAndContinue);
        Assert.False(config.showControlUI || config.hideBackButton);
        // Past its only action the chapter is over: the main interface is asked for.
        Assert.Equal(0, ActionList.currentChapter!.currentIndex);
        Assert.Contains("Loading:" + SceneNames.Interface, _f.Texts(LogKind.Log));
        // Two calls of die give this warning exactly once: the first call is the real end and only
        // the second is refused.
        Assert.Single(_f.Texts(LogKind.Warning), "Cannot call die more than 1 time!!!");
    }
}
