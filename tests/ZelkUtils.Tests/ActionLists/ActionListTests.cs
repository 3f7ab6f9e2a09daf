/*
 * Exercises the action lists that order a chapter's movies and games: parsing targets into
 * elements, finding and moving the current action, and processing it. Processing either changes
 * scene through a navigation event, replaces the movie record while a video scene is already open,
 * or falls back to the main interface when the list has run out. Tests that process actions first
 * call StartIn, which opens a scene and begins recording navigation events. Chapters, the
 * navigation system and the last movie record are reached through static members, so the tests
 * rely on a fresh state at their start.
 */
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.CapitolInterface;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.ActionLists;

public sealed class ActionListTests : IDisposable
{
    private readonly Fixture _f = new();
    /// <summary>
    /// Counts how often each scene registered in the constructor was built, which tells a scene
    /// left open from one loaded again.
    /// </summary>
    private readonly Dictionary<string, int> _builds = new();
    // Snapshots: the navigator marks the event it handled as complete.
    private readonly List<(EventType type, NavigationTargetType targetType, string navigationTarget)> _started = new();

    public ActionListTests()
    {
        // The builders put nothing into the scenes: the tests look only at the active scene's name
        // and the build count.
        foreach (var name in new[] { "Interface", "VideoPlayer", "AndroidVideoPlayer", "DifficultySelector", "cap1game1", "cap1game2" })
            _f.World.Scenes.Register(name, _ => _builds[name] = _builds.GetValueOrDefault(name) + 1);
    }

    public void Dispose() => _f.Dispose();

    private void StartIn(string scene)
    {
        _f.Start(scene);
        // Subscribed after the scene has started, so only later navigation is recorded.
        NavigationEventSystem.getInstance().NavigationStartEvent += p => _started.Add((p.type, p.targetType, p.navigationTarget));
    }

    private static InterfaceAction Movie(string target, ActionSubType sub = ActionSubType.PART) => new(ActionType.MOVIE, target, sub);

    private static InterfaceAction Game(string target, ActionSubType sub = ActionSubType.NONE) => new(ActionType.GAME, target, sub);

    private static InterfaceAction None() => new(ActionType.NONE, "", ActionSubType.NONE);

    private static ActionList Chapter(params InterfaceAction[] actions) => new(actions.ToList());

    /// <summary>
    /// The id comes from the digits that end the target, not from the chapter number: "cap1part2"
    /// gives 2, "songs007" gives 7, and "cap2gameX" gives -1 despite its inner 2. Eleven nines
    /// would overflow an int and come out as 999999999. Only a MOVIE with sub-type PART is a
    /// LESSON; the other cases here are GAME.
    /// </summary>
    [Theory]
    [InlineData(ActionType.MOVIE, ActionSubType.PART, "cap1part2", CapElementType.LESSON, 2)]
    [InlineData(ActionType.MOVIE, ActionSubType.NONE, "cap1part2", CapElementType.GAME, 2)]
    [InlineData(ActionType.MOVIE, ActionSubType.GAME_INTRO, "c1i3", CapElementType.GAME, 3)]
    [InlineData(ActionType.GAME, ActionSubType.NONE, "cap1game12", CapElementType.GAME, 12)]
    [InlineData(ActionType.GAME, ActionSubType.PART, "cap1game3", CapElementType.GAME, 3)]
    [InlineData(ActionType.JUMPER, ActionSubType.NONE, "songs007", CapElementType.GAME, 7)]
    [InlineData(ActionType.GAME, ActionSubType.GAME_DIFICULTY, "cap2gameX", CapElementType.GAME, -1)]
    [InlineData(ActionType.MOVIE, ActionSubType.PART, "", CapElementType.LESSON, -1)]
    [InlineData(ActionType.GAME, ActionSubType.NONE, "cap99999999999", CapElementType.GAME, 999999999)]
    public void Targets_parse_to_elements(ActionType type, ActionSubType sub, string target, CapElementType elementType, int id)
    {
        var element = new InterfaceAction(type, target, sub).parseName();
        Assert.NotNull(element);
        Assert.Equal((elementType, id), (element.getElementType(), element.getElementID()));
    }

    [Theory]
    [InlineData(ActionType.NONE, ActionSubType.NONE, "cap1part2")]
    [InlineData(ActionType.MOVIE, ActionSubType.NON_VISUAL, "cap1part2")]
    [InlineData(ActionType.GAME, ActionSubType.NON_VISUAL, "cap1game2")]
    public void Placeholders_and_non_visual_actions_have_no_element_and_are_never_matched(ActionType type, ActionSubType sub, string target)
    {
        var action = new InterfaceAction(type, target, sub);
        Assert.Null(action.parseName());
        Assert.Null(new InterfaceActionNameParser().parse(action));

        var list = Chapter(action);
        // Id 2 is what these targets would parse to, so a match would be found here under one of
        // the two types if the action were not excluded.
        foreach (var elementType in new[] { CapElementType.LESSON, CapElementType.GAME })
        {
            // A failed search throws instead of returning null, unlike getActionAt with an index
            // out of range.
            var e = Assert.Throws<InvalidOperationException>(() => list.getActionFromElement(new VirtualElement(elementType, 2)));
            Assert.Equal("Could not find action with same definition as element!", e.Message);
        }
    }

    [Fact]
    public void A_missing_parser_is_created_on_first_use()
    {
        var action = Movie("cap3part4");
        // The parser is a replaceable property; parseName fills it in when it is null, so clearing
        // it does no harm.
        action.nameParser = null;
        Assert.Equal(4, action.parseName()!.getElementID());
        Assert.IsType<InterfaceActionNameParser>(action.nameParser);
    }

    /// <summary>
    /// Both type and id must agree, and the test compares in both directions. Two ids of -1 count
    /// as equal, so elements of one type whose targets had no number match each other.
    /// </summary>
    [Theory]
    [InlineData(CapElementType.LESSON, 2, CapElementType.LESSON, 2, true)]
    [InlineData(CapElementType.LESSON, 2, CapElementType.GAME, 2, false)]
    [InlineData(CapElementType.GAME, 2, CapElementType.GAME, 3, false)]
    [InlineData(CapElementType.GAME, -1, CapElementType.GAME, -1, true)]
    public void Elements_match_on_type_and_id(CapElementType ta, int ia, CapElementType tb, int ib, bool same)
    {
        Assert.Equal(same, new VirtualElement(ta, ia).isSameElementMetadata(new VirtualElement(tb, ib)));
        Assert.Equal(same, new VirtualElement(tb, ib).isSameElementMetadata(new VirtualElement(ta, ia)));
    }

    [Fact]
    public void Elements_find_the_first_matching_action_and_make_it_current()
    {
        var list = Chapter(Movie("cap1part1"), Game("cap1game1"), Movie("cap1part2"), Game("cap1game2"), Movie("c1o2", ActionSubType.GAME_INTRO));

        // Two actions parse to GAME 2: the game at index 3 and the intro movie at index 4. The
        // earlier one wins.
        Assert.Same(list.actions[3], list.getActionFromElement(new VirtualElement(CapElementType.GAME, 2)));
        list.setCurrentActionFromElement(new VirtualElement(CapElementType.LESSON, 2));
        Assert.Equal(2, list.currentIndex);
        Assert.Same(list.actions[2], list.CurrentAction);
        Assert.Throws<InvalidOperationException>(() => list.setCurrentActionFromElement(new VirtualElement(CapElementType.LESSON, 3)));
        // The failed search above threw before changing the position, so the list still stands at
        // index 2.
        Assert.Equal(2, list.currentIndex);
    }

    [Fact]
    public void Positions_next_and_lookups()
    {
        var list = Chapter(Movie("cap1part1"), Game("cap1game1"));
        Assert.Equal(0, list.currentIndex);
        Assert.True(list.NextAction());
        Assert.Equal(1, list.currentIndex);
        // At the last action NextAction returns false and leaves the position alone, so it can be
        // called repeatedly.
        Assert.False(list.NextAction());
        Assert.Equal(1, list.currentIndex);

        list.currentIndex = 7;
        // A position past the end resolves to the last action, here index 1 of two, while
        // getActionAt returns null for indexes outside the list.
        Assert.Same(list.actions[1], list.CurrentAction);
        Assert.Null(list.getActionAt(2));
        Assert.Null(list.getActionAt(-1));
        Assert.Same(list.actions[0], list.getActionAt(0));
        list.Reset();
        Assert.Equal(0, list.currentIndex);
        // An empty chapter has no last action to fall back to, so the result is null.
        Assert.Null(Chapter().CurrentAction);
    }

    [Fact]
    public void Chapters_are_registered_in_order_and_chosen_by_index()
    {
        // The registry is static, so this holds only if nothing registered by another test is left
        // in it.
        Assert.Empty(ActionList.chapters);
        Assert.Equal(-1, ActionList.currentChapterIndex);
        // An index of -1, meaning no chapter chosen, throws; an index past the end, such as 2 with
        // two chapters, gives null, as checked below.
        Assert.Throws<InvalidOperationException>(() => ActionList.currentChapter);

        // The return value is the index of the new chapter, ready to be used as
        // currentChapterIndex.
        Assert.Equal(0, ActionList.AddCapitol([Movie("cap1part1")]));
        Assert.Equal(1, ActionList.AddCapitol([Movie("cap2part1"), Game("cap2game1")]));

        ActionList.currentChapterIndex = 1;
        Assert.Equal(2, ActionList.currentChapter!.actions.Count);
        ActionList.currentChapterIndex = 2;
        Assert.Null(ActionList.currentChapter);
    }

    [Fact]
    public void Processing_past_the_end_rests_on_the_last_real_action_and_opens_the_main_interface()
    {
        StartIn("Empty");
        var list = Chapter(Movie("cap1part1"), Game("cap1game1"), None(), None());
        list.currentIndex = 3;

        // True asks for the next action. There is none after index 3, so the list steps back over
        // the placeholders at 3 and 2 and rests on the game at 1, without processing it.
        list.ProccessAction(true);
        _f.Frames(2);

        Assert.Equal(1, list.currentIndex);
        Assert.Equal("Interface", _f.World.Scenes.ActiveSceneName);
        Assert.Contains("Action list processing called!", _f.Texts(LogKind.Log));
        // The "Processing:" line is logged only for an action that is really carried out, so its
        // absence shows that the game was not started again.
        Assert.DoesNotContain(_f.Texts(LogKind.Log), t => t.StartsWith("Processing:"));
        Assert.Null(MovieConfig.lastInstance);
    }

    [Fact]
    public void A_chapter_of_placeholders_only_rests_on_its_first_action()
    {
        StartIn("Empty");
        var list = Chapter(None(), None());
        list.currentIndex = 1;
        list.ProccessAction(true);
        _f.Frames(2);
        // With no real action to find, the walk back stops at index 0 and the main interface still
        // opens.
        Assert.Equal(0, list.currentIndex);
        Assert.Equal("Interface", _f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_placeholder_as_current_action_does_nothing()
    {
        StartIn("Empty");
        var list = Chapter(Movie("cap1part1"), None(), Game("cap1game1"));
        list.currentIndex = 1;

        // False processes the current action without advancing. A placeholder is not skipped in
        // favour of the game after it: position, scene and movie record stay as they were.
        list.ProccessAction(false);
        _f.Frames(2);

        Assert.Equal(1, list.currentIndex);
        Assert.Empty(_started);
        Assert.Null(MovieConfig.lastInstance);
        Assert.Equal("Empty", _f.World.Scenes.ActiveSceneName);
        Assert.DoesNotContain(_f.Texts(LogKind.Log), t => t.StartsWith("Processing:"));
    }

    [Theory]
    [InlineData(ActionType.GAME, ActionSubType.NONE, "cap1game2", NavigationTargetType.GAME, "cap1game2")]
    [InlineData(ActionType.JUMPER, ActionSubType.NONE, "cap1game1", NavigationTargetType.GAME, "cap1game1")]
    [InlineData(ActionType.GAME, ActionSubType.GAME_DIFICULTY, "cap1game2", NavigationTargetType.GAME_DIFICULTY, "DifficultySelector")]
    public void Game_actions_open_their_scene_through_a_navigation_event(ActionType type, ActionSubType sub, string target, NavigationTargetType navType, string scene)
    {
        StartIn("Empty");
        var list = Chapter(Movie("cap1part1"), new InterfaceAction(type, target, sub));

        // The list starts at index 0, so advancing lands on the action under test at index 1.
        list.ProccessAction(true);
        _f.Frames(2);

        var nav = Assert.Single(_started);
        // The event carries the game's own target even when the scene that opens is the difficulty
        // selector, so the chosen game is not lost on the way.
        Assert.Equal((EventType.START, navType, target), nav);
        Assert.Equal(scene, _f.World.Scenes.ActiveSceneName);
        Assert.Contains("Processing:" + target + " - " + type + " - " + sub, _f.Texts(LogKind.Log));
        Assert.Null(MovieConfig.lastInstance);
    }

    [Theory]
    [InlineData(ActionSubType.PART, true)]
    [InlineData(ActionSubType.NONE_BLOCKING_OUTRO, false)]
    public void A_movie_action_leaves_its_record_and_opens_the_video_scene(ActionSubType sub, bool controls)
    {
        StartIn("Empty");
        var list = Chapter(Movie("cap1part2", sub));

        list.ProccessAction(false);

        // Read before any frame is stepped: the record must exist by the time ProccessAction
        // returns, because the video scene opens only afterwards.
        var config = MovieConfig.lastInstance;
        Assert.NotNull(config);
        // The action names the movie without an extension; ".mp4" is added when the record is
        // made.
        Assert.Equal("cap1part2.mp4", config.targetMovie);
        Assert.Equal("", config.targetScene);
        Assert.Equal("", config.prevScene);
        Assert.True(config.skipable);
        Assert.True(config.useLoadingScreen);
        Assert.Equal(controls, config.showControlUI);
        Assert.False(config.showRestartAndContinue);
        Assert.True(config.useActionListForNavigation);
        Assert.Equal(MovieType.NORMAL, config.type);
        Assert.False(config.hideBackButton);

        var nav = Assert.Single(_started);
        // The navigation target is empty because the movie's name travels in
        // MovieConfig.lastInstance instead.
        Assert.Equal((EventType.START, NavigationTargetType.MOVIE, ""), nav);
        _f.Frames(2);
        Assert.Equal("VideoPlayer", _f.World.Scenes.ActiveSceneName);
        Assert.Contains("Processing:cap1part2 - MOVIE - " + sub, _f.Texts(LogKind.Log));
    }

    [Theory]
    [InlineData("VideoPlayer")]
    [InlineData("AndroidVideoPlayer")]
    public void A_movie_processed_while_the_video_scene_is_open_plays_in_place(string videoScene)
    {
        StartIn(videoScene);
        var list = Chapter(Movie("cap1part1"), Movie("cap1part2"), Game("cap1game2"));
        // Stands for the movie now playing, so the check below proves that processing replaced the
        // record and did not merely find one missing.
        MovieConfig.Create("cap1part1.mp4");

        list.ProccessAction(true);
        _f.Frames(3);

        Assert.Equal("cap1part2.mp4", MovieConfig.lastInstance?.targetMovie);
        Assert.Empty(_started);
        Assert.Equal(videoScene, _f.World.Scenes.ActiveSceneName);
        // The one build is the start of the test; a second would mean that the scene had been
        // reloaded instead of switching movies in place.
        Assert.Equal(1, _builds[videoScene]);
        Assert.Equal(1, list.currentIndex);
    }

    [Fact]
    public void Text_form_and_clone()
    {
        Assert.Equal("cap1part2 - MOVIE - PART", Movie("cap1part2").ToString());

        var original = new CapitolList(2);
        original[0] = Movie("cap4part1");
        original[1] = Game("cap4game1", ActionSubType.GAME_DIFICULTY);
        var copy = original.Clone();

        Assert.Equal(2, copy.Length);
        for (int i = 0; i < 2; i++)
        {
            // The copy is deep: each slot holds a new action with the same text form, so changing
            // an action in one list leaves the other untouched.
            Assert.NotSame(original[i], copy[i]);
            Assert.Equal(original[i].ToString(), copy[i].ToString());
        }
    }

    [Fact]
    public void The_product_configuration_registers_a_copy_of_each_chapter()
    {
        var first = new CapitolList(2);
        first[0] = Movie("cap1part1");
        first[1] = Game("cap1game1");
        var second = new CapitolList(1);
        second[0] = Game("cap2game1");
        _f.World.Scenes.Register("Config", _ =>
        {
            var config = new SceneObject("CONFIG").AddComponent<ProductConfig>();
            // The chapters are assigned after AddComponent has returned, so the component can only
            // register them at a later point in its start-up.
            config.chapters = [first, second];
        });

        _f.Start("Config");

        Assert.Equal(2, ActionList.chapters.Count);
        Assert.Equal(["cap1part1", "cap1game1"], ActionList.chapters[0].actions.Select(a => a.target));
        Assert.Equal(["cap2game1"], ActionList.chapters[1].actions.Select(a => a.target));
        Assert.DoesNotContain(_f.Texts(LogKind.Warning), t => t.Contains("chapters"));
        // Replacing an entry in the source list must not reach the registered chapter, which would
        // happen if the two shared their storage.
        first[0] = Game("replaced");
        Assert.Equal("cap1part1", ActionList.chapters[0].actions[0].target);

        // The first scene opened again registers nothing more.
        _f.World.Scenes.Load("Config");
        _f.Frames(2);
        // The builder ran again and made a second configuration component, yet the static registry
        // still holds two chapters, not four.
        Assert.Equal(2, ActionList.chapters.Count);
    }
}
