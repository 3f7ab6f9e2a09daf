/*
 * Runs the start-up scene in a fixture world and checks how it hands over to the video scene. The
 * constructor registers a "Startup" scene with a GlobalInit and a probe, and a "VideoPlayer" scene
 * whose builder consumes the waiting MovieConfig into a field, so a test can still read the record
 * after the scene change. The tests step frames until the active scene changes, then read the log,
 * AppInfo and that record. Scenes are registered before _f.Start, which opens one by its name.
 */
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Common.ThreadTracker;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Tests.Navigation;

namespace ZelkUtils.Tests.Startup;

public sealed class StartupTests : IDisposable
{
    private readonly Fixture _f = new();
    /// <summary>
    /// Filled by the VideoPlayer scene's builder; a non-null value therefore also shows that the
    /// record had been left before that scene was built.
    /// </summary>
    private MovieConfig? _consumedByVideoScene;
    /// <summary>
    /// Shared by reference with the FrameProbe, which adds its finding during a late update for the
    /// test to read after the frame.
    /// </summary>
    private readonly List<string> _probe = new();

    public StartupTests()
    {
        _f.World.Scenes.Register("Startup", _ =>
        {
            new SceneObject("GlobalInit").AddComponent<GlobalInit>();
            // Seen starts out null, so the list has to be handed over here, before the probe's
            // first LateUpdate uses it.
            new SceneObject("Probe").AddComponent<FrameProbe>().Seen = _probe;
        });
        _f.World.Scenes.Register("VideoPlayer", _ => _consumedByVideoScene = MovieConfig.Consume());
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Assert.Single fails on no match as well as on several, so reading this property also proves
    /// that the outcome was logged exactly once.
    /// </summary>
    private string ResultLine => Assert.Single(_f.Texts(LogKind.Log), t => t.StartsWith("Services initialization complete: ", StringComparison.Ordinal));

    [Fact]
    public void Start_up_opens_the_logo_in_the_video_scene()
    {
        _f.Start("Startup");
        var init = SceneObject.Find("GlobalInit")!;
        Assert.True(AppInfo.RunInBackground);
        Assert.NotNull(init.GetComponent<MainThreadTracker>());
        Assert.NotNull(init.GetComponent<ServicesInit>());
        Assert.Same(Thread.CurrentThread, MainThreadTracker.MainThread);
        Assert.IsType<DefaultLogger>(ZELKLogger.Instance.Loggers[0]);

        Assert.True(_f.FramesUntilReal(() => _f.World.Scenes.ActiveSceneName == "VideoPlayer"));

        Assert.EndsWith("True", ResultLine);
        Assert.True(AppInfo.KeepScreenAwake);
        var logo = Assert.IsType<MovieConfig>(_consumedByVideoScene);
        Assert.Equal(("logo.mp4", "Interface", "Interface"), (logo.targetMovie, logo.targetScene, logo.prevScene));
        Assert.Equal((false, false, false, false, false, MovieType.FORCED_TEMP_FILE, true),
            (logo.skipable, logo.useLoadingScreen, logo.showControlUI, logo.showRestartAndContinue, logo.useActionListForNavigation, logo.type, logo.hideBackButton));
        Assert.Contains("Loading:VideoPlayer", _f.Texts(LogKind.Log));
        Assert.False(init.IsAlive());
    }

    [Fact]
    public void Failing_services_are_logged_and_the_logo_still_opens()
    {
        // The work returns a failed task instead of throwing. The failure has to show up twice: as
        // an exception entry in the log and as "False" at the end of the result line.
        EngineServices.InitializationWork = () => Task.FromException(new IOException("disk gone"));
        _f.Start("Startup");

        Assert.True(_f.FramesUntilReal(() => _f.World.Scenes.ActiveSceneName == "VideoPlayer"));

        Assert.EndsWith("False", ResultLine);
        Assert.Contains("IOException: disk gone", _f.Texts(LogKind.Exception));
        Assert.Equal("logo.mp4", _consumedByVideoScene?.targetMovie);
    }

    [Fact]
    public async Task Services_ready_in_the_first_frame_still_wait_for_its_end()
    {
        // Completing the services before the scene exists gives the case in which GlobalInit finds
        // their result in its very first frame.
        await EngineServices.InitializeAsync();
        _f.Start("Startup");

        // One call must do: by its end the probe's late update has run and the scene has changed.
        _f.Frames();

        // During the frame's late update the result was known but no record had been left yet.
        Assert.Equal(["result logged, no record"], _probe);
        Assert.Equal("VideoPlayer", _f.World.Scenes.ActiveSceneName);
        Assert.NotNull(_consumedByVideoScene);
    }

    [Fact]
    public void Loading_screen_template_from_the_scene_data_goes_to_the_navigator()
    {
        var template = TestLoadingScreen.MakeTemplate();
        _f.World.Scenes.Register("StartupWithScreen", _ =>
        {
            var init = new SceneObject("GlobalInit").AddComponent<GlobalInit>();
            // These fields are set after AddComponent has returned, so the test relies on
            // GlobalInit reading them later than that.
            init.loadingScreenTemplate = template;
            init.loadingScreenType = typeof(TestLoadingScreen);
        });
        _f.Start("StartupWithScreen");

        Assert.True(_f.FramesUntilReal(() => _f.World.Scenes.ActiveSceneName == "VideoPlayer"));

        var nav = Navigator.getInstance();
        Assert.Same(template, nav.loadingScreenTemplate);
        // The navigator may still be loading when the scene name has already changed, so the
        // metadata is read only after isLoading has dropped, within 30 frames.
        Assert.True(_f.FramesUntil(() => !nav.isLoading, 30));
        Assert.Equal("VideoPlayer", AppInfo.GetCrashReportMetadata(Navigator.LoadedSceneMetadataKey));
    }

    [Fact]
    public void Services_init_reports_once_per_component()
    {
        _f.Start();
        var results = new List<(string, bool)>();
        var first = new SceneObject("First").AddComponent<ServicesInit>();
        var second = new SceneObject("Second").AddComponent<ServicesInit>();
        // No frame runs between adding the components and subscribing, so neither report can be
        // missed. Both components depend on the same static EngineServices, yet each has to raise
        // its own event.
        first.ServicesInitComplete += ok => results.Add(("first", ok));
        second.ServicesInitComplete += ok => results.Add(("second", ok));

        Assert.True(_f.FramesUntilReal(() => first.dispatched && second.dispatched));
        // Five more frames leave room for a repeated report, which the exact comparison of the
        // list below would catch as an extra entry.
        _f.Frames(5);

        Assert.Equal([("first", true), ("second", true)], results);
    }

    [Fact]
    public void Services_init_without_subscriber_is_still_done()
    {
        EngineServices.InitializationWork = () => Task.FromException(new IOException("no"));
        _f.Start();
        var init = new SceneObject("Lonely").AddComponent<ServicesInit>();
        // dispatched has to become true even though nobody listens and the services failed; code
        // that polls the flag would otherwise wait forever.
        Assert.True(_f.FramesUntilReal(() => init.dispatched));
        Assert.Equal(ServicesState.Failed, EngineServices.State);
    }

    [Fact]
    public void Analytics_are_switched_off()
    {
        AndroidInit.DisableAnalytcs();
        Assert.False(AppInfo.AnalyticsEnabled);
        Assert.False(AppInfo.AnalyticsInitializeOnStartup);
    }

    private sealed class FrameProbe : Component
    {
        public List<string> Seen = null!;

        protected internal override void LateUpdate()
        {
            // Searches the whole log on each late update, but only the first sighting is kept,
            // through the Seen.Count check. What counts is whether a MovieConfig already existed
            // at that moment.
            var logged = ZelkEngine.Console.EntriesSince(0).Any(e => e.Text.StartsWith("Services initialization complete: True", StringComparison.Ordinal));
            if (logged && Seen.Count == 0) Seen.Add(MovieConfig.Exists() ? "record already left" : "result logged, no record");
        }
    }
}
