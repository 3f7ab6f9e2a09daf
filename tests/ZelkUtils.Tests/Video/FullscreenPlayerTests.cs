/*
 * Runs the full-screen player on a short real movie, with a navigator that only writes down what
 * it is asked. A test leaves a record in the MovieConfig mailbox, calls Build to create the
 * player's objects and run one frame in which the player takes the record, and then waits on Ready
 * or on the recorded calls. The order matters, since a record created after Build is not seen
 * until GetConfig runs again or a movie action is processed. Player flags, settings, the key-value
 * store and the content root are shared static state, which the constructor sets up for these
 * tests.
 */
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;
using ZelkUtils.Events;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Interface;
using ZelkUtils.Tests.Loading;
using ZelkUtils.Tests.Navigation;

namespace ZelkUtils.Tests.Video;

/// <summary>Writes down every decision the player asks for.</summary>
public sealed class RecordingNavigator : VideoPlayerNavigator
{
    /// <summary>
    /// The list is not cleared between steps, so a check sees every call since the navigator was
    /// created, in order.
    /// </summary>
    public List<string> Calls { get; } = new();

    public override void doSkip() => Calls.Add("skip");
    public override void goBack() => Calls.Add("back");
    public override void doContinue() => Calls.Add("continue");
    public override void doRestart() => Calls.Add("restart");
    public override void loadScene(string levelName) => Calls.Add("load " + levelName);
    public override void videoDone() => Calls.Add("done");
}

public sealed class FullscreenPlayerTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly string _contentRoot = AppFolders.ContentRoot;

    public FullscreenPlayerTests()
    {
        // The scene body is empty because the tests build the player themselves, after they have
        // filled the mailbox.
        _f.World.Scenes.Register("VideoPlayer", _ => { });
        _f.Start("VideoPlayer");
        // The root moves into the fixture's data folder before the streaming assets are created,
        // so the movies are written among the test's own files.
        AppFolders.ContentRoot = Path.Combine(AppFolders.DataRoot!, "content");
        Directory.CreateDirectory(AppFolders.StreamingAssets);
        // The three files have the same content, so tests tell them apart by the path that was
        // opened.
        foreach (var name in new[] { "clip.mp4", "logo.mp4", "next.mp4" })
            File.WriteAllBytes(Path.Combine(AppFolders.StreamingAssets, name), ClipMovie.Bytes);
        // With the debug flag on, an empty mailbox would be filled with a debug record, and the
        // tests that expect no record would play a movie.
        FullscreenPlayer.isDebug = false;
        SettingsFactory.SetSettingsReference(SaveDataManager.getInstance());
        Settings.MobileVideoLoadMode = MobileVideoPlaybackMode.FROM_STREAMING_ASSETS;
    }

    public void Dispose()
    {
        AppFolders.ContentRoot = _contentRoot;
        _f.Dispose();
    }

    private static ISettings Settings => SettingsFactory.Settings!;

    private sealed record Scene(FullscreenPlayer Player, RecordingNavigator Navigator, VideoPlayer Video, SceneInitMonitor Monitor,
        MouseEventSystem Back, MouseEventSystem Skip, Button Continue, Button Restart, Image Bar);

    /// <summary>
    /// Creates the objects and runs the one frame in which the player starts and reads the mailbox,
    /// so the record has to exist before this call.
    /// </summary>
    private Scene Build()
    {
        var scene = BuildObjects();
        _f.Frames(1);
        return scene;
    }

    /// <summary>
    /// Creates the objects without running a frame. This leaves room to attach more before the
    /// player starts, as the end screen test does, and lets a scene's own load create them.
    /// </summary>
    private static Scene BuildObjects()
    {
        var monitor = new SceneObject("Monitor").AddComponent<SceneInitMonitor>();
        var o = new SceneObject("VideoPlayer");
        var video = o.AddComponent<VideoPlayer>();
        var display = o.AddComponent<VideoSurface>();
        var navigator = o.AddComponent<RecordingNavigator>();
        var player = o.AddComponent<FullscreenPlayer>();
        player.navigator = navigator;
        player.display = display;
        player.SceneInitMonitor = monitor;
        player.backButton = new SceneObject("Back").AddComponent<MouseEventSystem>();
        player.skipButton = new SceneObject("Skip").AddComponent<MouseEventSystem>();
        player.continueButton = new SceneObject("Continue").AddComponent<Button>();
        player.restartButton = new SceneObject("Restart").AddComponent<Button>();
        player.buttonFrame = new SceneObject("Bar").AddComponent<Image>();
        player.playButton = new SceneObject("Play", player.buttonFrame.Transform).AddComponent<Button>();
        player.pauseButton = new SceneObject("Pause", player.buttonFrame.Transform).AddComponent<Button>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The bar is 1000 units wide and centred on the canvas, so a pointer's offset from the
        // screen centre gives the place in the movie: 250 to the right is (500 + 250) / 1000 =
        // 0.75.
        var seek = new SceneObject("Seek", canvas.Transform);
        seek.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(1000, 60);
        seek.AddComponent<Image>();
        player.seekBar = seek.AddComponent<Slider>();
        player.volumeSlider = new SceneObject("Volume").AddComponent<Slider>();
        player.volumeSlider.MaxValue = 1;
        return new Scene(player, navigator, video, monitor, player.backButton, player.skipButton, player.continueButton,
            player.restartButton, player.buttonFrame);
    }

    /// <summary>
    /// The player's mediaPlayer field is the sign that the movie can be used. The result is false
    /// if it is still null when the wait gives up, so callers assert it.
    /// </summary>
    private bool Ready(Scene s) => _f.FramesUntilReal(() => s.Player.mediaPlayer is not null);

    [Fact]
    public void An_end_screens_movie_holds_before_its_end_and_says_its_choices_and_asks_the_navigator_nothing_until_a_choice()
    {
        MovieConfig.Create("clip.mp4", "Next", "Prev", showRestartAndContinue: true, showControlUI: true);
        var objects = BuildObjects();
        var choices = objects.Player.AddComponent<SpokenChoices>();
        // With their own start turned off, the choices can be spoken only because the player asks
        // for it.
        choices.beginOnStart = false;
        objects.Player.endVoices = choices;
        _f.Frames(1);
        Assert.True(Ready(objects));
        // The choices are the end screen's controls: the bar would sit under them.
        Assert.False(objects.Bar.SceneObject.ActiveSelf);
        Assert.True(_f.FramesUntilReal(() => objects.Player.waitingAtEnd, 20));
        // Two more seconds, twice the movie's length, give a wrong end call or a second speaking
        // time to show up.
        _f.Frames(120);

        Assert.Empty(objects.Navigator.Calls);
        Assert.Equal(1, choices.TimesSaid);
        Assert.False(objects.Video.IsPlaying);
        // The picture must stop short of the end by the hold time, with 0.05 seconds of slack.
        Assert.InRange(objects.Video.CurrentTime, 0, ClipMovie.Seconds - FullscreenPlayer.HoldBeforeEndSeconds + 0.05);

        objects.Continue.OnClick.Invoke();
        Assert.Equal(["continue"], objects.Navigator.Calls);
    }

    [Fact]
    public void A_record_plays_its_movie_from_the_streaming_assets_and_its_end_asks_the_navigator()
    {
        MovieConfig.Create("clip.mp4", "Next", "Prev");
        var s = Build();
        // The scene counts as set up after the first frame, before the test waits for the movie to
        // be ready.
        Assert.True(s.Monitor.IsInitDone);
        Assert.True(Ready(s));
        Assert.Equal(Path.Combine(AppFolders.StreamingAssets, "clip.mp4"), s.Video.Path);
        Assert.Equal(ClipMovie.Seconds, s.Player.seekBar!.MaxValue, 1);
        Assert.Equal(Color.White, s.Player.display!.Color);
        // Player and navigator must share one record object, because the navigator's decisions are
        // read from it.
        Assert.Same(s.Player.config, s.Navigator.config);
        Assert.True(_f.FramesUntilReal(() => s.Navigator.Calls.Count > 0));
        Assert.Equal(["done"], s.Navigator.Calls);
    }

    /// <summary>
    /// Build runs with an empty mailbox. The player must open nothing and ask for the main
    /// interface by name.
    /// </summary>
    [Fact]
    public void No_record_opens_the_main_interface_with_the_error_line()
    {
        var s = Build();
        Assert.Equal(["load Interface"], s.Navigator.Calls);
        Assert.Contains("No MovieConfig was found, it was either already consumed, or never created!", _f.Texts(LogKind.Error));
        Assert.False(s.Video.IsOpen);
    }

    /// <summary>
    /// The file missing.mp4 is not among those written by the constructor, so loading fails. A
    /// blank target counts as none, just like null.
    /// </summary>
    [Theory]
    [InlineData("Outro", "load Outro")]
    [InlineData("  ", "load Interface")]
    [InlineData(null, "load Interface")]
    public void A_failing_movie_opens_the_records_target_or_the_main_interface(string? target, string expected)
    {
        MovieConfig.Create("missing.mp4", target);
        var s = Build();
        Assert.True(_f.FramesUntilReal(() => s.Navigator.Calls.Count > 0));
        Assert.Equal([expected], s.Navigator.Calls);
        Assert.Contains("Error playing video: LoadFailed", _f.Texts(LogKind.Error));
    }

    /// <summary>
    /// The logo is recognised whatever the letter case and with or without the extension. Each
    /// start adds one to the stored count, so 0 becomes 1 and 1 becomes 2, neither of which sets
    /// the repeated-failure flag.
    /// </summary>
    [Theory]
    [InlineData("logo.mp4", 0)]
    [InlineData("LOGO.MP4", 1)]
    [InlineData("Logo", 0)]
    public void A_logo_start_counts_and_saves_at_once(string movie, int stored)
    {
        KeyValueStore.SetInt(FullscreenPlayer.LogoRetryCountKey, stored);
        KeyValueStore.Save();
        MovieConfig.Create(movie, "Interface", skipable: false);
        Build();
        // What is on disk is what the next run sees.
        KeyValueStore.Reset();
        Assert.Equal(stored + 1, KeyValueStore.GetInt(FullscreenPlayer.LogoRetryCountKey));
        Assert.False(FullscreenPlayer.VideoPlayerRepeatedFail);
    }

    /// <summary>
    /// With the debug flag on, a record already in the mailbox wins, and the debug record, whose
    /// movie is cap1part2.mp4, is used only when there is none. Two openings show that this does
    /// not wear off after the first.
    /// </summary>
    [Theory]
    [InlineData(true, "c1o1g.mp4")]
    [InlineData(false, "cap1part2.mp4")]
    public void Opened_without_the_start_up_it_plays_a_record_left_for_it_and_the_debug_record_only_for_an_empty_mailbox(bool left, string movie)
    {
        FullscreenPlayer.isDebug = true;
        for (int opening = 0; opening < 2; opening++)
        {
            _f.World.Scenes.Load("VideoPlayer");
            _f.Frames(1);
            if (left) MovieConfig.Create("c1o1g.mp4", "Interface", "cap1game1");
            var s = Build();
            // Neither movie exists in the test folder, so only the path the player chose is
            // checked, not playback.
            Assert.EndsWith(movie, s.Video.Path);
        }
        Assert.Empty(_f.Texts(LogKind.Exception));
    }

    [Fact]
    public void A_logo_count_that_cannot_be_saved_is_reported_and_the_logo_plays()
    {
        // A folder where the store's file should be: the save fails as in a folder that cannot be written.
        var store = Path.Combine(AppFolders.PersistentData, KeyValueStore.FileName);
        // The file has to go first, because a folder cannot be created under a name a file already
        // has.
        File.Delete(store);
        Directory.CreateDirectory(store);
        MovieConfig.Create("logo.mp4", "Interface", skipable: false);
        var s = Build();
        Assert.True(Ready(s));
        Assert.Equal(Path.Combine(AppFolders.StreamingAssets, "logo.mp4"), s.Video.Path);
        Assert.Contains(_f.Texts(LogKind.Error), t => t.StartsWith("Could not save the key-value store", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays through three program starts in a row. The first two open the logo and raise the
    /// stored count to 1 and 2; the third finds 2, sets the failure flag, opens nothing and leaves
    /// the count at 2.
    /// </summary>
    [Fact]
    public void The_third_logo_start_without_the_main_interface_plays_nothing_and_moves_on_once_the_navigator_is_idle()
    {
        for (int run = 1; run <= 3; run++)
        {
            // Dropping the store's values in memory and the player's static state imitates a new
            // process, so only what was saved to disk carries over to the next run.
            KeyValueStore.Reset();
            FullscreenPlayer.ResetForTests();
            FullscreenPlayer.isDebug = false;
            _f.World.Scenes.Load("VideoPlayer");
            _f.Frames(1);
            MovieConfig.Create("logo.mp4", "Interface", skipable: false);
            var s = Build();
            if (run < 3)
            {
                Assert.True(s.Video.IsOpen);
                Assert.Empty(s.Navigator.Calls);
                continue;
            }
            Assert.True(FullscreenPlayer.VideoPlayerRepeatedFail);
            Assert.False(s.Video.IsOpen);
            // Even with no movie the scene has to report that it is set up, since whoever waits on
            // the monitor would otherwise run into its timeout.
            Assert.True(s.Monitor.IsInitDone);
            _f.Frames(2);
            Assert.Equal(["done"], s.Navigator.Calls);
        }
        Assert.Equal(2, KeyValueStore.GetInt(FullscreenPlayer.LogoRetryCountKey));
    }

    [Fact]
    public void A_repeated_failure_skips_every_movie_until_a_retry_is_granted_once()
    {
        // The flag is set by hand here; the logo test shows how it arises.
        FullscreenPlayer.VideoPlayerRepeatedFail = true;
        Scene? built = null;
        // The objects are created inside the scene's load, so the player starts while the loading
        // screen is still up.
        _f.World.Scenes.Register("Movie", _ => built = BuildObjects());
        Navigator.getInstance().setLoadingScreenTemplate<LoadingScreen>(TestScreens.Make());
        MovieConfig.Create("clip.mp4", "Next");
        Assert.True(Navigator.getInstance().LoadLevel("Movie"));
        Assert.True(_f.FramesUntil(() => built is not null && built.Monitor.IsInitDone));
        var s = built!;
        // The movie counts as watched only once the loading screen has gone.
        Assert.True(Navigator.getInstance().isLoading);
        Assert.Empty(s.Navigator.Calls);
        // The done call may come only after this wait; asking the navigator earlier would start a
        // move while it is still loading.
        Assert.True(_f.FramesUntil(() => !Navigator.getInstance().isLoading));
        _f.Frames(1);
        Assert.Equal(["done"], s.Navigator.Calls);
        Assert.False(s.Video.IsOpen);
        Assert.Contains("Skipping video playback, player has repeated fail flag set!", _f.Texts(LogKind.Error));

        // A granted retry lets one movie play in spite of the flag. The count of 5 is above what
        // stops a logo, so the movie opening shows that the retry ignores the count, and the
        // unchanged 5 shows that it does not add to it.
        FullscreenPlayer.IsRetryAfterRepeatedFail = true;
        KeyValueStore.SetInt(FullscreenPlayer.LogoRetryCountKey, 5);
        MovieConfig.Create("logo.mp4", "Interface");
        // Reads the mailbox again on the same player, which takes the new record without a new
        // scene.
        s.Player.GetConfig();
        Assert.True(s.Video.IsOpen);
        Assert.False(FullscreenPlayer.IsRetryAfterRepeatedFail);
        Assert.Equal(5, KeyValueStore.GetInt(FullscreenPlayer.LogoRetryCountKey));
    }

    /// <summary>
    /// The columns are skipable, whether the complete event was sent, the key, canClick and the
    /// expected call, with an empty string for none. Escape works before the scene's load is
    /// complete, whereas Return needs the complete event. Both need a skipable movie and canClick,
    /// and Space does nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, KeyCode.Escape, true, "back")]
    [InlineData(true, false, KeyCode.Escape, true, "back")]
    [InlineData(true, true, KeyCode.Escape, false, "")]
    [InlineData(false, true, KeyCode.Escape, true, "")]
    [InlineData(true, true, KeyCode.Return, true, "done")]
    [InlineData(true, true, KeyCode.Return, false, "")]
    [InlineData(true, false, KeyCode.Return, true, "")]
    [InlineData(true, true, KeyCode.Space, true, "")]
    public void Escape_goes_back_and_Return_ends_a_skipable_movie_once_per_record(bool skipable, bool loaded, KeyCode key, bool canClick, string call)
    {
        MovieConfig.Create("clip.mp4", "Next", skipable: skipable);
        var s = Build();
        Assert.True(Ready(s));
        // The one-second movie is paused so that its own end cannot add a done call to the list.
        s.Video.Pause();
        if (loaded) NavigationEventSystem.getInstance().dispatchNavivigationCompleteEvent(new NavigationEventParams(EventType.COMPLETE, NavigationTargetType.MOVIE, ""));
        s.Player.canClick = canClick;
        _f.World.Input.QueueKey(key, true);
        _f.Frames(1);
        _f.World.Input.QueueKey(key, false);
        _f.Frames(1);
        Assert.Equal(call.Length > 0 ? [call] : [], s.Navigator.Calls);
        // The accepted key clears canClick, which is what holds a record to one navigation.
        if (call.Length > 0) Assert.False(s.Player.canClick);
    }

    /// <summary>
    /// The first three columns go into the record, the last four are the expected buttons: back,
    /// skip, restart and continue. The third row shows that restart and continue take the place of
    /// back and skip, even when the movie is skipable and back is not hidden.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true, true, false, false)]
    [InlineData(false, false, false, true, false, false, false)]
    [InlineData(true, true, false, false, false, true, true)]
    [InlineData(false, true, true, false, true, false, false)]
    public void The_record_chooses_which_buttons_show(bool restartAndContinue, bool skipable, bool hideBack,
        bool back, bool skip, bool restart, bool cont)
    {
        MovieConfig.Create("clip.mp4", "Next", skipable: skipable, showRestartAndContinue: restartAndContinue, hideBackButton: hideBack);
        var s = Build();
        Assert.Equal(back, s.Back.SceneObject.ActiveSelf);
        Assert.Equal(skip, s.Skip.SceneObject.ActiveSelf);
        Assert.Equal(restart, s.Restart.SceneObject.ActiveSelf);
        Assert.Equal(cont, s.Continue.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first choice wins and the others are ignored, so several presses cannot start several
    /// navigations. Reading a new record makes the buttons work again, which the second half shows
    /// with restart pressed first.
    /// </summary>
    [Fact]
    public void Each_record_leads_to_one_navigation_whichever_button_is_pressed()
    {
        MovieConfig.Create("clip.mp4", "Next", showRestartAndContinue: true);
        var s = Build();
        s.Continue.OnClick.Invoke();
        s.Restart.OnClick.Invoke();
        s.Player.doSkip(s.Skip.SceneObject, MouseEventType.CLICK);
        s.Player.goBack(s.Back.SceneObject, MouseEventType.CLICK);
        Assert.Equal(["continue"], s.Navigator.Calls);

        MovieConfig.Create("clip.mp4", "Next", showRestartAndContinue: true);
        s.Player.GetConfig();
        s.Restart.OnClick.Invoke();
        s.Continue.OnClick.Invoke();
        Assert.Equal(["continue", "restart"], s.Navigator.Calls);
    }

    /// <summary>
    /// A click counts only while the navigator is idle, and a press alone does nothing.
    /// </summary>
    [Theory]
    [InlineData(MouseEventType.CLICK, false, "skip")]
    [InlineData(MouseEventType.DOWN, false, null)]
    [InlineData(MouseEventType.CLICK, true, null)]
    public void Skip_and_back_go_to_the_navigator_on_a_click_while_it_is_idle(MouseEventType type, bool loading, string? expected)
    {
        _f.World.Scenes.Register("Elsewhere", _ => { });
        MovieConfig.Create("clip.mp4", "Next");
        var s = Build();
        // Starting a load and running no frame leaves the navigator busy when the buttons are
        // called.
        if (loading)
        {
            Navigator.getInstance().setLoadingScreenTemplate<TestLoadingScreen>(TestLoadingScreen.MakeTemplate());
            Assert.True(Navigator.getInstance().LoadLevel("Elsewhere"));
        }
        s.Player.doSkip(s.Skip.SceneObject, type);
        // Both buttons are tried in each row. Where a click counts, skip uses up the record's one
        // navigation, so back adds nothing and the list holds only skip.
        s.Player.goBack(s.Back.SceneObject, type);
        Assert.Equal(expected is null ? [] : [expected], s.Navigator.Calls);
    }

    /// <summary>
    /// The last two columns tell whether a temporary copy is played and whether Stop deletes it. A
    /// forced copy in the streaming assets mode stays on disk, while in the file system mode both
    /// movie types are copied and the copies removed.
    /// </summary>
    [Theory]
    [InlineData(MobileVideoPlaybackMode.FROM_STREAMING_ASSETS, MovieType.NORMAL, false, false)]
    [InlineData(MobileVideoPlaybackMode.FROM_STREAMING_ASSETS, MovieType.FORCED_TEMP_FILE, true, false)]
    [InlineData(MobileVideoPlaybackMode.FROM_FILE_SYSTEM, MovieType.NORMAL, true, true)]
    [InlineData(MobileVideoPlaybackMode.FROM_FILE_SYSTEM, MovieType.FORCED_TEMP_FILE, true, true)]
    public void Temporary_copies_are_made_and_cleaned_per_load_mode(MobileVideoPlaybackMode mode, MovieType type, bool copied, bool cleaned)
    {
        Settings.MobileVideoLoadMode = mode;
        MovieConfig.Create("clip.mp4", "Next", type: type);
        var s = Build();
        Assert.True(_f.FramesUntilReal(() => s.Video.IsOpen));
        var opened = s.Video.Path;
        // The name's prefix tells a temporary copy from the movie in the streaming assets.
        Assert.Equal(copied, Path.GetFileName(opened).StartsWith(IOUtility.TempFilePrefix, StringComparison.Ordinal));
        Assert.True(s.Monitor.IsInitDone);
        Assert.True(Ready(s));
        s.Player.Stop();
        Assert.False(s.Video.IsOpen);
        Assert.Equal(Color.Black, s.Player.display!.Color);
        // The path is kept from before Stop. Without a copy it names the source file itself, which
        // the next check covers, so cleaning is judged for copies alone.
        if (copied) Assert.Equal(!cleaned, File.Exists(opened));
        Assert.True(File.Exists(Path.Combine(AppFolders.StreamingAssets, "clip.mp4")));
    }

    [Fact]
    public void A_failed_copy_plays_from_the_streaming_assets()
    {
        MovieConfig.Create("../outside.mp4", "Next", type: MovieType.FORCED_TEMP_FILE);
        var s = Build();
        // Either outcome ends the wait, because no file exists at that path and the player may
        // already have turned to the navigator.
        Assert.True(_f.FramesUntilReal(() => s.Video.IsOpen || s.Navigator.Calls.Count > 0));
        Assert.Contains(_f.Logs, e => e.Text.Contains("Failed to load video from streaming assets!"));
        // Path.Combine keeps the ".." as written, so the expected path is the plain join of folder
        // and name, not a resolved one.
        Assert.Equal(Path.Combine(AppFolders.StreamingAssets, "../outside.mp4"), s.Video.Path);
    }

    [Fact]
    public void The_monitor_timing_out_ends_the_movie_as_if_it_had_finished()
    {
        // Without a record the player asks for the main interface at once, which is why that call
        // comes first in both lists below.
        var s = Build();
        Assert.Equal(FullscreenPlayer.SceneInitTimeoutSeconds, s.Monitor.Timeout);
        // The set-up had already been reported as done, so the flag is cleared and the wait
        // started again to make the timeout happen.
        s.Monitor.IsInitDone = false;
        s.Player.StartRoutine(s.Monitor.WaitForInitDone(0));
        // One second before the limit nothing may have been added; the two seconds after it cross
        // the limit by one.
        _f.Host.RunSeconds(FullscreenPlayer.SceneInitTimeoutSeconds - 1);
        Assert.Equal(["load Interface"], s.Navigator.Calls);
        _f.Host.RunSeconds(2);
        Assert.Contains("SceneInitMonitor timed out!", _f.Texts(LogKind.Error));
        Assert.Equal(["load Interface", "done"], s.Navigator.Calls);
    }

    [Fact]
    public void Play_pause_and_the_volume_slider_drive_the_movie_and_the_settings()
    {
        // The volume is stored before the player is built, because the slider takes its first
        // value from the settings when the player starts.
        Settings.MovieVolume = 0.25f;
        MovieConfig.Create("clip.mp4", "Next", showControlUI: true);
        var s = Build();
        Assert.Equal(0.25f, s.Player.volumeSlider!.Value);
        Assert.True(s.Bar.SceneObject.ActiveSelf);
        Assert.True(Ready(s));
        Assert.Equal(0.25f, s.Video.Volume);
        Assert.True(s.Player.pauseButton!.SceneObject.ActiveSelf);
        Assert.False(s.Player.playButton!.SceneObject.ActiveSelf);
        s.Player.pauseButton.OnClick.Invoke();
        Assert.False(s.Video.IsPlaying);
        Assert.True(s.Player.playButton.SceneObject.ActiveSelf);
        // The slider is moved while the movie is paused, and both the setting and the movie must
        // follow without a frame being run.
        s.Player.volumeSlider.Value = 0.75f;
        Assert.Equal(0.75f, Settings.MovieVolume);
        Assert.Equal(0.75f, s.Video.Volume);
        s.Player.playButton.OnClick.Invoke();
        Assert.True(s.Video.IsPlaying);
    }

    /// <summary>
    /// Follows one drag: press at the middle, move right, release. The movie must stand still under
    /// the pointer in between and play on afterwards.
    /// </summary>
    [Fact]
    public void Pressing_on_the_seek_bar_pauses_and_seeks_to_it_and_releasing_plays_on()
    {
        MovieConfig.Create("clip.mp4", "Next", showControlUI: true);
        var s = Build();
        Assert.True(Ready(s));
        // The bar lies at the centre of the screen, so this point stands for half the movie, 0.5
        // seconds.
        var centre = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        _f.World.Input.QueuePointerMove(centre);
        _f.World.Input.QueueButton(0, true);
        _f.Frames(1);
        Assert.True(s.Player.seeking);
        Assert.Contains("should start seeking!", _f.Texts(LogKind.Log));
        Assert.Equal(ClipMovie.Seconds / 2, s.Player.seekBar!.Value, 1);
        // The slider has moved in the frame of the press; the pause and the new position are
        // checked one frame later.
        _f.Frames(1);
        Assert.False(s.Video.IsPlaying);
        Assert.Equal(s.Player.seekBar.Value, s.Video.CurrentTime, 3);

        // 250 units right of the centre is three quarters of the 1000-unit bar, so the movie
        // should stand at 0.75 seconds.
        _f.World.Input.QueuePointerMove(centre + new System.Numerics.Vector2(250, 0));
        _f.Frames(2);
        Assert.Equal(ClipMovie.Seconds * 0.75, s.Video.CurrentTime, 1);

        _f.World.Input.QueueButton(0, false);
        _f.Frames(1);
        Assert.False(s.Player.seeking);
        Assert.Contains("should stop seeking!", _f.Texts(LogKind.Log));
        Assert.True(s.Video.IsPlaying);
    }

    /// <summary>
    /// The file is put in just one of the three places per row, and both loaders are run. A row for
    /// a folder checks the loader that owns it; the resources row checks that both loaders end up
    /// there.
    /// </summary>
    [Theory]
    [InlineData("data")]
    [InlineData("project")]
    [InlineData("resources")]
    public void The_desktop_loaders_open_their_folder_and_fall_back_to_the_resources(string place)
    {
        MovieConfig.Create("clip.mp4", "Next");
        var s = Build();
        // The movie from the record is closed first, so the paths read below come from the
        // loaders.
        s.Player.UnloadCurrentVideo();
        var dataCopy = Path.Combine(AppFolders.PersistentData, "Video", "desk.mp4");
        var projectCopy = Path.Combine(AppFolders.ContentRoot, "Video", "desk.mp4");
        // In the resources the movie is stored with the extension .bytes, although the loaders are
        // asked for desk.mp4.
        var resource = Path.Combine(AppFolders.ContentRoot, "Resources", "desk.bytes");
        var file = place switch { "data" => dataCopy, "project" => projectCopy, _ => resource };
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ClipMovie.Bytes);

        s.Player.LoadFromDataFolder("desk.mp4");
        var opened = s.Video.Path;
        s.Player.LoadFromProjectFolder("desk.mp4");
        var openedFromProject = s.Video.Path;
        if (place == "data") Assert.Equal(Path.GetFullPath(dataCopy), Path.GetFullPath(opened));
        if (place == "project") Assert.Equal(Path.GetFullPath(projectCopy), Path.GetFullPath(openedFromProject));
        // A resource is played from a temporary copy, so the first path is judged by its prefix
        // and the second by the content of its file.
        if (place == "resources")
        {
            Assert.StartsWith(IOUtility.TempFilePrefix, Path.GetFileName(opened), StringComparison.Ordinal);
            Assert.Equal(ClipMovie.Bytes, File.ReadAllBytes(openedFromProject));
        }
        Assert.True(_f.FramesUntilReal(() => s.Video.IsReady));
    }

    /// <summary>
    /// The direct call reports the missing movie once, and the data folder loader reports it again
    /// after falling back to the resources, which makes two equal lines. A later load from the
    /// streaming assets must still work.
    /// </summary>
    [Fact]
    public void A_movie_missing_from_every_desktop_place_is_reported()
    {
        MovieConfig.Create("clip.mp4", "Next");
        var s = Build();
        Assert.False(s.Player.LoadFromResources("nowhere.mp4"));
        s.Player.LoadFromDataFolder("nowhere.mp4");
        Assert.Equal(2, _f.Texts(LogKind.Error).Count(t => t == "Video not found in resources: nowhere.mp4"));
        s.Player.LoadFromStreamingAssets("next.mp4");
        Assert.Equal(Path.Combine(AppFolders.StreamingAssets, "next.mp4"), s.Video.Path);
    }

    /// <summary>
    /// The chapter stands on its first movie while that one plays. Processing the next action must
    /// hand the second movie to the open player instead of loading the video scene again.
    /// </summary>
    [Fact]
    public void A_movie_action_processed_while_the_video_scene_is_open_plays_in_place()
    {
        ActionList.AddCapitol(
        [
            new InterfaceAction(ActionType.MOVIE, "clip", ActionSubType.PART),
            new InterfaceAction(ActionType.MOVIE, "next", ActionSubType.PART),
        ]);
        ActionList.currentChapterIndex = 0;
        var started = new List<NavigationEventParams>();
        NavigationEventSystem.getInstance().NavigationStartEvent += started.Add;
        // The scene names are empty because the action list decides what follows.
        MovieConfig.Create("clip.mp4", "", "", useActionListForNavigation: true);
        var s = Build();
        var first = s.Player.config;
        Assert.True(Ready(s));

        ActionList.currentChapter!.ProccessAction(true);
        Assert.Empty(started);
        // No frame has run since the action was processed, so the open player must have taken the
        // new record out of the mailbox during that call.
        Assert.False(MovieConfig.Exists());
        // A different record object shows that the old one was replaced, not changed in place, and
        // the navigator has to be given the new one too.
        Assert.NotSame(first, s.Player.config);
        Assert.Equal("next.mp4", s.Player.config!.targetMovie);
        Assert.Same(s.Player.config, s.Navigator.config);
        Assert.True(_f.FramesUntilReal(() => s.Video.IsOpen));
        Assert.Equal(Path.Combine(AppFolders.StreamingAssets, "next.mp4"), s.Video.Path);
        Assert.Equal("VideoPlayer", _f.World.Scenes.ActiveSceneName);
    }
}
