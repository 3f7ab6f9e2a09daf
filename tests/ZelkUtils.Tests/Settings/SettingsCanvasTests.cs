/*
 * Checks the settings panel from creation through opening, applying and closing. The constructor
 * builds the panel from SettingsKit controls, subscribes to ElementClosed and hides the root. A
 * test then usually sets stored values, calls Activate to load them into the controls, changes
 * some controls and either applies or closes. Results are read from the shared SaveDataManager,
 * AppInfo and SoundManager as well as from the panel, so values must be stored before Activate for
 * the controls to show them.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.UI;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;

namespace ZelkUtils.Tests.Settings;

public sealed class SettingsCanvasTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly SettingsCanvas _panel;
    private readonly SaveDataManager _settings;
    /// <summary>
    /// Holds the music slider in a row of its own, so that a test can check that the row stays
    /// visible.
    /// </summary>
    private readonly SceneObject _musicRow;
    /// <summary>
    /// Collects each element reported by ElementClosed, so a test can see both that the panel
    /// closed and that it did so just once.
    /// </summary>
    private readonly List<InterfaceCanvasElement> _closed = new();

    public SettingsCanvasTests()
    {
        _f.Start();
        _settings = SaveDataManager.getInstance();
        var root = SettingsKit.Canvas("Settings");
        var holder = SettingsKit.Element(root, "VideoOptions", Vector2.Zero, new Vector2(1, 1));
        _musicRow = SettingsKit.Element(root, "MusicRow", new Vector2(0, -300), new Vector2(500, 80)).SceneObject;
        // The controls are assigned within the scope and before the first frames, because the
        // panel fills and hides them when it is created.
        using (ConstructionScope.Begin())
        {
            _panel = root.AddComponent<SettingsCanvas>();
            _panel.QualityTextOption = SettingsKit.Selector(root, "Quality", 400);
            _panel.VideoOptionsHolder = holder;
            _panel.MobileVideoLoadModeSelector = SettingsKit.Selector(root, "LoadMode", 280);
            _panel.AndroidVideoAPISelector = SettingsKit.Selector(root, "Android", 160);
            // Placed under the video options holder, unlike the other selectors, which are
            // children of the root.
            _panel.WindowsVideoAPISelector = SettingsKit.Selector(holder.SceneObject, "Windows", 40);
            _panel.CloseButton = SettingsKit.Button(root, "Close", new Vector2(500, 400));
            _panel.MusicVolumeSlider = SettingsKit.Slider(_musicRow, "Music", Vector2.Zero);
            _panel.SFXVolumeSlider = SettingsKit.Slider(root, "Sfx", new Vector2(0, -80));
            _panel.VoiceVolumeSlider = SettingsKit.Slider(root, "Voice", new Vector2(0, -180));
            _panel.MovieVolumeSlider = SettingsKit.Slider(root, "Movies", new Vector2(0, -240));
            _panel.WindowModeSelector = SettingsKit.Selector(root, "WindowMode", 100);
            _panel.WindowSizeSelector = SettingsKit.Selector(root, "WindowSize", -20);
            _panel.ApplyButton = SettingsKit.Button(root, "Apply", new Vector2(300, -400));
            _panel.ResetProgressButton = SettingsKit.Button(root, "Reset", new Vector2(-300, -400));
        }
        _panel.ElementClosed += _closed.Add;
        // Hidden before the first frames, so every test starts with a closed panel and opens it
        // through Activate.
        root.SetActive(false);
        _f.Frames();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Steps the fixture at 60 frames per second; 0.15 s becomes 9 frames.
    /// </summary>
    private void Seconds(float s) => _f.Frames((int)MathF.Round(s * 60));

    [Fact]
    public void Creation_fills_the_selectors_and_on_the_desktop_hides_the_mobile_choices_the_windows_choice_and_the_reset_button()
    {
        Assert.Equal(AppInfo.QualityNames, _panel.QualityTextOption!.Options);
        Assert.Equal(["din memorie", "din fișier"], _panel.MobileVideoLoadModeSelector!.Options);
        Assert.Equal(["ExoPlayer", "MediaPlayer"], _panel.AndroidVideoAPISelector!.Options);
        Assert.Equal([SettingsCanvas.WindowOption, SettingsCanvas.FullScreenOption], _panel.WindowModeSelector!.Options);
        // ActiveSelf reads the object's own flag, so these checks mean something although the root
        // above them is inactive.
        Assert.False(_panel.MobileVideoLoadModeSelector.SceneObject.ActiveSelf);
        Assert.False(_panel.AndroidVideoAPISelector.SceneObject.ActiveSelf);
        Assert.False(_panel.WindowsVideoAPISelector!.SceneObject.ActiveSelf);
        Assert.False(_panel.ResetProgressButton!.SceneObject.ActiveSelf);
        Assert.True(_panel.WindowModeSelector.SceneObject.ActiveSelf);
        Assert.True(_panel.WindowSizeSelector!.SceneObject.ActiveSelf);
        Assert.True(_musicRow.ActiveSelf);
    }

    [Fact]
    public void Opening_loads_the_stored_choices_and_turns_the_scene_pointer_off()
    {
        // The four volumes all differ, so a slider loaded from the wrong setting would show up.
        _settings.backgroundVolume = 0.2f;
        _settings.sfxVolume = 0.25f;
        _settings.voiceVolume = 0.75f;
        _settings.MovieVolume = 0.4f;
        DesktopSettings.SetFullScreen(_settings, false);
        // Quality is set on AppInfo and not in the stored settings; the selector is expected to
        // show that running level.
        AppInfo.SetQualityLevel(1);

        _panel.Activate();

        Assert.True(_panel.SceneObject.ActiveSelf);
        // While the panel is open, the scene behind it must not receive pointer events.
        Assert.False(MouseEventProccessor.Instance.captureEvents);
        Assert.Equal(AppInfo.QualityNames[1], _panel.QualityTextOption!.TextElement!.Text);
        Assert.Equal(0.2f, _panel.MusicVolumeSlider!.Value, 4);
        Assert.Equal(0.25f, _panel.SFXVolumeSlider!.Value, 4);
        Assert.Equal(0.75f, _panel.VoiceVolumeSlider!.Value, 4);
        Assert.Equal(0.4f, _panel.MovieVolumeSlider!.Value, 4);
        Assert.Equal(SettingsCanvas.WindowOption, _panel.WindowModeSelector!.TextOption);
        Assert.Equal(DesktopSettings.WindowSizes().Select(DesktopSettings.Text), _panel.WindowSizeSelector!.Options);
        // The selected size is that of the current screen, written by the same Text method that
        // produces the options, so both strings match exactly.
        Assert.Equal(DesktopSettings.Text(new Resolution(Screen.Width, Screen.Height, 0)), _panel.WindowSizeSelector.TextOption);
    }

    [Fact]
    public void Applying_stores_every_choice_keeps_the_hidden_mobile_ones_and_closes_the_panel_a_tenth_of_a_second_later()
    {
        // Both selectors for these choices are hidden on the desktop, so applying must leave the
        // stored values as they are.
        _settings.AndroidVideoAPI = AndroidVideoAPI.MEDIA_PLAYER;
        _settings.MobileVideoLoadMode = MobileVideoPlaybackMode.FROM_FILE_SYSTEM;
        _panel.Activate();
        _f.Frames();
        _panel.QualityTextOption!.CurrentOptionIndex = 0;
        _panel.MusicVolumeSlider!.Value = 0.45f;
        _panel.SFXVolumeSlider!.Value = 0.3f;
        _panel.VoiceVolumeSlider!.Value = 0.6f;
        _panel.MovieVolumeSlider!.Value = 0.5f;

        // Goes through a real click, which also proves that the button is wired to the apply step.
        SettingsKit.Click(_f, _panel.ApplyButton!.RectTransform);

        Assert.Equal(AndroidVideoAPI.MEDIA_PLAYER, _settings.AndroidVideoAPI);
        Assert.Equal(MobileVideoPlaybackMode.FROM_FILE_SYSTEM, _settings.MobileVideoLoadMode);
        Assert.Equal(0, _settings.QualityLevel);
        Assert.Equal(0, AppInfo.QualityLevel);
        Assert.Equal(0.45f, _settings.backgroundVolume, 4);
        Assert.Equal(0.3f, _settings.sfxVolume, 4);
        Assert.Equal(0.6f, _settings.voiceVolume, 4);
        Assert.Equal(0.5f, _settings.MovieVolume, 4);
        // Applying must reach the running sound layers as well as the store, otherwise the new
        // volume would not be heard at once.
        Assert.Equal(0.6f, SoundManager.getInstance().getLayerByName(SoundManager.VOICE)!.Volume, 4);
        Assert.Equal(0.45f, SoundManager.getInstance().getLayerByName(SoundManager.BACKGROUND)!.Volume, 4);
        // Right after the click the values are stored but the panel is still open and no close has
        // been reported.
        Assert.True(_panel.SceneObject.ActiveSelf);
        Assert.Empty(_closed);

        // Nine frames go past the tenth of a second after which the panel closes, with a margin of
        // three frames.
        Seconds(0.15f);
        Assert.False(_panel.SceneObject.ActiveSelf);
        Assert.Equal([_panel], _closed);
    }

    /// <summary>
    /// Mode 1 is the full screen option, and a size step of -1 picks the previous size. The rows
    /// change only the mode, only the size, and neither.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, -1, true)]
    [InlineData(0, 0, false)]
    public void Applying_asks_for_a_display_change_only_when_the_mode_or_the_size_changed(int mode, int sizeStep, bool asked)
    {
        // Fixes the starting point to window mode; without it, mode 0 could itself count as a
        // change and the last row would fail.
        DesktopSettings.SetFullScreen(_settings, false);
        var requests = new List<(Resolution Size, bool Full)>();
        _panel.DisplayChangeRequested += (size, full) => requests.Add((size, full));
        _panel.Activate();
        _panel.WindowModeSelector!.CurrentOptionIndex = mode;
        _panel.WindowSizeSelector!.ButtonClick(sizeStep);

        _panel.ApplySettings();

        // When a change is due there must be exactly one request, so changing the display cannot
        // be asked for twice.
        Assert.Equal(asked, requests.Count == 1);
        if (asked) Assert.Equal(mode == 1, requests[0].Full);
        // One step back gives the second-largest size, which holds because the panel opens with
        // the last size in the list selected.
        if (asked && sizeStep != 0) Assert.Equal(DesktopSettings.WindowSizes()[^2], requests[0].Size);
    }

    [Fact]
    public void The_video_message_button_forgets_the_put_off_so_the_message_shows_again()
    {
        // Sets up both traces of an earlier message, the stored key and the static flag; the
        // method has to clear the two of them, or the message would stay away.
        KeyValueStore.SetString(MainInterface.BlockVideoErrorKey, "1700000000");
        MainInterface.ShowedVideoError = true;
        // AddComponent returns the new component, so each step goes back through SceneObject to
        // add the next one to the same object.
        var button = new SceneObject("VideoMessage", _panel.Transform).AddComponent<RectTransform>().SceneObject.AddComponent<Image>().SceneObject.AddComponent<Button>();
        // Assigned before Activate, since it is on opening that the button is expected to become
        // usable.
        _panel.VideoMessageResetButton = button;
        _panel.Activate();
        Assert.True(button.Interactable);

        _panel.ShowVideoMessageAgain();

        Assert.False(KeyValueStore.HasKey(MainInterface.BlockVideoErrorKey));
        Assert.False(MainInterface.ShowedVideoError);
        // With nothing left to forget, the button turns itself off.
        Assert.False(button.Interactable);
    }

    [Fact]
    public void The_close_button_hides_the_panel_at_once_and_stores_nothing()
    {
        _panel.Activate();
        _f.Frames();
        _panel.VoiceVolumeSlider!.Value = 0.1f;

        SettingsKit.Click(_f, _panel.CloseButton!.RectTransform);

        // Checked without running further frames: closing has no delay, unlike applying.
        Assert.False(_panel.SceneObject.ActiveSelf);
        Assert.Equal([_panel], _closed);
        // The slider was moved to 0.1 but never applied, so the stored volume must not have
        // followed it.
        Assert.NotEqual(0.1f, _settings.voiceVolume, 4);
    }

    [Fact]
    public void With_the_windows_choice_shown_it_is_loaded_and_stored_through_its_texts()
    {
        _settings.WindowsVideoAPI = WindowsVideoAPI.FORCE_DIRECTSHOW_NO_HW;
        // Creation hides this selector, so it is switched on by hand before Activate; a hidden
        // choice would not be the case under test.
        _panel.WindowsVideoAPISelector!.SceneObject.SetActive(true);
        _panel.Activate();
        Assert.Equal("DirectShow (fără accelerare)", _panel.WindowsVideoAPISelector.TextOption);

        // Changes the selection without raising an event, so the stored value can only come from
        // ApplySettings reading the selector.
        _panel.WindowsVideoAPISelector.SetOptionWithoutEvent("Media Foundation (cu accelerare)");
        _panel.ApplySettings();

        Assert.Equal(WindowsVideoAPI.FORCE_MF_HW, _settings.WindowsVideoAPI);
    }

    /// <summary>
    /// Each row is checked in both directions, because loading turns the value into a text and
    /// applying turns the text back into a value. A text changed on one side only would break the
    /// pair.
    /// </summary>
    [Theory]
    [InlineData("DirectShow (cu accelerare)", WindowsVideoAPI.FORCE_DIRECTSHOW_HW)]
    [InlineData("DirectShow (fără accelerare)", WindowsVideoAPI.FORCE_DIRECTSHOW_NO_HW)]
    [InlineData("Media Foundation (cu accelerare)", WindowsVideoAPI.FORCE_MF_HW)]
    [InlineData("Media Foundation (fără accelerare)", WindowsVideoAPI.FORCE_MF_NO_HW)]
    public void Windows_video_api_texts_map_both_ways(string text, WindowsVideoAPI api)
    {
        Assert.Equal(api, SettingsCanvas.WindowsVideoAPIFromOption(text));
        Assert.Equal(text, SettingsCanvas.WindowsVideoAPIOption(api));
    }

    [Fact]
    public void Unknown_windows_texts_values_and_playback_modes_are_out_of_range()
    {
        var text = Assert.Throws<ArgumentOutOfRangeException>(() => SettingsCanvas.WindowsVideoAPIFromOption("DirectX"));
        Assert.Equal("option", text.ParamName);
        // Compares only the start, because .NET appends the parameter name to the message of an
        // ArgumentException.
        Assert.StartsWith("Unknown Windows video API option.", text.Message);

        // C# lets any number be cast to an enum, so 4 here and 2 below reach the methods as values
        // without a text and must be refused rather than shown as some other option.
        var value = Assert.Throws<ArgumentOutOfRangeException>(() => SettingsCanvas.WindowsVideoAPIOption((WindowsVideoAPI)4));
        Assert.Equal("api", value.ParamName);
        Assert.StartsWith("Unknown Windows video API.", value.Message);

        var mode = Assert.Throws<ArgumentOutOfRangeException>(() => SettingsCanvas.MobileVideoLoadModeOption((MobileVideoPlaybackMode)2));
        Assert.Equal("mode", mode.ParamName);
    }
}
