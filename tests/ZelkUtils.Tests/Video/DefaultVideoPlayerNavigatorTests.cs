/*
 * Checks where the default navigator leads after a movie ends, is skipped, restarted or left. A
 * test puts a record into the navigator's config, optionally sets up a chapter with Chapter, runs
 * one operation and then looks at the active scene, the chapter's index or the navigation events.
 * With useActionListForNavigation off the record's scene names decide; with it on the chapter's
 * action list does. The constructor subscribes to the event system before the navigator is
 * created, so _started and _completed hold what was announced during the test.
 */
using ZelkEngine;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Video;

public sealed class DefaultVideoPlayerNavigatorTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly List<(EventType Type, NavigationTargetType Target, string Name)> _started = new();
    private readonly List<NavigationTargetType> _completed = new();
    private readonly DefaultVideoPlayerNavigator _nav;

    public DefaultVideoPlayerNavigatorTests()
    {
        // The scenes have empty bodies because only their names matter. Names left out here, such
        // as cap9game9, serve as scenes that do not exist.
        foreach (var name in new[] { "Interface", "Interface_Capitol", "VideoPlayer", "cap1game1", "cap1game2" })
            _f.World.Scenes.Register(name, _ => { });
        _f.Start("VideoPlayer");
        var events = NavigationEventSystem.getInstance();
        events.NavigationStartEvent += p => _started.Add((p.type, p.targetType, p.navigationTarget));
        events.NavigationCompleteEvent += p => _completed.Add(p.targetType);
        _nav = new SceneObject("Player").AddComponent<DefaultVideoPlayerNavigator>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The defaults name two different games, so the scene reached tells whether the target or the
    /// previous scene was used.
    /// </summary>
    private static MovieConfig Record(bool actionList, string? target = "cap1game1", string? prev = "cap1game2", bool loadingScreen = true) =>
        new()
        {
            targetMovie = "c1o1g.mp4",
            targetScene = target,
            prevScene = prev,
            useActionListForNavigation = actionList,
            useLoadingScreen = loadingScreen,
        };

    /// <summary>Chapter 1: a lesson movie, a game, its outro, another lesson movie; positioned at <paramref name="index"/>.</summary>
    private static ActionList Chapter(int index, ActionSubType gameSubType = ActionSubType.NONE)
    {
        // The indexes used by the tests are 0 for the first lesson movie, 1 for the game, 2 for
        // its outro and 3 for the second lesson movie.
        ActionList.AddCapitol(
        [
            new InterfaceAction(ActionType.MOVIE, "cap1part1", ActionSubType.PART),
            new InterfaceAction(ActionType.GAME, "cap1game1", gameSubType),
            new InterfaceAction(ActionType.MOVIE, "c1o1g", ActionSubType.NONE),
            new InterfaceAction(ActionType.MOVIE, "cap1part2", ActionSubType.PART),
        ]);
        ActionList.currentChapterIndex = 0;
        var chapter = ActionList.chapters[0];
        chapter.currentIndex = index;
        return chapter;
    }

    /// <summary>
    /// Waits for the navigator to finish, then runs ten more frames so that a load made past the
    /// navigator is also complete before the name is read.
    /// </summary>
    private string SceneAfterLoad()
    {
        Assert.True(_f.FramesUntil(() => !Navigator.getInstance().isLoading), "the load ends");
        _f.Frames(10);
        return _f.World.Scenes.ActiveSceneName;
    }

    [Theory]
    [InlineData("videoDone", "cap1game1")]
    [InlineData("doContinue", "cap1game1")]
    [InlineData("doSkip", "cap1game1")]
    [InlineData("goBack", "cap1game2")]
    [InlineData("doRestart", "cap1game2")]
    public void Without_the_action_list_the_record_names_the_scene(string operation, string expected)
    {
        _nav.config = Record(actionList: false);
        Call(operation);
        Assert.Equal(expected, SceneAfterLoad());
        // The scene is reached without a start event, which is announced for moves made through
        // the action list, as the restart and back tests show.
        Assert.Empty(_started);
    }

    /// <summary>
    /// Both scene names in the record are unregistered, so forward and backward operations each
    /// have to fall back. An open chapter makes the fallback its own interface, and no chapter
    /// makes it the main one.
    /// </summary>
    [Theory]
    [InlineData("videoDone", false, "Interface")]
    [InlineData("doSkip", false, "Interface")]
    [InlineData("goBack", false, "Interface")]
    [InlineData("doRestart", false, "Interface")]
    [InlineData("doSkip", true, "Interface_Capitol")]
    [InlineData("goBack", true, "Interface_Capitol")]
    public void A_scene_that_does_not_exist_leads_to_the_chapter_interface_or_the_main_interface(string operation, bool inChapter, string expected)
    {
        if (inChapter) ActionList.AddCapitol([new InterfaceAction(ActionType.GAME, "cap9game9", ActionSubType.NONE)]);
        // An index of -1 stands for no open chapter; 0 is the chapter added just above.
        ActionList.currentChapterIndex = inChapter ? 0 : -1;
        _nav.config = Record(actionList: false, target: "cap9game9", prev: "cap9game8");
        Call(operation);
        Assert.Equal(expected, SceneAfterLoad());
        Assert.Contains(_f.Texts(LogKind.Warning), w => w.StartsWith("There is no scene \"cap9game", StringComparison.Ordinal));
    }

    /// <summary>
    /// The direct load leaves isLoading false and raises no complete event, so code that waits for
    /// that event gets none on this path.
    /// </summary>
    [Fact]
    public void Without_the_loading_screen_the_scene_loads_directly_past_the_navigator()
    {
        _nav.config = Record(actionList: false, loadingScreen: false);
        _nav.videoDone();

        Assert.Contains(_f.Logs, e => e.Text == "Loading cap1game1 NORMAL");
        Assert.False(Navigator.getInstance().isLoading);
        Assert.Equal("cap1game1", SceneAfterLoad());
        Assert.Empty(_completed);
    }

    /// <summary>
    /// The index still stands on the game, whose subtype NONE makes the outro hold. The end of the
    /// movie must neither move the chapter nor change the scene, because the choice is left to the
    /// end screen.
    /// </summary>
    [Fact]
    public void A_game_outro_waits_on_its_end_screen_while_the_game_holds_the_chapter()
    {
        var chapter = Chapter(index: 1);
        _nav.config = Record(actionList: true, target: "", prev: "");
        _nav.videoDone();
        _f.Frames(5);

        Assert.Equal(1, chapter.currentIndex);
        Assert.Empty(_started);
        Assert.Equal("VideoPlayer", _f.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// From the game at index 1, the end of the movie moves on only with NONE_BLOCKING_OUTRO, while
    /// a skip moves on with NONE too. From the outro at index 2 the end leads to the lesson movie
    /// at 3.
    /// </summary>
    [Theory]
    [InlineData("videoDone", 1, ActionSubType.NONE_BLOCKING_OUTRO, 2)]
    [InlineData("doContinue", 1, ActionSubType.NONE_BLOCKING_OUTRO, 2)]
    [InlineData("doSkip", 1, ActionSubType.NONE, 2)]
    [InlineData("videoDone", 2, ActionSubType.NONE, 3)]
    public void With_the_action_list_the_chapter_moves_on(string operation, int index, ActionSubType gameSubType, int next)
    {
        var chapter = Chapter(index, gameSubType);
        _nav.config = Record(actionList: true, target: "", prev: "");
        Call(operation);

        Assert.Equal(next, chapter.currentIndex);
        // The next action is a movie: its record waits in the mailbox, and the open video scene takes it in place.
        Assert.Equal(chapter.actions[next].target + ".mp4", MovieConfig.Consume()?.targetMovie);
        Assert.Empty(_started);
    }

    /// <summary>
    /// With an empty previous scene, restart steps the chapter back from the outro at 2 to the game
    /// at 1 and starts that action, which is why a start event is seen here.
    /// </summary>
    [Fact]
    public void Restart_without_a_previous_scene_plays_the_game_again()
    {
        var chapter = Chapter(index: 2);
        _nav.config = Record(actionList: true, target: "", prev: "");
        _nav.doRestart();

        Assert.Equal(1, chapter.currentIndex);
        Assert.Equal([(EventType.START, NavigationTargetType.GAME, "cap1game1")], _started);
        Assert.Equal("cap1game1", SceneAfterLoad());
    }

    /// <summary>
    /// The record names cap1game2 as its previous scene, yet with the action list on the chapter
    /// interface must win.
    /// </summary>
    [Fact]
    public void Back_during_an_action_list_movie_opens_the_chapter_interface_whatever_the_previous_scene()
    {
        Chapter(index: 0);
        _nav.config = Record(actionList: true, prev: "cap1game2");
        _nav.goBack();

        Assert.Equal([(EventType.START, NavigationTargetType.CAPITOL, "")], _started);
        Assert.Equal("Interface_Capitol", SceneAfterLoad());
    }

    /// <summary>
    /// Maps the names in the inline data to methods; an unknown name throws, so a mistyped row
    /// fails instead of testing nothing.
    /// </summary>
    private void Call(string operation)
    {
        switch (operation)
        {
            case "videoDone": _nav.videoDone(); break;
            case "doContinue": _nav.doContinue(); break;
            case "doSkip": _nav.doSkip(); break;
            case "goBack": _nav.goBack(); break;
            case "doRestart": _nav.doRestart(); break;
            default: throw new ArgumentException(operation);
        }
    }
}
