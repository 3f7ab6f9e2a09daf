/*
 * Runs the home screen: it wires the buttons and panels, decides at start whether a video message
 * or the intro comes up, and applies changed settings while it is open. Awake picks the settings
 * store that the later methods rely on, and Start then hooks up the events through which nearly
 * everything else is reached. Panels share activeCanvas, and the global mouse capture is switched
 * off under a video message and given back by a routine that runs two frames later. A display
 * change is applied at once and undone unless the player confirms it. Update serves a long press
 * on the settings button that wipes the stored video failure data.
 */
using System.Collections;
using System.Globalization;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface.Android;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.UI;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.UI;

namespace ZelkUtils.Interface;

/// <summary>
/// The home screen's controller: the intro on the first run, the settings screen and the table of contents,
/// the volumes of the sound layers, the warning about repeated video failures, and the confirmation of a new
/// display resolution.
/// </summary>
public class MainInterface : Component
{
    /// <summary>
    /// In seconds, because it is added to a Unix time: 3 days × 86400 = 259200.
    /// </summary>
    public const int VIDEO_ERROR_TIMEOUT = 259200;
    /// <summary>
    /// Seconds the settings button must be held before Update deletes the stored video failure
    /// keys.
    /// </summary>
    public const float RESETTING_TIMEOUT = 5.0f;
    public const string LogoRetryCountKey = "LOGO_RETRY_COUNT";
    public const string BlockVideoErrorKey = "BLOCK_ANDROID_VIDEO_ERROR";

    /// <summary>Set once the family has been told that movies need ffmpeg.</summary>
    public const string MovieToolsToldKey = "MOVIE_TOOLS_MISSING_TOLD";
    public const int ResolutionTimeout = 15;
    public const string ResolutionQuestion = "Dorești să păstrezi această rezoluție?\r\nÎn %T% secunde vei reveni la rezoluția anterioară.";

    public bool hasIntro = true;
    public SceneObject? cuprinsButton;
    public SceneObject? settingsButton;
    public SettingsCanvas? settingsCanvas;
    public MessageBox? messageBox;
    public CuprinsCanvas? cuprinsCanvas;
    public bool introIsOffline;
    public SceneObject? versionIndicator;

    public ISettings? settings;
    /// <summary>
    /// The panel that Show hides when another one opens. While it is set, answering a video message
    /// does not turn mouse capture back on.
    /// </summary>
    public InterfaceCanvasElement? activeCanvas;
    public Resolution oldResolution;
    public float pressingTime;
    public bool resetting;

    /// <summary>
    /// Static, so it outlives this component: once either video message has been shown, coming back
    /// to the home screen does not show one again.
    /// </summary>
    public static bool ShowedVideoError;
    /// <summary>
    /// The field exists for its initializer, which hands ProcessState the action that sets
    /// ShowedVideoError back to false.
    /// </summary>
    private static readonly bool s_registered = ProcessState.Register(typeof(MainInterface), () => ShowedVideoError = false);

    private FallbackMessageBox? _videoErrorBox;

    /// <summary>A display change waits for its answer.</summary>
    private bool _confirming;
    /// <summary>
    /// Belongs with oldResolution: both are recorded together and restored together when the change
    /// is not confirmed.
    /// </summary>
    private bool _oldFullScreen;

    protected override void Awake()
    {
        CapButton.isIntroOffline = introIsOffline;
        settings = SettingsFactory.Settings ?? SaveDataManager.getInstance();
        // Chapter indexes count from 0 (MainGameScript adds 1 to get the chapter number), so −1
        // means that no chapter is being played.
        ActionList.currentChapterIndex = -1;
        if (ProductConfig.getInstance() is { showVersionText: true }) VersionDisplayUtility.ShowAppVersion();
        settings.SettingsChanged += settingsChange;
    }

    /// <summary>
    /// The settings store can outlive this screen; a handler left on it would be called for a
    /// component that is gone.
    /// </summary>
    protected override void OnDestroy()
    {
        try
        {
            if (settings is not null) settings.SettingsChanged -= settingsChange;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            // The store may already be gone at shutdown; nothing is left to unsubscribe from.
        }
    }

    protected override void Start()
    {
        // The buttons first: nothing that fails below (a full or read-only disk) may leave them dead.
        if (settingsButton is not null && settingsCanvas is not null)
        {
            settingsButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += settingsButtonClick;
            settingsCanvas.ElementClosed += uiElementClosed;
            settingsCanvas.DisplayChangeRequested += displayChangeRequested;
        }
        if (cuprinsCanvas is not null) cuprinsCanvas.ElementClosed += uiElementClosed;
        if (cuprinsButton is not null) cuprinsButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += cuprinsClicked;
        // The failure check is skipped when the ffmpeg message is up, so the two messages cannot
        // cover each other.
        if (!CheckMovieTools()) CheckVideoFailure();
        // Called for its effect: it creates the navigator if needed and subscribes it to the
        // current navigation event system, so that start events dispatched from here on are
        // handled.
        Navigator.getInstance();
        if (versionIndicator is not null)
        {
            ZelkEngine.Console.LogWarning("Version indicator is deprecated, please remove it from the scene.");
            versionIndicator.SetActive(false);
        }
        if (!settings!.playedIntro && hasIntro && !FullscreenPlayer.VideoPlayerRepeatedFail && IntroMovie.IsAvailable()) openIntro();
    }

    /// <summary>
    /// Without ffmpeg the movies are passed over; the family is told once (for this data folder) what they need,
    /// and that the games, the song and the book work without it. True when the message is on screen.
    /// </summary>
    private bool CheckMovieTools()
    {
        if (VideoTools.Find("ffmpeg") is not null && VideoTools.Find("ffprobe") is not null) return false;
        if (KeyValueStore.HasKey(MovieToolsToldKey) || ShowedVideoError) return false;
        ShowedVideoError = true;
        // Stored before the box is shown, so quitting without answering does not bring the message
        // back on the next run.
        KeyValueStore.SetInt(MovieToolsToldKey, 1);
        KeyValueStore.TrySave();
        var language = LanguageProvider.currentLanguage;
        var text = language.getText("MOVIE_TOOLS_MISSING_TEXT") + " " + language.getText(OperatingSystem.IsWindows() ? "MOVIE_TOOLS_HINT_WINDOWS" : "MOVIE_TOOLS_HINT_LINUX");
        _videoErrorBox = FallbackMessageBox.Create();
        _videoErrorBox.Show(text, new FallbackMessageBox.ButtonOption(language.getText("ANDROID_VIDEO_ERROR_ACKNOWLEDGE"),
            _ => StartRoutine(CaptureAfterTwoFrames(clearPanel: false))));
        // Capture stays off while the message is up; the button's callback turns it on again
        // through CaptureAfterTwoFrames.
        MouseEventProccessor.Instance.captureEvents = false;
        return true;
    }

    private void CheckVideoFailure()
    {
        if (!FullscreenPlayer.VideoPlayerRepeatedFail)
        {
            // Reaching the main interface proves that the logo played.
            KeyValueStore.SetInt(LogoRetryCountKey, 0);
            KeyValueStore.TrySave();
            return;
        }
        long blockedAt = StoredBlockTime();
        // With 1000000 stored, the message stays away up to and including second 1259200 and may
        // return from 1259201. ShowedVideoError still limits it when the time has run out.
        if ((blockedAt == -1 || blockedAt + VIDEO_ERROR_TIMEOUT < DateTimeOffset.UtcNow.ToUnixTimeSeconds()) && !ShowedVideoError)
        {
            ShowedVideoError = true;
            var language = LanguageProvider.currentLanguage;
            _videoErrorBox = FallbackMessageBox.Create();
            _videoErrorBox.Show(language.getText("ANDROID_VIDEO_ERROR_TEXT"),
                new FallbackMessageBox.ButtonOption(language.getText("ANDROID_VIDEO_ERROR_ACKNOWLEDGE"), toggle => VideoErrorMessageResponseReceived("OK", toggle)),
                language.getText("DONT_ASK_AGAIN"));
            MouseEventProccessor.Instance.captureEvents = false;
        }
    }

    /// <summary>When the user asked not to see the message again; −1 for never, and for a value that is not a whole number (with a warning).</summary>
    public static long StoredBlockTime()
    {
        var stored = KeyValueStore.GetString(BlockVideoErrorKey, "-1");
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        ZelkEngine.Console.LogWarning("The stored " + BlockVideoErrorKey + " \"" + stored + "\" is not a whole number; it is taken as never set.");
        return -1;
    }

    /// <summary>
    /// Navigator refuses a load while another is running, so a request made then is put off until
    /// it is idle instead of being lost.
    /// </summary>
    public void openIntro()
    {
        if (Navigator.getInstance().isLoading)
        {
            StartRoutine(OpenIntroWhenIdle());
            return;
        }
        if (!IntroMovie.IsAvailable()) return;
        // Marked only once the movie is known to be available, so a missing file leaves the intro
        // due for a later start.
        settings!.playedIntro = true;
        IntroMovie.Open(AppInfo.IsMobile && introIsOffline, IntroMovie.NavigationTarget);
    }

    private IEnumerator OpenIntroWhenIdle()
    {
        do yield return WaitForEndOfFrame.Instance;
        while (Navigator.getInstance().isLoading);
        // Goes back through openIntro, which checks again for a running load and for the movie.
        openIntro();
    }

    public void VideoErrorMessageResponseReceived(string button, bool toggle)
    {
        if (toggle)
        {
            // Stores the moment, not a yes or no, so "don't ask again" expires after
            // VIDEO_ERROR_TIMEOUT. The invariant format matches the parsing in StoredBlockTime.
            KeyValueStore.SetString(BlockVideoErrorKey, DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
            KeyValueStore.TrySave();
        }
        StartRoutine(CaptureAfterTwoFrames(clearPanel: false));
    }

    /// <summary>
    /// Gives mouse capture back two frame ends later, not in the frame of the closing click. With
    /// clearPanel true a panel has closed, so it is forgotten and capture returns unconditionally;
    /// with false a video message was answered, and capture returns only if no panel is recorded by
    /// then.
    /// </summary>
    private IEnumerator CaptureAfterTwoFrames(bool clearPanel)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        if (clearPanel)
        {
            MouseEventProccessor.Instance.captureEvents = true;
            activeCanvas = null;
            if (VideoDownloader.VideoState == VideoDownloader.State.CEHCK_NOT_RUN && settings!.OfflineVideoStorage && messageBox is not null)
            {
                messageBox.Activate(MessageBoxType.OK, LanguageProvider.currentLanguage.getText("VIDEO_CEHCK_NOT_RUN"), 0);
                // Recorded as the active panel so that the next call of Show hides it.
                activeCanvas = messageBox;
            }
        }
        else if (activeCanvas is null) MouseEventProccessor.Instance.captureEvents = true;
    }

    /// <summary>
    /// Carries a changed volume to its sound layer at once. The video back end matters only after
    /// repeated failures, and types without a case are ignored.
    /// </summary>
    public void settingsChange(SettingsType type)
    {
        var manager = SoundManager.getInstance();
        switch (type)
        {
            case SettingsType.BACKGROUND_VOLUME:
                SetLayer(manager, SoundManager.BACKGROUND, settings!.backgroundVolume);
                break;
            case SettingsType.SFX_VOLUME:
                SetLayer(manager, SoundManager.SFX, settings!.sfxVolume);
                break;
            case SettingsType.VOICE_VOLUME:
                SetLayer(manager, SoundManager.VOICE, settings!.voiceVolume);
                break;
            case SettingsType.ANDROID_VIDEO_API when FullscreenPlayer.VideoPlayerRepeatedFail:
                // The new back end is tried on the logo.
                FullscreenPlayer.VideoPlayerRepeatedFail = false;
                FullscreenPlayer.IsRetryAfterRepeatedFail = true;
                GlobalInit.OpenLogo();
                break;
        }
    }

    private static void SetLayer(SoundManager manager, string name, float volume)
    {
        // A manager without this layer is passed over; the value itself stays in the settings.
        if (manager.getLayerByName(name) is { } layer) layer.Volume = volume;
    }

    public void cuprinsClicked(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || cuprinsCanvas is null) return;
        Show(cuprinsCanvas);
        cuprinsCanvas.Activate();
    }

    /// <summary>
    /// The button has two uses: a click asks the parent gate, and a press starts the hold that
    /// Update times. Releasing or leaving the button cancels the hold. Every way a hold ends zeroes
    /// pressingTime, so the next press counts from 0.
    /// </summary>
    public void settingsButtonClick(SceneObject? target, MouseEventType type)
    {
        switch (type)
        {
            case MouseEventType.CLICK when settingsCanvas is not null:
                ParentGate.Ask(OpenSettings);
                break;
            case MouseEventType.PRESSED:
                resetting = true;
                break;
            case MouseEventType.UP:
            case MouseEventType.EXIT:
                pressingTime = 0;
                resetting = false;
                break;
        }
    }

    private void OpenSettings()
    {
        Show(settingsCanvas!);
        settingsCanvas!.Activate();
    }

    /// <summary>
    /// Hides the previous panel and records the new one, but does not open it; callers activate it
    /// afterwards.
    /// </summary>
    private void Show(InterfaceCanvasElement panel)
    {
        if (activeCanvas is not null && activeCanvas != panel) activeCanvas.SceneObject.SetActive(false);
        activeCanvas = panel;
    }

    public void uiElementClosed(InterfaceCanvasElement element) => StartRoutine(CaptureAfterTwoFrames(clearPanel: true));

    protected override void Update()
    {
        if (!resetting) return;
        // The release is also polled here, so the hold ends even if no UP event reaches the
        // button.
        if (Input.GetMouseButtonUp(0))
        {
            pressingTime = 0;
            resetting = false;
            return;
        }
        pressingTime += Time.DeltaTime;
        if (pressingTime < RESETTING_TIMEOUT) return;
        if (KeyValueStore.HasKey(LogoRetryCountKey)) KeyValueStore.DeleteKey(LogoRetryCountKey);
        // Without this key StoredBlockTime returns −1, which lifts the three-day silence.
        if (KeyValueStore.HasKey(BlockVideoErrorKey)) KeyValueStore.DeleteKey(BlockVideoErrorKey);
        KeyValueStore.TrySave();
        ZelkEngine.Console.Log("The video failure memory was cleared.");
        pressingTime = 0;
        resetting = false;
    }

    /// <summary>Switches the display to <paramref name="newRes"/> ("1280x720") and asks, for 15 seconds, whether to keep it.</summary>
    public void resolutionChangeRequested(string newRes) => RequestDisplay(newRes, settings!.isFullScreen);

    /// <summary>The settings screen asks for a window size and mode: switched to, then confirmed like a resolution.</summary>
    public void displayChangeRequested(Resolution size, bool fullScreen) => RequestDisplay(DesktopSettings.Request(size), fullScreen);

    /// <summary>
    /// Closes the settings, switches the display, then asks. Unreadable text ends it before
    /// anything about the display changes.
    /// </summary>
    private void RequestDisplay(string newRes, bool fullScreen)
    {
        settingsCanvas?.closeMe();
        if (!TryReadResolution(newRes, out var wanted))
        {
            ZelkEngine.Console.LogWarning("The resolution \"" + newRes + "\" cannot be read; the display stays as it is.");
            return;
        }
        // While a change waits for its answer, the display to go back to stays the one before the first.
        if (!_confirming)
        {
            // Going from 1920x1080 to 1280x720 and then to 1600x900 without answering keeps
            // 1920x1080 here, so a refusal returns to a display the player had accepted, not to
            // the unconfirmed 1280x720.
            oldResolution = settings!.getActualCurrentResolution();
            _oldFullScreen = settings.isFullScreen;
        }
        // Must precede SwitchTo, which reads the window mode from the settings.
        settings!.isFullScreen = fullScreen;
        SwitchTo(wanted);
        // Without a message box the switch stands unasked, and settings.resolution is not written
        // here.
        if (messageBox is null) return;
        _confirming = true;
        activeCanvas = messageBox;
        messageBox.Activate(MessageBoxType.YES_NO_TIMEOUT, ResolutionQuestion, ResolutionTimeout);
        messageBox.MessageBoxButtonPressed += resolutionAnswer;
    }

    private static bool TryReadResolution(string text, out Resolution resolution)
    {
        try
        {
            resolution = StringUtils.stringToResolution(text);
        }
        catch (FormatException)
        {
            // Leaves 0x0, so text that cannot be parsed and a parsed size of zero or less fail the
            // same test below.
            resolution = default;
        }
        return resolution.Width > 0 && resolution.Height > 0;
    }

    /// <summary>
    /// Anything but YES goes back to the recorded size and mode. Clearing _confirming lets the next
    /// request record a new display to return to.
    /// </summary>
    public void resolutionAnswer(MessageBoxButton pressed)
    {
        activeCanvas = null;
        _confirming = false;
        if (pressed == MessageBoxButton.YES)
        {
            // Saves the size the display reports now, which need not be the one requested.
            settings!.resolution = settings.getActualCurrentResolution();
            DesktopSettings.SetFullScreen(settings, settings.isFullScreen);
            return;
        }
        settings!.isFullScreen = _oldFullScreen;
        SwitchTo(oldResolution);
    }

    private void SwitchTo(Resolution resolution)
    {
        Screen.SetResolution(resolution.Width, resolution.Height, settings!.isFullScreen);
        // The camera's aspect must follow the new size; with no camera instance this step is
        // skipped.
        ZELKCam.Instance?.updateAspect(resolution.Width, resolution.Height);
    }
}
