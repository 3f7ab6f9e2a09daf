/*
 * Drives whole scene changes through the navigator and checks when the loading screen fades, waits
 * and leaves. The constructor registers three scenes, starts the fixture and hands the navigator a
 * screen template; a test then calls Load and steps frames until isLoading turns false. What
 * happens is recorded in shared fields: the ordered event list and the time of the last scene
 * load. A test that needs a SceneInitMonitor must set _monitor before Load, because the scene
 * builder reads it while the scene is being built.
 */
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Loading;

/// <summary>Scene changes through the navigator behind the real loading screen, on simulated time.</summary>
public sealed class LoadingTimelineTests : IDisposable
{
    /// <summary>
    /// One frame at 60 per second, about 16.7 ms. The time windows use it as slack, because the end
    /// of a fade is noticed only on a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly Fixture _f = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Stays NaN until a scene has loaded. A difference with NaN is NaN too and lies in no range,
    /// so a missing load fails the timing checks.
    /// </summary>
    private float _loadedAt = float.NaN;

    /// <summary>Scene data of the monitor of the scenes "Monitored" and "Interface"; null for none.</summary>
    private (float FixedDelay, float Timeout)? _monitor;

    public LoadingTimelineTests()
    {
        foreach (var name in new[] { "Plain", "Monitored", "Interface" })
            _f.World.Scenes.Register(name, _ =>
            {
                _events.Add("built " + name);
                // A scene that starts with its pointer capture off, so switching it on shows.
                MouseEventProccessor.Instance.captureEvents = false;
                Navigator.getInstance();
                NavigationEventSystem.getInstance().NavigationCompleteEvent += p => _events.Add("complete " + p.type);
                // "Plain" never gets a monitor, even when _monitor is set. The other two scenes
                // get one only when it is not null.
                if (name == "Plain" || _monitor is not { } data) return;
                var m = new SceneObject("SceneInit").AddComponent<SceneInitMonitor>();
                m.FixedDelay = data.FixedDelay;
                m.Timeout = data.Timeout;
            });
        _f.World.Scenes.SceneLoaded += _ => _loadedAt = Time.UnscaledTime;
        _f.Start();
        Navigator.getInstance().setLoadingScreenTemplate<LoadingScreen>(TestScreens.Make());
    }

    public void Dispose() => _f.Dispose();

    private static Navigator Nav => Navigator.getInstance();

    /// <summary>Asks for the scene and records the screen's fades with their unscaled times.</summary>
    private (LoadingScreen Screen, Dictionary<int, float> FadeTimes) Load(string scene)
    {
        Assert.True(Nav.LoadLevel(scene));
        var screen = Assert.IsType<LoadingScreen>(Nav.loadingScreen);
        var times = new Dictionary<int, float>();
        // State 1 marks the end of the fade in and state 0 the end of the fade out. The dictionary
        // is returned empty and filled by this handler while later frames run, so tests look up a
        // state only after waiting for it.
        screen.FadeDone += (s, state) =>
        {
            Assert.Same(screen, s);
            times[state] = Time.UnscaledTime;
            _events.Add("fade " + state);
        };
        return (screen, times);
    }

    [Fact]
    public void Fade_in_load_wait_for_the_monitor_fade_out_then_idle_with_the_completion_event()
    {
        // With neither a fixed delay nor a time-out, only the InitDone call further down can end
        // the wait.
        _monitor = (0, 0);
        // Kept from before the load, so that the check that capture goes off concerns the
        // processor of the scene being left.
        var oldProcessor = MouseEventProccessor.Instance;
        float start = Time.UnscaledTime;
        var (screen, times) = Load("Monitored");
        Assert.False(oldProcessor.captureEvents);
        // The template paints its pictures blue, red and green; the screen must have turned them
        // transparent white before the first frame.
        Assert.All(TestScreens.Graphics(screen), g => Assert.Equal(new Color(1, 1, 1, 0), g.Color));
        Assert.Same(World.Current.Persistent, screen.SceneObject.Scene);

        // Fifteen frames are a quarter of a second, half of the half-second fade, so alpha should
        // be near 0.5.
        _f.Frames(15);
        Assert.InRange(screen.bg!.Color.A, 0.4f, 0.6f);
        Assert.InRange(screen.characters[0].Color.A, 0.4f, 0.6f);

        Assert.True(_f.FramesUntil(() => times.ContainsKey(1), 60));
        Assert.InRange(times[1] - start, 0.5f - Frame, 0.5f + 2 * Frame);
        Assert.All(TestScreens.Graphics(screen), g => Assert.Equal(Color.White, g.Color));

        Assert.True(_f.FramesUntil(() => _f.World.Scenes.ActiveSceneName == "Monitored", 10));
        var monitor = Assert.IsType<SceneInitMonitor>(SceneInitMonitor.Instance);
        // About ten seconds, far longer than a fade, to show that the screen stays opaque while
        // the monitor is not ready.
        _f.Frames(600);
        Assert.True(Nav.isLoading);
        Assert.False(times.ContainsKey(0));
        Assert.Equal(1f, screen.bg.Color.A);
        // The waiting message appears once for the whole wait, not once per frame.
        Assert.Single(_f.Texts(LogKind.Log), t => t == "Waiting for scene to initialize (SceneInit)");

        monitor.InitDone();
        float ready = Time.UnscaledTime;
        Assert.True(_f.FramesUntil(() => !Nav.isLoading, 60));
        Assert.InRange(times[0] - ready, 0.5f, 0.5f + 3 * Frame);
        // The new scene is built only after the screen is opaque, and navigation reports
        // completion before the fade out has ended.
        Assert.Equal(new[] { "fade 1", "built Monitored", "complete COMPLETE", "fade 0" }, _events);
        Assert.True(MouseEventProccessor.Instance.captureEvents);
        Assert.Equal("Monitored", AppInfo.GetCrashReportMetadata(Navigator.LoadedSceneMetadataKey));
        // The screen object is gone one frame after loading ends, so the check needs this extra
        // frame.
        _f.Frames();
        Assert.False(screen.IsAlive());
        Assert.Contains("Cleaning up tweens", _f.Texts(LogKind.Log));
    }

    /// <summary>
    /// The last column is the expected wait after the load: none without a monitor, the fixed delay
    /// of 2 s, or the time-out of 3 s.
    /// </summary>
    [Theory]
    [InlineData("Plain", 0f, 0f, 0f)]
    [InlineData("Monitored", 2f, 0f, 2f)]
    [InlineData("Monitored", 0f, 3f, 3f)]
    public void The_screen_leaves_when_the_new_scene_is_ready_or_its_wait_times_out(string scene, float fixedDelay, float timeout, float wait)
    {
        _monitor = (fixedDelay, timeout);
        var timedOut = 0;
        // The monitor does not exist until the scene is built, so the time-out handler can be
        // attached only once the scene has loaded.
        _f.World.Scenes.SceneLoaded += _ =>
        {
            if (SceneInitMonitor.Instance is { } m) m.TimedOut += () => timedOut++;
        };
        var (_, times) = Load(scene);

        Assert.True(_f.FramesUntil(() => !Nav.isLoading, 400));

        // Ready (or given up) after the wait, one more frame, then the half-second fade.
        Assert.InRange(times[0] - _loadedAt, wait + 0.5f, wait + 0.5f + 4 * Frame);
        // Nothing calls InitDone here, so the row with a 3 s time-out must time out exactly once,
        // and its fade out ends between 3.5 s and about 3.57 s after the load.
        bool expectTimeout = timeout > 0;
        Assert.Equal(expectTimeout ? 1 : 0, timedOut);
        Assert.Equal(expectTimeout ? 1 : 0, _f.Texts(LogKind.Error).Count(t => t == "SceneInit timed out!"));
        Assert.Equal(scene, _f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_that_never_reports_ready_and_has_no_time_out_keeps_the_screen_up()
    {
        _monitor = (0, 0);
        var (screen, times) = Load("Monitored");

        _f.Frames(60 * 60);

        Assert.True(Nav.isLoading);
        Assert.False(times.ContainsKey(0));
        Assert.True(screen.IsAlive());
        Assert.Equal(1f, screen.bg!.Color.A);
        // A request made while a load is running is refused, and the final check shows that it was
        // not queued either.
        Assert.False(Nav.LoadLevel("Plain"));

        // Setting the property directly releases the wait just as InitDone does.
        SceneInitMonitor.Instance!.IsInitDone = true;
        Assert.True(_f.FramesUntil(() => !Nav.isLoading, 60));
        Assert.Equal("Monitored", _f.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Capture comes back only when the target is not "Interface" and offline movies are off. The
    /// scene builder switches it off, so a true value at the end was set after the scene was built.
    /// </summary>
    [Theory]
    [InlineData("Plain", false, true)]
    [InlineData("Interface", false, false)]
    [InlineData("Plain", true, false)]
    public void Pointer_capture_is_switched_on_after_the_fade_out_except_onto_the_interface_or_with_offline_movies(string scene, bool offlineVideos, bool captureAfter)
    {
        var settings = SaveDataManager.getInstance();
        settings.OfflineVideoStorage = offlineVideos;
        SettingsFactory.SetSettingsReference(settings);
        Load(scene);

        Assert.True(_f.FramesUntil(() => !Nav.isLoading, 120));

        Assert.Equal(scene, _f.World.Scenes.ActiveSceneName);
        Assert.Equal(captureAfter, MouseEventProccessor.Instance.captureEvents);
    }

    [Fact]
    public void The_fades_run_on_unscaled_time()
    {
        Time.TimeScale = 0;
        try
        {
            var (_, times) = Load("Plain");
            Assert.True(_f.FramesUntil(() => !Nav.isLoading, 120));
            // The fade in is recorded first, so the keys are sorted before the comparison.
            Assert.Equal(new[] { 0, 1 }, times.Keys.Order());
        }
        finally
        {
            // The time scale is static and would carry over into later tests if it were not
            // restored, even after a failed check.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Cleaning_up_the_tweens_stops_a_fade_without_finishing_it()
    {
        var (screen, times) = Load("Plain");
        _f.Frames(10);
        // Ten frames of a thirty-frame fade give an alpha near 0.33, clearly between start and
        // end.
        float alpha = screen.bg!.Color.A;

        screen.CleanupTweens();
        _f.Frames(60);

        Assert.Contains("Cleaning up tweens", _f.Texts(LogKind.Log));
        Assert.Equal(alpha, screen.bg.Color.A);
        Assert.InRange(alpha, 0.1f, 0.4f);
        // Without a FadeDone event the navigator does not move on, so the load stays pending.
        Assert.Empty(times);
        Assert.True(Nav.isLoading);
    }

    [Fact]
    public void The_screen_follows_the_main_camera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(3, -2, -10);
        var (screen, _) = Load("Plain");

        _f.Frames();

        // The screen takes x and y from the camera but keeps z at 0, not at the camera's -10.
        Assert.Equal(new System.Numerics.Vector3(3, -2, 0), screen.Transform.Position);
    }

    [Fact]
    public void The_duration_sets_the_length_of_each_fade()
    {
        var (screen, times) = Load("Plain");
        screen.duration = 1.5f;
        Assert.Equal(1.5f, screen.getDuration());
        // The fade already running keeps its length; the fade out takes the new one.
        Assert.True(_f.FramesUntil(() => !Nav.isLoading, 300));
        // "Plain" has no monitor, so the time since the load is the fade out alone, plus a few
        // frames.
        Assert.InRange(times[0] - _loadedAt, 1.5f, 1.5f + 4 * Frame);
    }

    [Fact]
    public void A_screen_without_a_background_still_finishes_its_fades()
    {
        var nav = Nav;
        nav.setLoadingScreenTemplate<LoadingScreen>(TestScreens.Make(background: false));
        var (screen, times) = Load("Plain");

        Assert.True(_f.FramesUntil(() => !nav.isLoading, 120));

        Assert.Equal(new[] { 0, 1 }, times.Keys.Order());
        Assert.Equal(0f, Assert.IsType<Image>(screen.characters[0]).Color.A);
    }
}
