/*
 * Drives the Navigator through a headless world to check how scenes are loaded, announced and
 * covered by a loading screen. A load behind a template stretches over several frames: the screen
 * fades in, the scene is swapped, the screen fades out, and isLoading drops only at the end, so
 * tests pump frames through the fixture. Without a usable template the load is direct and finished
 * when the call returns. Start events reach the navigator through NavigationEventSystem, whose
 * instance is replaced with each scene, so listeners have to subscribe again in the scene they
 * live in.
 */
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Navigation;

public sealed class NavigatorTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly Dictionary<string, int> _builds = new();
    private readonly List<NavigationEventParams> _completed = new();

    public NavigatorTests()
    {
        foreach (var name in new[] { "A", "B", "VideoPlayer", "Interface_Capitol", "DifficultySelector", SceneNames.Game(2, 3) })
            _f.World.Scenes.Register(name, _ =>
            {
                // Counting builds lets a test prove that a refused scene was never built at all,
                // not merely that it is not the current one.
                _builds[name] = _builds.GetValueOrDefault(name) + 1;
                // Scenes that want the completion event listen in their own scene, as real scenes do.
                Navigator.getInstance();
                NavigationEventSystem.getInstance().NavigationCompleteEvent += _completed.Add;
            });
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Tests that call this get the framed load with a fade; those that take the bare instance get
    /// the direct load. With onChild the component sits on a child of the template root.
    /// </summary>
    private static Navigator WithTemplate(bool onChild = false)
    {
        var nav = Navigator.getInstance();
        nav.setLoadingScreenTemplate<TestLoadingScreen>(TestLoadingScreen.MakeTemplate(onChild));
        return nav;
    }

    /// <summary>
    /// The limit of 30 frames turns a load that gets stuck into a failed assert with a message
    /// instead of an endless loop.
    /// </summary>
    private void RunUntilIdle(Navigator nav) => Assert.True(_f.FramesUntil(() => !nav.isLoading, 30), "the load never completed");

    [Fact]
    public void Creating_the_navigator_logs_and_ties_it_to_a_manager_in_the_scene()
    {
        var nav = Navigator.getInstance();
        Assert.Same(nav, Navigator.getInstance());
        Assert.Single(_f.Texts(LogKind.Log), t => t == "Created Navigator instance!");
        Assert.NotNull(SceneObject.Find(NavigationEventManager.ObjectName)?.GetComponent<NavigationEventManager>());
        Assert.Same(NavigationEventSystem.getInstance(), nav.navigationEventSystem);
        Assert.False(nav.isLoading);
        Assert.Equal("Empty", nav.currentScene);
    }

    [Fact]
    public void Load_behind_the_loading_screen_completes_idle_with_metadata_and_event()
    {
        var nav = WithTemplate();
        Cursor.Shape = CursorShape.Pointer;

        Assert.True(nav.LoadLevel("A"));

        Assert.Equal(CursorShape.Default, Cursor.Shape);
        Assert.Contains("Loading:A", _f.Texts(LogKind.Log));
        // LoadLevel has only started the load here: the target is in sceneToLoad and the fade-in
        // has been requested, but no frame has run yet.
        Assert.True(nav.isLoading);
        Assert.Equal("A", nav.sceneToLoad);
        var screen = Assert.IsType<TestLoadingScreen>(nav.loadingScreen);
        Assert.Equal(1, screen.FadeIns);

        RunUntilIdle(nav);

        Assert.Equal("A", nav.currentScene);
        Assert.Equal(1, screen.FadeOuts);
        Assert.Equal("", nav.sceneToLoad);
        Assert.Equal("A", AppInfo.GetCrashReportMetadata(Navigator.LoadedSceneMetadataKey));
        // LoadLevel was called without any navigation event, so the navigator supplies the
        // parameters itself: target MAIN with an empty navigationTarget.
        var done = Assert.Single(_completed);
        Assert.Same(nav.currentNavParam, done);
        Assert.Equal((EventType.COMPLETE, NavigationTargetType.MAIN, ""), (done.type, done.targetType, done.navigationTarget));
        // The screen is kept across loads, so the scene change does not remove it; it destroys
        // itself after its fade-out, and a further frame is run before that is checked.
        _f.Frames();
        Assert.False(screen.IsAlive());
    }

    [Fact]
    public void Loading_screen_component_may_sit_below_the_template_root()
    {
        var nav = WithTemplate(onChild: true);
        Assert.True(nav.LoadLevel("A"));
        Assert.IsType<TestLoadingScreen>(nav.loadingScreen);
        RunUntilIdle(nav);
        Assert.Equal("A", nav.currentScene);
    }

    [Fact]
    public void Second_load_in_the_same_frame_is_refused_not_queued()
    {
        var nav = WithTemplate();
        // Both calls are made from one Update, so no frame passes between them in which the first
        // load could advance.
        var requester = new SceneObject("Requester").AddComponent<TwoLoadsInUpdate>();
        _f.Frames();

        Assert.Equal((true, false), (requester.First, requester.Second));
        Assert.Contains("Could not load level B, because level: A is already loading.", _f.Texts(LogKind.Warning));
        RunUntilIdle(nav);
        // The extra frames give a wrongly queued load of B time to show itself before the checks
        // below.
        _f.Frames(10);
        Assert.Equal("A", nav.currentScene);
        Assert.False(_builds.ContainsKey("B"));

        // The refusal leaves nothing behind: once A is done, the same request for B is accepted.
        Assert.True(nav.LoadLevel("B"));
        RunUntilIdle(nav);
        Assert.Equal("B", nav.currentScene);
    }

    [Fact]
    public void Without_template_the_scene_loads_directly_with_a_warning_and_no_completion()
    {
        var nav = Navigator.getInstance();
        // Set by hand so that the direct load has parameters to turn from START into COMPLETE,
        // which is checked below.
        nav.currentNavParam = new NavigationEventParams(EventType.START, NavigationTargetType.CAPITOL, "");

        Assert.True(nav.LoadLevel("A"));

        Assert.False(nav.isLoading);
        Assert.Equal("A", nav.currentScene);
        Assert.Equal(EventType.COMPLETE, nav.currentNavParam.type);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("template not found", StringComparison.Ordinal));
        // Although the parameters say COMPLETE, a direct load raises no completion event and
        // writes no crash report metadata. Five frames rule out a late one.
        _f.Frames(5);
        Assert.Empty(_completed);
        Assert.Null(AppInfo.GetCrashReportMetadata(Navigator.LoadedSceneMetadataKey));
    }

    [Fact]
    public void Template_without_the_component_falls_back_to_a_direct_load()
    {
        var nav = Navigator.getInstance();
        nav.setLoadingScreenTemplate(typeof(TestLoadingScreen), new Template("Plain", () => new SceneObject("Plain")));
        Assert.True(nav.LoadLevel("A"));
        Assert.False(nav.isLoading);
        Assert.Equal("A", nav.currentScene);
        // The object built from the unsuitable template must not stay behind in the scene.
        Assert.Null(SceneObject.Find("Plain"));
    }

    /// <summary>
    /// Only GAME takes its scene name from navigationTarget. GAME_DIFICULTY carries a game name
    /// too, yet opens DifficultySelector; the wanted game stays readable in currentNavParam.
    /// </summary>
    [Theory]
    [InlineData(NavigationTargetType.CAPITOL, "", "Interface_Capitol")]
    [InlineData(NavigationTargetType.GAME, "cap2game3", "cap2game3")]
    [InlineData(NavigationTargetType.GAME_DIFICULTY, "cap2game3", "DifficultySelector")]
    [InlineData(NavigationTargetType.MOVIE, "", "VideoPlayer")]
    public void Start_events_map_to_scenes(NavigationTargetType target, string navigationTarget, string expectedScene)
    {
        var nav = WithTemplate();
        var request = new NavigationEventParams(EventType.START, target, navigationTarget);

        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(request);

        // One parameter object travels the whole way: it is stored as it is, its type is changed
        // from START to COMPLETE, and the same instance is handed to the completion listeners.
        // Code that keeps a reference to its request will see it change.
        Assert.Same(request, nav.currentNavParam);
        Assert.Equal(expectedScene, nav.sceneToLoad);
        RunUntilIdle(nav);
        Assert.Equal(expectedScene, nav.currentScene);
        Assert.Equal(EventType.COMPLETE, request.type);
        Assert.Same(request, Assert.Single(_completed));
    }

    [Fact]
    public void MAIN_target_only_records_the_parameters()
    {
        var nav = WithTemplate();
        var request = new NavigationEventParams(EventType.START, NavigationTargetType.MAIN, "");
        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(request);
        Assert.Same(request, nav.currentNavParam);
        Assert.False(nav.isLoading);
        // Frames are run so that a load started late would be noticed.
        _f.Frames(5);
        Assert.Equal("Empty", nav.currentScene);
    }

    [Fact]
    public void COMPLETE_sent_as_start_event_is_ignored()
    {
        var nav = WithTemplate();
        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.COMPLETE, NavigationTargetType.CAPITOL, ""));
        Assert.Null(nav.currentNavParam);
        Assert.False(nav.isLoading);
    }

    [Fact]
    public void Dispatch_subscribes_a_navigator_created_later()
    {
        var system = NavigationEventSystem.getInstance();
        system.dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.MOVIE, ""));
        // The navigator is first touched by the test after the dispatch. No template is set, so
        // the load is direct and the scene is already current without running a frame.
        Assert.Equal("VideoPlayer", Navigator.getInstance().currentScene);
    }

    [Fact]
    public void Subscriptions_end_with_their_scene_and_the_navigator_follows_the_new_one()
    {
        var nav = WithTemplate();
        var oldSystem = NavigationEventSystem.getInstance();
        var heardInOldScene = 0;
        // The handler belongs to the first scene's system and must stay silent after that scene is
        // gone.
        oldSystem.NavigationStartEvent += _ => heardInOldScene++;

        Assert.True(nav.LoadLevel("A"));
        RunUntilIdle(nav);

        var newSystem = NavigationEventSystem.getInstance();
        Assert.NotSame(oldSystem, newSystem);
        Assert.Same(newSystem, NavigationEventSystem.instance);
        // Nothing subscribes the navigator to the new system in this test, so the load of
        // Interface_Capitol shows that it followed the scene change by itself.
        newSystem.dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.CAPITOL, ""));
        Assert.Equal(0, heardInOldScene);
        Assert.Equal("Interface_Capitol", nav.sceneToLoad);
    }

    [Fact]
    public void Reset_clears_subscribers_and_makes_a_fresh_instance()
    {
        var system = NavigationEventSystem.getInstance();
        var heard = 0;
        system.NavigationCompleteEvent += _ => heard++;
        NavigationEventSystem.reset();
        // Sent through the old object on purpose: a count of zero shows that its own subscribers
        // were removed, not just that a new instance took its place.
        system.dispatchNavivigationCompleteEvent(new NavigationEventParams(EventType.COMPLETE, NavigationTargetType.MAIN, ""));
        Assert.Equal(0, heard);
        Assert.Null(system.manager);
        Assert.NotSame(system, NavigationEventSystem.instance);
    }

    [Fact]
    public void Forced_loading_screen_requested_twice_keeps_the_first_until_the_next_load()
    {
        var nav = WithTemplate();

        var first = Assert.IsType<TestLoadingScreen>(nav.ShowLoadingScreenTillNextScene(showLoadingText: true, forceVisible: true));
        // The second request returns null and its arguments are dropped. The first screen still
        // shows its text, though this call asked for none.
        Assert.Null(nav.ShowLoadingScreenTillNextScene(false, false));

        Assert.Equal("FORCED_LOADING_SCREEN", first.SceneObject.Name);
        Assert.True(first.TextShown);
        Assert.Equal(true, first.Visible);
        // A screen forced visible is shown at once, so no fade-in is started.
        Assert.Equal(0, first.FadeIns);
        Assert.Same(first, nav.forcedLoadingScreen);
        // The forced screen is not a load: it stays up while isLoading remains false, until a real
        // load takes over.
        _f.Frames(3);
        Assert.True(first.IsAlive());
        Assert.False(nav.isLoading);

        Assert.True(nav.LoadLevel("A"));
        Assert.Null(nav.forcedLoadingScreen);
        // The reference is cleared at once, but the object is only checked after a frame, when its
        // removal has taken effect.
        _f.Frames();
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void Forced_loading_screen_fades_in_unless_made_visible()
    {
        var nav = WithTemplate();
        var screen = Assert.IsType<TestLoadingScreen>(nav.ShowLoadingScreenTillNextScene(false, false));
        Assert.Equal(1, screen.FadeIns);
        Assert.False(screen.TextShown);
        // Null means that forceVisible was not called at all, which differs from a call with
        // false.
        Assert.Null(screen.Visible);
    }

    [Fact]
    public void Forced_loading_screen_without_the_component_warns_and_leaves_nothing()
    {
        var nav = Navigator.getInstance();
        nav.setLoadingScreenTemplate(typeof(TestLoadingScreen), new Template("Plain", () =>
        {
            var o = new SceneObject("Plain");
            // Marker is a component but no loading screen, so the template builds an object in
            // which the wanted type cannot be found.
            o.AddComponent<Marker>();
            return o;
        }));
        Assert.Null(nav.ShowLoadingScreenTillNextScene(false, true));
        Assert.Contains("Could not create loading screen!", _f.Texts(LogKind.Warning));
        _f.Frames();
        Assert.Null(SceneObject.Find("Plain"));
    }

    [Fact]
    public void Delayed_load_needs_a_template()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Navigator.getInstance().LoadScemeDelayed("A"));
        Assert.Equal("Cannot use this function if loadingScreenTemplate is not set!", e.Message);
    }

    [Fact]
    public void Delayed_load_fades_in_and_leaves_the_rest_to_the_caller()
    {
        var nav = WithTemplate();
        var screen = Assert.IsType<TestLoadingScreen>(nav.LoadScemeDelayed("A"));
        Assert.Equal(1, screen.FadeIns);
        Assert.Equal("A", nav.sceneToLoad);
        // TestLoadingScreen reports its fade-in as done after one frame, so ten frames are enough
        // to show that the navigator does not act on it here.
        _f.Frames(10);
        // Nobody continued the load: still loading, still on the old scene.
        Assert.True(nav.isLoading);
        Assert.Equal("Empty", nav.currentScene);
        Assert.Equal(0, screen.FadeOuts);
    }

    [Fact]
    public void Template_type_must_be_a_loading_screen_component()
    {
        var nav = Navigator.getInstance();
        var template = TestLoadingScreen.MakeTemplate();
        // Marker fails the type check, and the refused call must leave the template unset rather
        // than half stored.
        Assert.Throws<ArgumentException>(() => nav.setLoadingScreenTemplate(typeof(Marker), template));
        Assert.Null(nav.loadingScreenTemplate);
        nav.setLoadingScreenTemplate<TestLoadingScreen>(template);
        Assert.Same(template, nav.loadingScreenTemplate);
        Assert.Equal(typeof(TestLoadingScreen), nav.componentType);
    }

    private sealed class TwoLoadsInUpdate : Component
    {
        public bool? First, Second;

        protected internal override void Update()
        {
            // Update runs every frame. Without this guard a later frame would overwrite the two
            // answers of the first one.
            if (First is not null) return;
            First = Navigator.getInstance().LoadLevel("A");
            Second = Navigator.getInstance().LoadLevel("B");
        }
    }
}
