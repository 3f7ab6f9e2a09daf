/*
 * Checks the buttons that lead from one scene to another: chapter, intro, game, close, difficulty
 * and end screen. A registered scene adds its name to _built when it is built, so a test reads
 * there where a click led, a couple of frames later. ActionList and MovieConfig.lastInstance show
 * what was chosen on the way; both are static, and the tests count on a fresh start with no
 * chapter (-1) and no movie record (null). The buttons come from the Button helper or, where a
 * controller needs several, from plain pictures.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Interface;

public sealed class ButtonTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly List<string> _built = new();

    public ButtonTests()
    {
        // A scene has to be registered here to show up in _built; Game(2, 3) is the scene
        // "cap2game3".
        foreach (var name in new[] { SceneNames.InterfaceCapitol, SceneNames.VideoPlayer, SceneNames.Interface, SceneNames.Game(2, 3) })
            _f.World.Scenes.Register(name, _ => _built.Add(name));
        _f.Start();
        // Four chapters with 4, 3, 5 and 4 games. Names count from 1 and the list from 0, so cap3
        // is chapters[2].
        ShellTestKit.Chapters(4, 3, 5, 4);
    }

    public void Dispose() => _f.Dispose();

    private T Button<T>(string name) where T : Component, new()
    {
        var button = ShellTestKit.Picture(name).AddComponent<T>();
        // The frame lets the component start, so its mouse event system is there when a test
        // dispatches a click.
        _f.Frames();
        return button;
    }

    [Fact]
    public void Chapter_button_cap3_makes_chapter_3_current_from_its_first_action_and_opens_the_chapter_interface()
    {
        // Put in the middle of the chapter first, so that the 0 checked below can only come from
        // the button.
        ActionList.chapters[2].currentIndex = 4;
        var cap3 = Button<CapButton>("cap3");

        cap3.mouseEventSystem!.dispatchMouse(MouseEventType.CLICK);
        _f.Frames(2);

        Assert.Equal(2, ActionList.currentChapterIndex);
        Assert.Equal(0, ActionList.chapters[2].currentIndex);
        Assert.Contains(SceneNames.InterfaceCapitol, _built);
    }

    /// <summary>
    /// The names fail in different ways: capX has no number, cap9 lies beyond the four chapters and
    /// cap0 before the first.
    /// </summary>
    [Theory]
    [InlineData("capX")]
    [InlineData("cap9")]
    [InlineData("cap0")]
    public void A_chapter_button_naming_no_chapter_warns_and_opens_nothing(string name)
    {
        var button = Button<CapButton>(name);

        button.openCap();
        _f.Frames(2);

        Assert.Equal(-1, ActionList.currentChapterIndex);
        Assert.DoesNotContain(SceneNames.InterfaceCapitol, _built);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_chapter_button_pressed_while_a_scene_loads_changes_nothing()
    {
        var navigator = Navigator.getInstance();
        navigator.setLoadingScreenTemplate<Navigation.TestLoadingScreen>(Navigation.TestLoadingScreen.MakeTemplate());
        navigator.LoadLevel(SceneNames.Interface);
        Assert.True(navigator.isLoading);
        // Making the button takes a frame, and the load must still be running after it for the
        // press to be turned down.
        var cap1 = Button<CapButton>("cap1");

        cap1.openCap();

        Assert.Equal(-1, ActionList.currentChapterIndex);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("cap1 pressed while a scene is loading", StringComparison.Ordinal));
    }

    [Fact]
    public void The_intro_button_warns_and_stays_when_the_intro_movie_is_missing()
    {
        var intro = Button<CapButton>(CapButton.IntroName);

        intro.openCap();
        _f.Frames(2);

        // Not even a movie record is made, so nothing is left behind that a later visit to the
        // player could pick up.
        Assert.Null(MovieConfig.lastInstance);
        Assert.DoesNotContain(SceneNames.VideoPlayer, _built);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains(IntroMovie.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_button_plays_the_games_intro_movie_and_names_the_game_as_the_scene_after_it()
    {
        var game = Button<ZivAve_CapButton>(SceneNames.Game(2, 3));

        game.mouseEventSystem!.dispatchMouse(MouseEventType.CLICK);
        _f.Frames(2);

        // The record carries the whole route: the intro to play, the game that follows it and the
        // main interface to go back to.
        var record = MovieConfig.lastInstance!;
        Assert.Equal(new GameId(2, 3).IntroMovie, record.targetMovie);
        Assert.Equal(SceneNames.Game(2, 3), record.targetScene);
        Assert.Equal(SceneNames.Interface, record.prevScene);
        Assert.True(record.showControlUI && record.hideBackButton && !record.useActionListForNavigation);
        Assert.Contains(SceneNames.VideoPlayer, _built);
    }

    /// <summary>
    /// Among the refused names, cap2game lacks a game number, cap12game3 and cap10game2 name
    /// chapters beyond the fourth, and cap1game5 asks for a fifth game where the chapter has four.
    /// </summary>
    [Theory]
    [InlineData("cap2game")]
    [InlineData("cap12game3")]
    [InlineData("cap10game2")]
    [InlineData("cap1game5")]
    [InlineData("capXgameY")]
    [InlineData("game2cap3")]
    [InlineData(SceneNames.Interface)]
    public void A_game_button_of_a_name_that_is_no_game_of_the_product_logs_one_error_and_opens_nothing(string name)
    {
        GameId.DefineChapters([4, 3, 5, 4]);
        var game = Button<ZivAve_CapButton>(name);

        game.openGame();

        Assert.Null(MovieConfig.lastInstance);
        Assert.Single(_f.Texts(LogKind.Error), t => t.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void Close_pressed_twice_navigates_once_and_the_chapter_steps_back_over_placeholders_to_the_action_before_the_game()
    {
        ActionList.currentChapterIndex = 0;
        // The chapter runs lesson, game, placeholder, lesson, game, so index 4 is its second game
        // and index 3 the lesson before it.
        ActionList.chapters[0].currentIndex = 4;
        var close = Button<GameCloseButton>("Close");

        close.handleCloseGame(null, MouseEventType.CLICK);
        close.handleCloseGame(null, MouseEventType.CLICK);
        _f.Frames(2);

        // One step back gives 3; had the second press counted too, the index would be lower.
        Assert.Equal(3, ActionList.chapters[0].currentIndex);
        Assert.Single(_built, SceneNames.InterfaceCapitol);
        Assert.False(close.canExit);
    }

    [Fact]
    public void A_second_difficulty_click_does_nothing_and_the_older_group_is_1()
    {
        ActionList.currentChapterIndex = 1;
        ActionList.chapters[1].currentIndex = 0;
        var medie = ShellTestKit.Picture("medie");
        var mare = ShellTestKit.Picture("mare");
        var selector = new SceneObject("Selector").AddComponent<DificultySelector>();
        selector.medieButton = medie;
        selector.mareButton = mare;
        _f.Frames();

        // The older group is clicked first. If the second click counted, the difficulty would no
        // longer be 1 and the chapter would have moved on past index 1.
        mare.GetComponent<MouseEventSystem>()!.dispatchMouse(MouseEventType.CLICK);
        medie.GetComponent<MouseEventSystem>()!.dispatchMouse(MouseEventType.CLICK);

        Assert.Equal(1, DificultyLevel.SelectedDifficulty);
        Assert.Equal(1, ActionList.chapters[1].currentIndex);
        Assert.True(selector.clicked);
    }

    [Theory]
    [InlineData("Restart", "cap2game3")]
    [InlineData("Continue", SceneNames.InterfaceCapitol)]
    public void The_end_screen_continues_to_the_chapter_interface_or_restarts_the_game_it_follows(string pressed, string opened)
    {
        // Remembered before the control exists, because Restart takes its scene, cap2game3, from
        // here.
        GameControl.RememberOutroOf(SceneNames.Game(2, 3));
        var go = ShellTestKit.Picture("Continue");
        var again = ShellTestKit.Picture("Restart");
        // Both buttons are assigned inside the scope, and the click comes right after it with no
        // frame between, so the control must be listening once the scope closes.
        using (ConstructionScope.Begin())
        {
            var c = new SceneObject("Control").AddComponent<GameControl>();
            c.continueButton = go;
            c.restartButton = again;
        }

        (pressed == "Restart" ? again : go).GetComponent<MouseEventSystem>()!.dispatchMouse(MouseEventType.CLICK);
        _f.Frames(2);

        // The whole list is compared, so the other button's scene must not have been built as
        // well.
        Assert.Equal([opened], _built);
        Assert.Equal(ZelkUtils.Interface.Events.NavigationTargetType.CAPITOL, Navigator.getInstance().currentNavParam!.targetType);
    }
}
