/*
 * Carries the user's choices between the stored settings and the controls of one panel.
 * CreationStep fills the selectors and attaches the listeners once, Activate copies the settings
 * into the controls and shows the panel, and ApplySettings copies them back and schedules closeMe.
 * A selector that is hidden or missing is skipped in both directions, so loading and storing must
 * test the same condition. A new window size or mode is not stored here but passed to the
 * subscribers of DisplayChangeRequested.
 */
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Interface.UI;

/// <summary>
/// The settings panel: display quality, window or full screen and the window size (on the desktop), how and with
/// what mobile videos are played (on a mobile device), the music, effects, voice and movie volumes, and the return
/// of the video-failure message; applying stores them in the settings and closes the panel.
/// </summary>
public class SettingsCanvas : InterfaceCanvasElement
{
    /// <summary>
    /// The Android choice is read back by its text, so SelectedAndroidApi compares against these
    /// same constants that fill the selector.
    /// </summary>
    public const string ExoPlayerOption = "ExoPlayer";
    public const string MediaPlayerOption = "MediaPlayer";
    public const float CloseDelay = 0.1f;
    public const string WindowOption = "Fereastră";
    public const string FullScreenOption = "Ecran întreg";
    public const string VideoMessageShownAgain = "Va fi arătat din nou";

    /// <summary>The Windows back ends as shown, each with the value it stores.</summary>
    public static readonly (string Text, WindowsVideoAPI Api)[] WindowsVideoApiOptions =
    [
        ("DirectShow (cu accelerare)", WindowsVideoAPI.FORCE_DIRECTSHOW_HW),
        ("DirectShow (fără accelerare)", WindowsVideoAPI.FORCE_DIRECTSHOW_NO_HW),
        ("Media Foundation (cu accelerare)", WindowsVideoAPI.FORCE_MF_HW),
        ("Media Foundation (fără accelerare)", WindowsVideoAPI.FORCE_MF_NO_HW),
    ];

    public TextOptionsUI? QualityTextOption;
    /// <summary>
    /// The Windows back end counts as shown only while this holder is shown too; without a holder
    /// it is neither loaded nor stored.
    /// </summary>
    public RectTransform? VideoOptionsHolder;
    public TextOptionsUI? MobileVideoLoadModeSelector;
    public TextOptionsUI? AndroidVideoAPISelector;
    public TextOptionsUI? WindowsVideoAPISelector;
    public Button? CloseButton;
    public Slider? MusicVolumeSlider;
    public Slider? SFXVolumeSlider;
    public Slider? VoiceVolumeSlider;
    public Button? ApplyButton;
    public Button? ResetProgressButton;
    public TextOptionsUI? WindowModeSelector;
    public TextOptionsUI? WindowSizeSelector;
    public Slider? MovieVolumeSlider;
    public Button? VideoMessageResetButton;
    public string Version = "";
    /// <summary>
    /// Set by Init and kept for later openings. Call Init again to pick up another settings object.
    /// </summary>
    public ISettings? Settings;
    public bool InitDone;
    /// <summary>
    /// Separate from InitDone because Awake runs the creation step without choosing the settings.
    /// </summary>
    public bool CreationRunGuard;

    /// <summary>Raised on applying a new window size or mode (the size, then whether full screen); the owner switches and asks to keep it.</summary>
    public event Action<Resolution, bool>? DisplayChangeRequested;

    /// <summary>
    /// The list behind the size selector's indexes, replaced together with its options in Activate.
    /// It stays empty until the size row has been shown once, and then no display change is
    /// requested.
    /// </summary>
    private IReadOnlyList<Resolution> _windowSizes = [];

    protected override void Awake() => CreationStep();

    /// <summary>
    /// Reached from both Awake and Init, whichever comes first. The guard stops a second pass from
    /// adding the listeners again, which would make one click apply or close twice.
    /// </summary>
    private void CreationStep()
    {
        if (CreationRunGuard) return;
        CreationRunGuard = true;
        base.Awake();
        // The options keep the order of the quality names, so an option's index is the quality
        // level itself.
        QualityTextOption?.SetOptions(AppInfo.QualityNames.ToArray());
        // Resetting progress is not offered on this screen; the button stays inert and hidden.
        ResetProgressButton?.OnClick.AddListener(static () => { });
        // The three video selectors start hidden. The first two are shown again below on a mobile
        // device; nothing in this class shows the Windows one again.
        MobileVideoLoadModeSelector?.SceneObject.SetActive(false);
        AndroidVideoAPISelector?.SceneObject.SetActive(false);
        WindowsVideoAPISelector?.SceneObject.SetActive(false);
        // How mobile videos are loaded and played means nothing on the desktop; the window choices nothing on a phone.
        if (MobileVideoLoadModeSelector is not null)
        {
            ShowRow(MobileVideoLoadModeSelector, AppInfo.IsMobile);
            // The order matters: Activate casts the mode to an index and ApplySettings casts the
            // index back, so each position must equal its mode's numeric value.
            MobileVideoLoadModeSelector.SetOptions(
            [
                MobileVideoLoadModeOption(MobileVideoPlaybackMode.FROM_STREAMING_ASSETS),
                MobileVideoLoadModeOption(MobileVideoPlaybackMode.FROM_FILE_SYSTEM),
            ]);
        }
        if (AndroidVideoAPISelector is not null)
        {
            ShowRow(AndroidVideoAPISelector, AppInfo.IsMobile);
            AndroidVideoAPISelector.SetOptions([ExoPlayerOption, MediaPlayerOption]);
        }
        WindowsVideoAPISelector?.SetOptions(WindowsVideoApiOptions.Select(o => o.Text).ToArray());
        if (WindowModeSelector is not null)
        {
            ShowRow(WindowModeSelector, !AppInfo.IsMobile);
            // Index 0 is the window and index 1 full screen; Activate and RequestDisplayChange
            // rely on that order.
            WindowModeSelector.SetOptions([WindowOption, FullScreenOption]);
        }
        if (WindowSizeSelector is not null) ShowRow(WindowSizeSelector, !AppInfo.IsMobile);
        VideoMessageResetButton?.OnClick.AddListener(ShowVideoMessageAgain);
        ApplyButton?.OnClick.AddListener(ApplySettings);
        CloseButton?.OnClick.AddListener(closeMe);
        // Starting over belongs to the parents' corner.
        ResetProgressButton?.SceneObject.SetActive(false);
    }

    /// <summary>A control's row (its parent, unless that is the panel itself) is shown or hidden with it.</summary>
    private void ShowRow(Component control, bool shown)
    {
        control.SceneObject.SetActive(shown);
        // Without the comparison, hiding a control that sits directly on the panel would hide the
        // whole panel.
        if (control.Transform.Parent is { } row && row != Transform) row.SceneObject.SetActive(shown);
    }

    private static ISettings CurrentSettings => SettingsFactory.Settings ?? SaveDataManager.getInstance();

    public void Init()
    {
        CreationStep();
        Settings = CurrentSettings;
        InitDone = true;
    }

    /// <summary>
    /// Refills the controls at every opening, so edits left unapplied last time are dropped. The
    /// selectors are set without their events, and the panel is shown only once they are filled.
    /// </summary>
    public override void Activate()
    {
        if (!InitDone) Init();
        var settings = Settings!;
        MouseEventProccessor.Instance.captureEvents = false;
        QualityTextOption?.SetOptionWithoutEvent(AppInfo.QualityLevel);
        if (IsShown(MobileVideoLoadModeSelector)) MobileVideoLoadModeSelector!.SetOptionWithoutEvent((int)settings.MobileVideoLoadMode);
        if (IsShown(AndroidVideoAPISelector)) AndroidVideoAPISelector!.SetOptionWithoutEvent(settings.AndroidVideoAPI == AndroidVideoAPI.MEDIA_PLAYER ? 1 : 0);
        if (WindowsOptionsShown) WindowsVideoAPISelector!.SetOptionWithoutEvent(WindowsVideoAPIOption(settings.WindowsVideoAPI));
        if (IsShown(WindowModeSelector)) WindowModeSelector!.SetOptionWithoutEvent(DesktopSettings.FullScreen(settings) ? 1 : 0);
        if (WindowSizeSelector is not null && IsShown(WindowSizeSelector))
        {
            // Read anew at each opening and kept, so that the index chosen later is looked up in
            // the same list the user saw.
            _windowSizes = DesktopSettings.WindowSizes();
            WindowSizeSelector.SetOptions(_windowSizes.Select(DesktopSettings.Text).ToArray());
            var now = DesktopSettings.Nearest(settings.getActualCurrentResolution());
            // With 1280 × 720 and 1920 × 1080 offered and a window of 1300 × 740, the distances
            // are 40 and 960, so index 0 is selected. When no size is offered IndexOf gives -1,
            // which is raised to 0.
            WindowSizeSelector.SetOptionWithoutEvent(Math.Max(0, _windowSizes.ToList().IndexOf(now)));
        }
        if (MusicVolumeSlider is not null) MusicVolumeSlider.Value = settings.backgroundVolume;
        if (SFXVolumeSlider is not null) SFXVolumeSlider.Value = settings.sfxVolume;
        if (VoiceVolumeSlider is not null) VoiceVolumeSlider.Value = settings.voiceVolume;
        if (MovieVolumeSlider is not null) MovieVolumeSlider.Value = settings.MovieVolume;
        if (VideoMessageResetButton is not null) VideoMessageResetButton.Interactable = KeyValueStore.HasKey(MainInterface.BlockVideoErrorKey);
        MouseEventProccessor.Instance.captureEvents = false;
        SceneObject.SetActive(true);
    }

    /// <summary>Forgets the "do not show again" of the video-failure message: it is shown again at the next failure.</summary>
    public void ShowVideoMessageAgain()
    {
        if (KeyValueStore.HasKey(MainInterface.BlockVideoErrorKey)) KeyValueStore.DeleteKey(MainInterface.BlockVideoErrorKey);
        KeyValueStore.Save();
        // The flag in memory is cleared along with the stored key, so the change holds in the
        // running session as well as after a restart.
        MainInterface.ShowedVideoError = false;
        ZelkEngine.Console.Log("The video failure message will be shown again.");
        if (VideoMessageResetButton is not null) VideoMessageResetButton.Interactable = false;
    }

    /// <summary>
    /// Falls back to the current settings when Init has not run. Volumes are stored whenever their
    /// slider exists, while the video selectors must also be shown.
    /// </summary>
    public void ApplySettings()
    {
        var settings = Settings ?? CurrentSettings;
        if (QualityTextOption is not null && QualityTextOption.CurrentOptionIndex != settings.QualityLevel)
        {
            settings.QualityLevel = QualityTextOption.CurrentOptionIndex;
            AppInfo.SetQualityLevel(QualityTextOption.CurrentOptionIndex);
        }
        // A hidden choice was never loaded from the settings, so it stores nothing.
        if (IsShown(MobileVideoLoadModeSelector)) settings.MobileVideoLoadMode = (MobileVideoPlaybackMode)MobileVideoLoadModeSelector!.CurrentOptionIndex;
        if (MusicVolumeSlider is not null) settings.backgroundVolume = MusicVolumeSlider.Value;
        if (SFXVolumeSlider is not null) settings.sfxVolume = SFXVolumeSlider.Value;
        if (VoiceVolumeSlider is not null) settings.voiceVolume = VoiceVolumeSlider.Value;
        if (MovieVolumeSlider is not null) settings.MovieVolume = MovieVolumeSlider.Value;
        if (IsShown(AndroidVideoAPISelector)) settings.AndroidVideoAPI = SelectedAndroidApi();
        if (WindowsOptionsShown) settings.WindowsVideoAPI = WindowsVideoAPIFromOption(WindowsVideoAPISelector!.TextOption);
        // This only schedules the closing, so the display change below is requested while the
        // panel is still open, after the other values were stored.
        Invoke(closeMe, CloseDelay);
        RequestDisplayChange(settings);
    }

    private void RequestDisplayChange(ISettings settings)
    {
        if (!IsShown(WindowModeSelector) || WindowSizeSelector is null || _windowSizes.Count == 0) return;
        bool full = WindowModeSelector!.CurrentOptionIndex == 1;
        // Clamped so that an index outside the list picks its first or last size instead of
        // throwing.
        var size = _windowSizes[Math.Clamp(WindowSizeSelector.CurrentOptionIndex, 0, _windowSizes.Count - 1)];
        var now = settings.getActualCurrentResolution();
        // Switching between window and full screen is passed on whatever the size. Staying full
        // screen ignores the size; staying in a window raises the event only for another size,
        // such as 1280 × 720 to 1920 × 1080.
        if (full == DesktopSettings.FullScreen(settings) && (full || (size.Width == now.Width && size.Height == now.Height))) return;
        DisplayChangeRequested?.Invoke(size, full);
    }

    /// <summary>
    /// Runs from the close button, from Escape through OnBack, and after applying. The panel is
    /// hidden first, so ElementClosed subscribers find it inactive.
    /// </summary>
    public override void closeMe()
    {
        SceneObject.SetActive(false);
        dispatchClosed();
    }

    /// <summary>The text the load-mode selector shows for a mode.</summary>
    public static string MobileVideoLoadModeOption(MobileVideoPlaybackMode mode) => mode switch
    {
        MobileVideoPlaybackMode.FROM_STREAMING_ASSETS => LanguageProvider.currentLanguage.getText("MOBILE_VIDEO_PLAYBACK_MODE_STREAMING_ASSETS"),
        MobileVideoPlaybackMode.FROM_FILE_SYSTEM => LanguageProvider.currentLanguage.getText("MOBILE_VIDEO_PLAYBACK_MODE_FILE"),
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    /// <summary>
    /// The inverse of WindowsVideoAPIOption. The match is exact and the first one wins, so the
    /// texts in the table must differ from one another.
    /// </summary>
    public static WindowsVideoAPI WindowsVideoAPIFromOption(string option)
    {
        foreach (var (text, api) in WindowsVideoApiOptions)
            if (text == option) return api;
        throw new ArgumentOutOfRangeException(nameof(option), "Unknown Windows video API option.");
    }

    /// <summary>
    /// A value missing from the table throws, so a new back end needs its entry there before it can
    /// be stored and shown.
    /// </summary>
    public static string WindowsVideoAPIOption(WindowsVideoAPI api)
    {
        foreach (var (text, value) in WindowsVideoApiOptions)
            if (value == api) return text;
        throw new ArgumentOutOfRangeException(nameof(api), "Unknown Windows video API.");
    }

    /// <summary>
    /// ExoPlayer is the default: any text other than MediaPlayerOption gives it, and so does an
    /// IndexOutOfRangeException raised while reading the selected text.
    /// </summary>
    private AndroidVideoAPI SelectedAndroidApi()
    {
        try
        {
            return AndroidVideoAPISelector?.TextOption == MediaPlayerOption ? AndroidVideoAPI.MEDIA_PLAYER : AndroidVideoAPI.EXO_PLAYER;
        }
        catch (IndexOutOfRangeException)
        {
            return AndroidVideoAPI.EXO_PLAYER;
        }
    }

    private bool WindowsOptionsShown => IsShown(VideoOptionsHolder) && IsShown(WindowsVideoAPISelector);

    /// <summary>
    /// Null counts as hidden, which is what makes the uses after this test free of null checks. It
    /// asks the control's own flag, since Activate calls it before the panel is shown.
    /// </summary>
    private static bool IsShown(Component? c) => c is not null && c.SceneObject.ActiveSelf;
}
