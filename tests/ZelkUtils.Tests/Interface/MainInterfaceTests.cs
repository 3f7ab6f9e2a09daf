/*
 * Checks the main interface: the intro on a first run, the memory of failed videos and its
 * message, display changes that need confirming, volumes, and the version label. Main builds the
 * interface and runs one frame, so stored settings, keys and static flags have to be set before it
 * is called. Time is counted in frames, 60 to a second. Settings, KeyValueStore and the static
 * flags outlive a scene, and several tests load another scene or build the interface again to show
 * what is kept.
 */
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.CapitolInterface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.UI;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;
using ZelkUtils.Tests.Settings;
using ZelkUtils.Visual.UI;

namespace ZelkUtils.Tests.Interface;

public sealed class MainInterfaceTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly List<string> _built = new();

    public MainInterfaceTests()
    {
        foreach (var name in new[] { SceneNames.VideoPlayer, "A", "B", "C" })
            _f.World.Scenes.Register(name, _ => _built.Add(name));
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up anew at each use, so it follows whichever settings are current and falls back to
    /// the SaveDataManager when the factory has none.
    /// </summary>
    private static ISettings Settings => SettingsFactory.Settings ?? SaveDataManager.getInstance();

    /// <summary>
    /// The message box is left out; tests that change the display assign one afterwards. With
    /// playedIntro still false, this call goes down the first-run path, which is why most tests set
    /// it first.
    /// </summary>
    private MainInterface Main(SceneObject? settingsButton = null)
    {
        MainInterface main;
        // The button and the settings canvas are assigned within the scope, so they are in place
        // before the interface runs its first frame.
        using (ConstructionScope.Begin())
        {
            main = new SceneObject("MainInterface").AddComponent<MainInterface>();
            main.settingsButton = settingsButton;
            main.settingsCanvas = new SceneObject("SettingsScreen").AddComponent<SettingsCanvas>();
        }
        _f.Frames();
        return main;
    }

    /// <summary>Holds the settings button down for <paramref name="seconds"/> of frames, then lets go.</summary>
    private void Hold(MouseEventSystem button, float seconds)
    {
        button.dispatchMouse(MouseEventType.PRESSED);
        // At 60 frames a second, 5.1 seconds are 306 frames and 4.9 are 294, on either side of the
        // 300 that make five seconds.
        int frames = (int)Math.Round(seconds * 60);
        _f.Frames(frames);
        button.dispatchMouse(MouseEventType.UP);
        _f.Frames();
    }

    [Theory]
    [InlineData(5.1f, false)]
    [InlineData(4.9f, true)]
    public void Only_a_five_second_press_on_the_settings_button_clears_the_video_failure_memory(float seconds, bool kept)
    {
        KeyValueStore.SetInt(MainInterface.LogoRetryCountKey, 2);
        KeyValueStore.SetString(MainInterface.BlockVideoErrorKey, "12345");
        Settings.playedIntro = true;
        var button = ShellTestKit.Picture("setari");
        Main(button);
        // Reaching the main interface has just set the count to 0, so it is put back to 2 for the
        // press to find.
        KeyValueStore.SetInt(MainInterface.LogoRetryCountKey, 2);

        Hold(button.GetComponent<MouseEventSystem>()!, seconds);

        // Both keys go together or stay together; a press that is too short removes neither.
        Assert.Equal(kept, KeyValueStore.HasKey(MainInterface.LogoRetryCountKey));
        Assert.Equal(kept, KeyValueStore.HasKey(MainInterface.BlockVideoErrorKey));
    }

    [Fact]
    public void Reaching_the_main_interface_resets_the_logo_retries_and_forgets_the_chosen_chapter()
    {
        KeyValueStore.SetInt(MainInterface.LogoRetryCountKey, 2);
        ActionList.currentChapterIndex = 2;
        Settings.playedIntro = true;

        Main();

        // The default of -5 tells a stored 0 from a missing key: the count is reset, not deleted.
        Assert.Equal(0, KeyValueStore.GetInt(MainInterface.LogoRetryCountKey, -5));
        Assert.Equal(-1, ActionList.currentChapterIndex);
    }

    [Fact]
    public void Without_the_intro_movie_the_first_run_warns_stays_and_keeps_the_intro_for_later()
    {
        // playedIntro is not set here, which makes this a first run.
        Main();
        _f.Frames(2);

        // Still false, so a later start tries the intro again once the movie is there.
        Assert.False(Settings.playedIntro);
        Assert.DoesNotContain(SceneNames.VideoPlayer, _built);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains(IntroMovie.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// -1 means never set. An empty text is no number either and warns just like "soon".
    /// </summary>
    [Theory]
    [InlineData("soon", -1L, true)]
    [InlineData("", -1L, true)]
    [InlineData("1700000000", 1700000000L, false)]
    public void A_stored_block_time_that_is_not_a_whole_number_is_taken_as_never_set_with_a_warning(string stored, long expected, bool warns)
    {
        KeyValueStore.SetString(MainInterface.BlockVideoErrorKey, stored);

        Assert.Equal(expected, MainInterface.StoredBlockTime());
        Assert.Equal(warns, _f.Texts(LogKind.Warning).Any(t => t.Contains(MainInterface.BlockVideoErrorKey, StringComparison.Ordinal)));
    }

    /// <summary>
    /// "wide" has no separator, "0x720" has a width of zero and "1280x" has no height.
    /// </summary>
    [Theory]
    [InlineData("wide")]
    [InlineData("0x720")]
    [InlineData("1280x")]
    public void A_resolution_that_does_not_parse_warns_and_leaves_the_display(string text)
    {
        Settings.playedIntro = true;
        var main = Main();
        int width = Screen.Width;

        main.resolutionChangeRequested(text);
        _f.Frames();

        Assert.Equal(width, Screen.Width);
        // No canvas is active, so the request ended before any confirmation was opened.
        Assert.Null(main.activeCanvas);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Whole seconds since the Unix epoch, the same measure as the stored block time.
    /// </summary>
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Looked up by name at each use, so it turns null once the box is gone.
    /// </summary>
    private static SceneObject? VideoErrorBox => SceneObject.Find("FallbackMessageBox");

    /// <summary>
    /// The offsets lie a minute to either side of the timeout: put off a minute longer ago than
    /// that, the message returns; a minute less, it stays away. Null stores no time at all.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(-(MainInterface.VIDEO_ERROR_TIMEOUT + 60L), true)]
    [InlineData(-(MainInterface.VIDEO_ERROR_TIMEOUT - 60L), false)]
    public void After_repeated_video_failures_the_message_shows_unless_it_was_put_off_less_than_three_days_ago(long? putOffSecondsAgo, bool shown)
    {
        Settings.playedIntro = true;
        // Set before Main, since the interface decides about the message as it starts.
        FullscreenPlayer.VideoPlayerRepeatedFail = true;
        KeyValueStore.SetInt(MainInterface.LogoRetryCountKey, 2);
        // The offset is negative, so adding it gives a time in the past. It is stored as plain
        // digits, because StoredBlockTime takes nothing but a whole number.
        if (putOffSecondsAgo is { } ago) KeyValueStore.SetString(MainInterface.BlockVideoErrorKey, (Now + ago).ToString(System.Globalization.CultureInfo.InvariantCulture));

        Main();

        Assert.Equal(shown, VideoErrorBox is not null);
        Assert.Equal(shown, MainInterface.ShowedVideoError);
        // While the message is open, the scene behind it gets no mouse events.
        Assert.Equal(!shown, MouseEventProccessor.Instance.captureEvents);
        // The failure is remembered: the retries are not reset as after a logo that played.
        Assert.Equal(2, KeyValueStore.GetInt(MainInterface.LogoRetryCountKey, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_failure_message_shows_once_a_process_and_its_ticked_box_puts_it_off_for_three_days(bool ticked)
    {
        Settings.playedIntro = true;
        FullscreenPlayer.VideoPlayerRepeatedFail = true;
        Main();
        var box = VideoErrorBox!.GetComponent<FallbackMessageBox>()!;
        Assert.Contains(box.SceneObject.GetComponentsInChildren<Label>(), l => l.Text == LanguageProvider.currentLanguage.getText("ANDROID_VIDEO_ERROR_TEXT"));
        // Set before the button is clicked, because closing the box is what stores the choice.
        box.toggle!.IsOn = ticked;

        SettingsKit.Click(_f, box.Transform.Find("Overlay/Dialog/Buttons/Button")!.SceneObject.GetComponent<RectTransform>()!);
        _f.Frames(3);

        Assert.Null(VideoErrorBox);
        Assert.True(MouseEventProccessor.Instance.captureEvents);
        // The time is taken at the click and compared a little later, so up to five seconds of
        // difference are allowed. Unticked, nothing is stored and the time reads as never set.
        if (ticked) Assert.InRange(MainInterface.StoredBlockTime(), Now - 5, Now);
        else Assert.Equal(-1, MainInterface.StoredBlockTime());
        // Back on the main interface in the same process, the message is not shown again.
        _f.World.Scenes.Load("A");
        _f.Frames();
        Main();
        // In the unticked case no block time exists, so only the flag kept for the process can
        // hold the message back.
        Assert.Null(VideoErrorBox);
    }

    [Fact]
    public void Without_ffmpeg_the_family_is_told_once_in_romanian_that_movies_need_it()
    {
        Settings.playedIntro = true;
        // A folder name made from a new Guid does not exist, so ffmpeg cannot be found there
        // whatever the machine has installed.
        VideoTools.BinaryFolder = Path.Combine(Path.GetTempPath(), "no-ffmpeg-" + Guid.NewGuid().ToString("N"));
        try
        {
            Main();
            var box = VideoErrorBox!.GetComponent<FallbackMessageBox>()!;
            Assert.Contains(box.SceneObject.GetComponentsInChildren<Label>(), l => l.Text.StartsWith("Filmulețele au nevoie de programul ffmpeg", StringComparison.Ordinal));
            Assert.False(MouseEventProccessor.Instance.captureEvents);
            SettingsKit.Click(_f, box.Transform.Find("Overlay/Dialog/Buttons/Button")!.SceneObject.GetComponent<RectTransform>()!);
            _f.Frames(3);
            Assert.Null(VideoErrorBox);
            Assert.True(MouseEventProccessor.Instance.captureEvents);

            // A later start on the same data folder says nothing more.
            MainInterface.ShowedVideoError = false;
            // With the process flag cleared above, only something kept in the data folder can stop
            // the message from coming back.
            _f.World.Scenes.Load("A");
            _f.Frames();
            Main();
            Assert.Null(VideoErrorBox);
        }
        finally
        {
            // The folder is static, so it is put back even when an assertion fails; otherwise
            // later tests would run without ffmpeg too.
            VideoTools.BinaryFolder = "";
        }
    }

    /// <summary>A message box of plain pieces, its text and its three buttons apart on one canvas.</summary>
    private static MessageBox Box()
    {
        // The buttons stand 200 apart in a row below the text, so that a click aimed at one does
        // not land on another.
        var panel = SettingsKit.Canvas("MessageBox");
        MessageBox box;
        using (ConstructionScope.Begin())
        {
            box = panel.AddComponent<MessageBox>();
            box.yesButton = SettingsKit.Button(panel, "Yes", new System.Numerics.Vector2(-200, -300));
            box.noButton = SettingsKit.Button(panel, "No", new System.Numerics.Vector2(0, -300));
            box.okButton = SettingsKit.Button(panel, "OK", new System.Numerics.Vector2(200, -300));
            box.textField = SettingsKit.Label(panel, "Text", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900, 200));
        }
        // Hidden once it is wired up; a display request is what brings it on screen.
        panel.SetActive(false);
        return box;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_resolution_stays_only_when_confirmed_within_15_seconds(bool confirmed)
    {
        Settings.playedIntro = true;
        var main = Main();
        main.messageBox = Box();
        _f.Frames();
        var before = (Screen.Width, Screen.Height);
        // The test proves nothing if the display already has the requested size, so that is ruled
        // out first.
        Assert.NotEqual((1280, 720), before);

        main.resolutionChangeRequested("1280x720");
        _f.Frames();

        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Same(main.messageBox, main.activeCanvas);
        Assert.Contains("În 15 secunde", main.messageBox.textField!.Text, StringComparison.Ordinal);
        if (confirmed)
        {
            // Confirmed after 5 seconds, then 20 more pass, well beyond the 15, to show that the
            // answer stops the countdown.
            _f.Frames(5 * 60);
            SettingsKit.Click(_f, main.messageBox.yesButton!.RectTransform);
            _f.Frames(20 * 60);
            Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
            Assert.Equal(new Resolution(1280, 720), Settings.resolution);
        }
        else
        {
            // After about 14.5 seconds the new size still holds; 60 more frames take it to about
            // 15.5, past the limit.
            _f.Frames((int)(14.5 * 60));
            Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
            _f.Frames(60);
            Assert.Equal(before, (Screen.Width, Screen.Height));
            // Going back also covers the settings, so the next start does not bring the
            // unconfirmed size.
            Assert.Equal(new Resolution(before.Width, before.Height), Settings.resolution);
        }
        Assert.Null(main.activeCanvas);
    }

    [Fact]
    public void A_second_request_while_the_first_waits_goes_back_on_time_out_to_the_size_before_the_first()
    {
        Settings.playedIntro = true;
        var main = Main();
        main.messageBox = Box();
        _f.Frames();
        var before = (Screen.Width, Screen.Height);

        main.resolutionChangeRequested("1280x720");
        _f.Frames(2 * 60);
        // Asked two seconds into the first countdown, while 1280x720 is on screen but not
        // confirmed.
        main.displayChangeRequested(new Resolution(1024, 768), fullScreen: false);
        _f.Frames();
        Assert.Equal((1024, 768), (Screen.Width, Screen.Height));

        // Sixteen seconds after the second request its own 15 have run out. The size returned to
        // is the last one in force before either request, not the unconfirmed 1280x720.
        _f.Frames(16 * 60);
        Assert.Equal(before, (Screen.Width, Screen.Height));
        Assert.Null(main.activeCanvas);
    }

    [Fact]
    public void A_confirmed_window_mode_is_stored_and_a_refused_one_goes_back()
    {
        Settings.playedIntro = true;
        var main = Main();
        main.messageBox = Box();
        DesktopSettings.SetFullScreen(Settings, true);
        _f.Frames();

        main.displayChangeRequested(new Resolution(1280, 720), fullScreen: false);
        _f.Frames();
        // The window mode changes with the request itself, before any answer is given.
        Assert.False(Settings.isFullScreen);
        SettingsKit.Click(_f, main.messageBox.noButton!.RectTransform);
        _f.Frames();
        Assert.True(Settings.isFullScreen);
        Assert.True(DesktopSettings.FullScreen(Settings));

        // The same request again after a refusal: the box must open a second time and now lead to
        // the other outcome.
        main.displayChangeRequested(new Resolution(1280, 720), fullScreen: false);
        _f.Frames();
        SettingsKit.Click(_f, main.messageBox.yesButton!.RectTransform);
        _f.Frames();
        Assert.False(DesktopSettings.FullScreen(Settings));
        Assert.Equal(new Resolution(1280, 720), Settings.resolution);
    }

    [Fact]
    public void A_voice_volume_change_reaches_only_the_voice_layer()
    {
        Settings.playedIntro = true;
        Main();
        var manager = SoundManager.getInstance();

        // Changed while the interface is running, so the new value has to travel from the settings
        // to the sound manager without a restart.
        Settings.voiceVolume = 0.3f;

        Assert.Equal(0.3f, manager.getLayerByName(SoundManager.VOICE)!.Volume, 3);
        // The background layer still has full volume, so the change did not spread.
        Assert.Equal(1f, manager.getLayerByName(SoundManager.BACKGROUND)!.Volume, 3);
    }

    [Fact]
    public void Stored_volumes_survive_three_scene_changes()
    {
        // No main interface is built here; the config object alone has to bring the stored volumes
        // to each new sound manager.
        var config = new SceneObject(ProductConfig.DebugObjectName).AddComponent<ProductConfig>();
        Settings.sfxVolume = 0.4f;
        Settings.voiceVolume = 0.6f;
        foreach (var scene in new[] { "A", "B", "C" })
        {
            _f.World.Scenes.Load(scene);
            _f.Frames();
            // Each scene's sound manager is new; the stored volumes are on it from its creation.
            SoundManager.reset();
            var manager = SoundManager.getInstance();
            Assert.Equal(0.4f, manager.getLayerByName(SoundManager.SFX)!.Volume, 3);
            Assert.Equal(0.6f, manager.getLayerByName(SoundManager.VOICE)!.Volume, 3);
        }
        // The config object was made before the first load and is still alive after three, which
        // is what lets it serve each scene.
        Assert.True(config.IsAlive());
    }

    /// <summary>
    /// The pairs are anchors: x is 0 at the left and 1 at the right, y is 0 at the bottom and 1 at
    /// the top. The bare number 7 ends up in the top right corner.
    /// </summary>
    [Theory]
    [InlineData(VersionDisplayAlignment.BottomLeft, 0f, 0f)]
    [InlineData(VersionDisplayAlignment.TopLeft, 0f, 1f)]
    [InlineData(VersionDisplayAlignment.BottomRight, 1f, 0f)]
    [InlineData((VersionDisplayAlignment)7, 1f, 1f)]
    public void The_version_sits_in_its_corner_inset_from_both_edges(VersionDisplayAlignment alignment, float x, float y)
    {
        AppInfo.Version = "1.2.3";
        var text = VersionDisplayUtility.ShowAppVersion(alignment)!;

        Assert.Equal("v1.2.3", text.Text);
        // Anchor and pivot share the corner, so the position checked below is the plain distance
        // from that corner.
        Assert.Equal(new System.Numerics.Vector2(x, y), text.RectTransform.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(x, y), text.RectTransform.Pivot);
        Assert.Equal(VersionDisplayUtility.SortingOrder, text.Transform.Parent!.SceneObject.GetComponent<ZelkEngine.UI.Canvas>()!.SortingOrder);
        // At least 16 px in from each edge it touches, towards the middle.
        var at = text.RectTransform.AnchoredPosition;
        Assert.True(Math.Abs(at.X) >= 16 && Math.Abs(at.Y) >= 16, at.ToString());
        // Inwards means a positive offset from a left or bottom edge and a negative one from a
        // right or top edge. In the top right corner both values must be -16 or less.
        Assert.Equal(x == 0, at.X > 0);
        Assert.Equal(y == 0, at.Y > 0);
    }
}
