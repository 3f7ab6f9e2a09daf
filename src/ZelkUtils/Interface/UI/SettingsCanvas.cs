/*
 * Copies the stored settings into the panel's controls and back again. CreationStep wires the
 * controls once, reached from Awake or from Init, whichever runs first; Activate then loads the
 * current values and shows the panel. This class writes nothing to the settings until
 * ApplySettings reads the controls back, after which closeMe hides the panel and raises the closed
 * event. Closing with the button goes straight to closeMe, so edits are not stored. Selectors work
 * by option index or text, so their option lists must stay in step with the conversions used when
 * loading and applying.
 */
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Interface.UI;

/// <summary>
/// The settings panel: display quality, how and with what mobile videos are played, effects and voice
/// volumes; applying stores them in the settings and closes the panel.
/// </summary>
public class SettingsCanvas : InterfaceCanvasElement
{
    /// <summary>
    /// Both the label shown and the key SelectedAndroidApi compares with, so a changed text needs
    /// no second edit.
    /// </summary>
    public const string ExoPlayerOption = "ExoPlayer";
    public const string MediaPlayerOption = "MediaPlayer";
    public const float CloseDelay = 0.1f;

    /// <summary>The Windows back ends as shown, each with the value it stores.</summary>
    public static readonly (string Text, WindowsVideoAPI Api)[] WindowsVideoApiOptions =
    [
        ("DirectShow (cu accelerare)", WindowsVideoAPI.FORCE_DIRECTSHOW_HW),
        ("DirectShow (fără accelerare)", WindowsVideoAPI.FORCE_DIRECTSHOW_NO_HW),
        ("Media Foundation (cu accelerare)", WindowsVideoAPI.FORCE_MF_HW),
        ("Media Foundation (fără accelerare)", WindowsVideoAPI.FORCE_MF_NO_HW),
    ];

    public TextOptionsUI? QualityTextOption;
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
    public string Version = "";
    public ISettings? Settings;
    /// <summary>
    /// Guards only the settings lookup in Init; CreationRunGuard separately guards the wiring,
    /// which Awake may already have done.
    /// </summary>
    public bool InitDone;
    public bool CreationRunGuard;

    protected override void Awake() => CreationStep();

    private void CreationStep()
    {
        if (CreationRunGuard) return;
        // Set before the work, so a second call through Awake or Init returns at once and the
        // listeners below are not added twice.
        CreationRunGuard = true;
        base.Awake();
        QualityTextOption?.SetOptions(AppInfo.QualityNames.ToArray());
        // Resetting progress is not offered on this screen; the button stays inert and hidden.
        ResetProgressButton?.OnClick.AddListener(static () => { });
        // All three start hidden. The two mobile selectors are shown again below if assigned,
        // while the Windows one gets its texts but stays hidden here, so it is loaded and applied
        // only if something else shows it.
        MobileVideoLoadModeSelector?.SceneObject.SetActive(false);
        AndroidVideoAPISelector?.SceneObject.SetActive(false);
        WindowsVideoAPISelector?.SceneObject.SetActive(false);
        if (MobileVideoLoadModeSelector is not null)
        {
            MobileVideoLoadModeSelector.SceneObject.SetActive(true);
            // The position in this list is cast to and from MobileVideoPlaybackMode by Activate
            // and ApplySettings, so the order must follow the enum's numeric values.
            MobileVideoLoadModeSelector.SetOptions(
            [
                MobileVideoLoadModeOption(MobileVideoPlaybackMode.FROM_STREAMING_ASSETS),
                MobileVideoLoadModeOption(MobileVideoPlaybackMode.FROM_FILE_SYSTEM),
            ]);
        }
        if (AndroidVideoAPISelector is not null)
        {
            AndroidVideoAPISelector.SceneObject.SetActive(true);
            AndroidVideoAPISelector.SetOptions([ExoPlayerOption, MediaPlayerOption]);
        }
        WindowsVideoAPISelector?.SetOptions(WindowsVideoApiOptions.Select(o => o.Text).ToArray());
        ApplyButton?.OnClick.AddListener(ApplySettings);
        CloseButton?.OnClick.AddListener(closeMe);
        ResetProgressButton?.SceneObject.SetActive(false);
        if (MusicVolumeSlider is not null)
        {
            // The music row is hidden; the slider keeps the stored volume so that applying leaves it unchanged.
            MusicVolumeSlider.SetValueWithoutNotify(CurrentSettings.backgroundVolume);
            (MusicVolumeSlider.Transform.Parent?.SceneObject ?? MusicVolumeSlider.SceneObject).SetActive(false);
        }
    }

    private static ISettings CurrentSettings => SettingsFactory.Settings ?? SaveDataManager.getInstance();

    public void Init()
    {
        CreationStep();
        // Taken once: Activate skips Init after the first time, so a store set in SettingsFactory
        // later is not picked up by an initialised panel.
        Settings = CurrentSettings;
        InitDone = true;
    }

    public override void Activate()
    {
        if (!InitDone) Init();
        var settings = Settings!;
        MouseEventProccessor.Instance.captureEvents = false;
        // Loaded without the change event, so filling in the panel does not look like a choice by
        // the user.
        QualityTextOption?.SetOptionWithoutEvent(AppInfo.QualityLevel);
        if (IsShown(MobileVideoLoadModeSelector)) MobileVideoLoadModeSelector!.SetOptionWithoutEvent((int)settings.MobileVideoLoadMode);
        // Index 1 is MediaPlayerOption in the list built by CreationStep; every other stored value
        // shows ExoPlayerOption at index 0.
        if (IsShown(AndroidVideoAPISelector)) AndroidVideoAPISelector!.SetOptionWithoutEvent(settings.AndroidVideoAPI == AndroidVideoAPI.MEDIA_PLAYER ? 1 : 0);
        if (WindowsOptionsShown) WindowsVideoAPISelector!.SetOptionWithoutEvent(WindowsVideoAPIOption(settings.WindowsVideoAPI));
        MusicVolumeSlider?.OnValueChanged.RemoveAllListeners();
        if (SFXVolumeSlider is not null) SFXVolumeSlider.Value = settings.sfxVolume;
        if (VoiceVolumeSlider is not null) VoiceVolumeSlider.Value = settings.voiceVolume;
        MouseEventProccessor.Instance.captureEvents = false;
        SceneObject.SetActive(true);
    }

    public void ApplySettings()
    {
        // The fallback lets applying work even when Init has not run.
        var settings = Settings ?? CurrentSettings;
        // An unchanged level is skipped; a new one goes to both the settings and the running
        // application.
        if (QualityTextOption is not null && QualityTextOption.CurrentOptionIndex != settings.QualityLevel)
        {
            settings.QualityLevel = QualityTextOption.CurrentOptionIndex;
            AppInfo.SetQualityLevel(QualityTextOption.CurrentOptionIndex);
        }
        if (MobileVideoLoadModeSelector is not null) settings.MobileVideoLoadMode = (MobileVideoPlaybackMode)MobileVideoLoadModeSelector.CurrentOptionIndex;
        if (MusicVolumeSlider is not null) settings.backgroundVolume = MusicVolumeSlider.Value;
        if (SFXVolumeSlider is not null) settings.sfxVolume = SFXVolumeSlider.Value;
        if (VoiceVolumeSlider is not null) settings.voiceVolume = VoiceVolumeSlider.Value;
        // Stored on each apply, whether or not the selector is shown; a missing selector gives
        // EXO_PLAYER.
        settings.AndroidVideoAPI = SelectedAndroidApi();
        if (WindowsOptionsShown) settings.WindowsVideoAPI = WindowsVideoAPIFromOption(WindowsVideoAPISelector!.TextOption);
        // Closing is scheduled, not immediate: the panel is still open when this method returns,
        // and listeners hear of the closing only after the delay.
        Invoke(closeMe, CloseDelay);
    }

    public override void closeMe()
    {
        // Hidden first, so listeners of the closed event already find the panel inactive.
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

    public static WindowsVideoAPI WindowsVideoAPIFromOption(string option)
    {
        // Exact text match, first hit wins, so the texts in the table must be distinct. "Media
        // Foundation (cu accelerare)" gives FORCE_MF_HW, and WindowsVideoAPIOption turns that back
        // into the same text.
        foreach (var (text, api) in WindowsVideoApiOptions)
            if (text == option) return api;
        throw new ArgumentOutOfRangeException(nameof(option), "Unknown Windows video API option.");
    }

    public static string WindowsVideoAPIOption(WindowsVideoAPI api)
    {
        foreach (var (text, value) in WindowsVideoApiOptions)
            if (value == api) return text;
        // A stored value without a row in the table ends here, so Activate throws before showing
        // the panel if the Windows options are shown.
        throw new ArgumentOutOfRangeException(nameof(api), "Unknown Windows video API.");
    }

    private AndroidVideoAPI SelectedAndroidApi()
    {
        try
        {
            // TextOption indexes the option array and throws while that array is empty, as it is
            // before CreationStep fills it; the catch turns that into EXO_PLAYER.
            return AndroidVideoAPISelector?.TextOption == MediaPlayerOption ? AndroidVideoAPI.MEDIA_PLAYER : AndroidVideoAPI.EXO_PLAYER;
        }
        catch (IndexOutOfRangeException)
        {
            return AndroidVideoAPI.EXO_PLAYER;
        }
    }

    /// <summary>
    /// Also proves the selector is not null, which the null-forgiving uses in Activate and
    /// ApplySettings rely on.
    /// </summary>
    private bool WindowsOptionsShown => IsShown(VideoOptionsHolder) && IsShown(WindowsVideoAPISelector);

    private static bool IsShown(Component? c) => c is not null && c.SceneObject.ActiveSelf;
}
