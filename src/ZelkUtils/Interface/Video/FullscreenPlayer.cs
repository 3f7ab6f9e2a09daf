using System.Collections;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Common.Logging;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;
using ZelkUtils.Events;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Interface.Video;

/// <summary>
/// The movie scene's player: takes the record out of the mailbox, plays its movie full screen with the control
/// bar the record asks for, and hands every decision about what follows to the scene's video navigator. The
/// controls step aside after a few seconds without a touch and come back with the next; Escape means back. A
/// movie with restart and continue is an end screen: it waits on its last frame, saying the two choices, until
/// the child picks one.
/// </summary>
public class FullscreenPlayer : Component
{
    public const int MAX_LOGO_RETRY_COUNT = 2;
    public const string LogoRetryCountKey = "LOGO_RETRY_COUNT";
    public const float SceneInitTimeoutSeconds = 10f;

    /// <summary>How long the notice of a movie that stopped part way stays before the player moves on.</summary>
    public const float FailureNoticeSeconds = 3f;

    /// <summary>Seconds without a touch after which the controls step aside while a movie plays.</summary>
    public const float ControlsIdleSeconds = 3f;

    /// <summary>An end screen holds this long before the movie's end: its last frames fade to black.</summary>
    public const double HoldBeforeEndSeconds = 0.5;

    /// <summary>Seconds a control takes to slide away or back.</summary>
    public const float ControlsSlideSeconds = 0.3f;

    /// <summary>Set until the start-up has run: a scene opened on its own plays the debug record.</summary>
    public static bool isDebug = true;

    /// <summary>The logo was started too often without reaching the main interface.</summary>
    public static bool VideoPlayerRepeatedFail;

    /// <summary>The main interface allows one more attempt after a repeated failure.</summary>
    public static bool IsRetryAfterRepeatedFail;
    private static readonly bool s_registered = ProcessState.Register(typeof(FullscreenPlayer), ResetForTests);

    public Image? buttonFrame;
    public Button? playButton;
    public Button? pauseButton;
    public Button? stopButton;
    public Button? continueButton;
    public Button? restartButton;
    /// <summary>Back in the control bar: to where the movie was opened from.</summary>
    public Button? barBackButton;
    /// <summary>The controls that step aside while nobody touches (the bar, the corner buttons).</summary>
    public VideoControlElement[] controls = [];
    /// <summary>Says restart and continue on an end screen.</summary>
    public SpokenChoices? endVoices;
    public MouseEventSystem? backButton;
    public MouseEventSystem? skipButton;
    public Slider? volumeSlider;
    public Slider? seekBar;
    public VideoSurface? display;
    public VideoPlayerNavigator? navigator;
    public SceneInitMonitor? SceneInitMonitor;

    /// <summary>Hidden; shown when a movie stops part way. An <see cref="AudioSource"/> on it says what it shows.</summary>
    public SceneObject? failureNotice;

    public VideoPlayer? video;
    /// <summary>The player while a movie is open and ready, else null.</summary>
    public VideoPlayer? mediaPlayer;
    public MovieConfig? config;
    public ISettings? settings;
    public bool UsesTempFiles;
    public bool canClick;
    public bool seeking;
    public bool sceneLoadFinished;
    /// <summary>An end screen's movie has ended: the player waits for restart or continue.</summary>
    public bool waitingAtEnd;

    private float _idle;
    private System.Numerics.Vector3 _lastPointer;

    /// <summary>Raised with the movie's file name when a movie has played to its end.</summary>
    public static event Action<string>? MovieFinished;

    private Routine? _opening;
    private Routine? _blocked;
    private Routine? _failure;
    private double _seekTarget = double.NaN;
    private NavigationEventSystem? _navigation;

    private bool ControlUIShown => buttonFrame is not null && buttonFrame.SceneObject.ActiveSelf;

    private static bool NavigatorLoading => Navigator.getInstance().isLoading;

    protected override void Start()
    {
        UsesTempFiles = true;
        SceneInitMonitor ??= SceneInitMonitor.Instance ?? AddComponent<SceneInitMonitor>();
        SceneInitMonitor.SetTimeout(SceneInitTimeoutSeconds);
        SceneInitMonitor.TimedOut += SceneInitTimeout;
        // Opened without the start-up: a record a scene left (a game's outro) plays; only an empty mailbox gets
        // the debug record, and the settings store is made current once.
        if (isDebug && SettingsFactory.Settings is null) SettingsFactory.SetSettingsReference(SaveDataManager.getInstance());
        if (isDebug && !MovieConfig.Exists())
        {
            MovieConfig.Create("cap1part2.mp4", SceneNames.Interface, SceneNames.Interface, skipable: true, useLoadingScreen: true, showControlUI: true,
                showRestartAndContinue: true, useActionListForNavigation: false, MovieType.NORMAL, hideBackButton: false);
        }
        settings = SettingsFactory.Settings ?? SaveDataManager.getInstance();
        if (!navigator.IsAlive()) navigator = AddComponent<DefaultVideoPlayerNavigator>();
        video = GetComponent<VideoPlayer>() ?? AddComponent<VideoPlayer>();
        VideoAPIEnforcer.EnforceAPI(video);

        if (volumeSlider is not null)
        {
            volumeSlider.SetValueWithoutNotify(settings.MovieVolume);
            volumeSlider.OnValueChanged.AddListener(movieVolumeChange);
        }
        playButton?.OnClick.AddListener(Play);
        pauseButton?.OnClick.AddListener(Pause);
        stopButton?.OnClick.AddListener(Stop);
        barBackButton?.OnClick.AddListener(() => goBack(null, MouseEventType.CLICK));
        BackKey.Screen(SceneObject, Back, returnable: false);
        _lastPointer = Input.MousePosition;
        if (backButton is not null) backButton.MouseEvent += goBack;
        if (skipButton is not null) skipButton.MouseEvent += doSkip;
        video.ReadyToPlay += OnReadyToPlay;
        video.FirstFrameReady += OnFirstFrameReady;
        video.FrameShown += FollowPicture;
        video.FinishedPlaying += OnFinishedPlaying;
        video.Error += OnError;
        _navigation = NavigationEventSystem.getInstance();
        _navigation.NavigationCompleteEvent += doNavComplete;

        GetConfig();
    }

    private void OnReadyToPlay() => playerStateChanged(video!, VideoEventType.ReadyToPlay, VideoErrorCode.None);

    private void OnFirstFrameReady() => playerStateChanged(video!, VideoEventType.FirstFrameReady, VideoErrorCode.None);

    /// <summary>
    /// The seek bar moves with the picture, in the frame that shows it: following the clock instead would change the
    /// screen between two pictures too, and draw a 30-frame movie at the window's 60.
    /// </summary>
    private void FollowPicture()
    {
        if (seekBar is not null && !seeking && video is { FrameTime: var shown } && !double.IsNaN(shown)) seekBar.SetValueWithoutNotify((float)shown);
    }

    private void OnFinishedPlaying() => playerStateChanged(video!, VideoEventType.FinishedPlaying, VideoErrorCode.None);

    private void OnError(VideoErrorCode code, string message) => playerStateChanged(video!, VideoEventType.Error, code);

    /// <summary>Takes the record out of the mailbox and plays it; also how the next movie plays in place.</summary>
    public void GetConfig()
    {
        config = MovieConfig.Consume();
        if (navigator is not null) navigator.config = config;
        canClick = true;
        waitingAtEnd = false;
        ShowControls();
        if (config is null)
        {
            navigator?.loadScene(SceneNames.Interface);
            ZelkEngine.Console.LogError("No MovieConfig was found, it was either already consumed, or never created!", this);
            return;
        }
        LoadVideo(config);
        // On an end screen restart and continue are the controls; the bar would only sit under them.
        SetControlUIVisibility(config.showControlUI && !config.showRestartAndContinue);
        if (config.showRestartAndContinue)
        {
            SetShown(backButton, false);
            SetShown(skipButton, false);
            SetShown(continueButton, true);
            SetShown(restartButton, true);
            continueButton?.OnClick.RemoveAllListeners();
            continueButton?.OnClick.AddListener(Continue);
            restartButton?.OnClick.RemoveAllListeners();
            restartButton?.OnClick.AddListener(doRestart);
        }
        else
        {
            SetShown(backButton, true);
            SetShown(skipButton, config.skipable);
            SetShown(continueButton, false);
            SetShown(restartButton, false);
        }
        if (config.hideBackButton) SetShown(backButton, false);
        // The bar's back is the one the lesson's child uses; the corner's is for movies without the bar.
        if (barBackButton is not null) SetShown(barBackButton, !config.hideBackButton && !config.showRestartAndContinue);
        if (config.showControlUI && barBackButton is not null) SetShown(backButton, false);
    }

    private void Continue()
    {
        if (!canClick || NavigatorLoading) return;
        canClick = false;
        navigator?.doContinue();
    }

    public void LoadVideo(MovieConfig movie)
    {
        ArgumentNullException.ThrowIfNull(movie);
        if (VideoPlayerRepeatedFail && !IsRetryAfterRepeatedFail)
        {
            ZelkEngine.Console.LogError("Skipping video playback, player has repeated fail flag set!", this);
            StartBlockedVideo();
            return;
        }
        if (!IsRetryAfterRepeatedFail && IsLogo(movie.targetMovie))
        {
            int count = KeyValueStore.GetInt(LogoRetryCountKey, 0);
            if (count > MAX_LOGO_RETRY_COUNT - 1)
            {
                VideoPlayerRepeatedFail = true;
                StartBlockedVideo();
                return;
            }
            // Saved at once, so a crash during the logo still counts.
            KeyValueStore.SetInt(LogoRetryCountKey, count + 1);
            KeyValueStore.TrySave();
        }
        IsRetryAfterRepeatedFail = false;
        canClick = true;
        UnloadCurrentVideo();
        _opening = StartRoutine(OpenMovie(movie.targetMovie, movie.type == MovieType.FORCED_TEMP_FILE));
    }

    public static bool IsLogo(string movie)
    {
        var name = (movie ?? "").ToLowerInvariant();
        return name is "logo" or "logo.mp4";
    }

    private IEnumerator OpenMovie(string movie, bool forceTemp)
    {
        if ((UsesTempFiles && settings!.MobileVideoLoadMode == MobileVideoPlaybackMode.FROM_FILE_SYSTEM) || forceTemp)
        {
            var copy = IOUtility.GetRawFileFromStreamingAsset(movie);
            yield return copy;
            if (copy.IsCompletedSuccessfully && copy.Result is { Success: true, FileName: { } file })
            {
                video!.Open(file, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
                SceneInitMonitor?.InitDone();
                _opening = null;
                yield break;
            }
            ZELKLogger.LogError("Failed to load video from streaming assets!", this);
        }
        SceneInitMonitor?.InitDone();
        video!.Open(movie, VideoPathKind.StreamingAssets, autoStart: true);
        _opening = null;
    }

    public void playerStateChanged(VideoPlayer player, VideoEventType eventType, VideoErrorCode errorCode)
    {
        switch (eventType)
        {
            case VideoEventType.ReadyToPlay:
            case VideoEventType.FirstFrameReady:
                mediaPlayer = player;
                if (seekBar is not null)
                {
                    seekBar.MinValue = 0;
                    seekBar.MaxValue = (float)player.Duration;
                }
                player.Volume = settings!.MovieVolume;
                if (display is not null) display.Color = Color.White;
                Play();
                break;
            case VideoEventType.FinishedPlaying:
                if (config is not null) MovieFinished?.Invoke(config.targetMovie);
                if (config is { showRestartAndContinue: true }) WaitAtEnd();
                else videoDone();
                break;
            case VideoEventType.Error:
                ZelkEngine.Console.LogError("Error playing video: " + errorCode, this);
                // A movie that stopped part way says so before moving on; one that never opened (missing or not a
                // movie) is passed over as if it had ended, so the child is never left on a black screen.
                if (errorCode == VideoErrorCode.DecodeFailed && mediaPlayer is not null && failureNotice is not null)
                {
                    StopRoutine(_failure);
                    _failure = StartRoutine(ShowFailureThenGoOn());
                }
                else videoDone();
                break;
        }
    }

    public void Play()
    {
        if (video is null || !video.IsOpen)
        {
            if (config is not null) LoadVideo(config);
            return;
        }
        video.Play();
        if (ControlUIShown) ShowPlaying(true);
    }

    public void Pause()
    {
        mediaPlayer?.Pause();
        if (ControlUIShown) ShowPlaying(false);
    }

    public void Stop()
    {
        if (mediaPlayer is null) return;
        mediaPlayer.Stop();
        UnloadCurrentVideo();
        if (ControlUIShown) ShowPlaying(false);
    }

    private void ShowPlaying(bool playing)
    {
        SetShown(pauseButton, playing);
        SetShown(playButton, !playing);
    }

    public void UnloadCurrentVideo()
    {
        StopRoutine(_opening);
        _opening = null;
        video?.Close();
        mediaPlayer = null;
        seeking = false;
        _seekTarget = double.NaN;
        CleanTempFiles();
        if (display is not null) display.Color = Color.Black;
        if (seekBar is not null)
        {
            seekBar.MinValue = 0;
            seekBar.MaxValue = 0;
            seekBar.SetValueWithoutNotify(0);
        }
    }

    /// <summary>Copies are removed only when this player made them for every movie; a forced copy is left for its owner.</summary>
    private void CleanTempFiles() =>
        IOUtility.CleanTempFiles(UsesTempFiles && settings?.MobileVideoLoadMode == MobileVideoPlaybackMode.FROM_FILE_SYSTEM);

    public void SetControlUIVisibility(bool state)
    {
        if (buttonFrame is not null) buttonFrame.SceneObject.SetActive(state);
        if (state && mediaPlayer is not null) ShowPlaying(mediaPlayer.IsPlaying);
    }

    public void SetNavigator(VideoPlayerNavigator newNavigator)
    {
        ArgumentNullException.ThrowIfNull(newNavigator);
        navigator = newNavigator;
        navigator.config = config;
    }

    protected override void Update()
    {
        FollowTouches();
        if (mediaPlayer is null) return;
        if (config is { skipable: true } && sceneLoadFinished && !waitingAtEnd && Input.GetKeyDown(KeyCode.Return) && canClick)
        {
            canClick = false;
            videoDone();
            return;
        }
        if (seekBar is null) return;
        // A press is taken before the bar follows the movie, so the pressed value is not overwritten in its own frame.
        if (Input.GetMouseButtonDown(0) && EventSystem.Current?.CurrentSelectedObject == seekBar.SceneObject)
        {
            ZelkEngine.Console.Log("should start seeking!", this);
            seeking = true;
            _seekTarget = double.NaN;
        }
        if (seeking)
        {
            if (mediaPlayer.IsPlaying) mediaPlayer.Pause();
            // Each seek restarts the decoder, so only a moved bar asks for one.
            if (_seekTarget != seekBar.Value)
            {
                _seekTarget = seekBar.Value;
                mediaPlayer.Seek(seekBar.Value);
            }
        }
        if (Input.GetMouseButtonUp(0) && seeking)
        {
            ZelkEngine.Console.Log("should stop seeking!", this);
            seeking = false;
            Play();
        }
    }

    public void doSkip(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || NavigatorLoading) return;
        canClick = false;
        navigator?.doSkip();
    }

    public void goBack(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || NavigatorLoading) return;
        canClick = false;
        navigator?.goBack();
    }

    public void doRestart()
    {
        if (!canClick || NavigatorLoading) return;
        canClick = false;
        navigator?.doRestart();
    }

    public void doNavComplete(NavigationEventParams navParams) => sceneLoadFinished = true;

    /// <summary>The movie ended, was skipped by key, or was blocked.</summary>
    public void videoDone()
    {
        SceneInitMonitor?.InitDone();
        if (PlayIntroInPlace()) return;
        navigator?.videoDone();
    }

    /// <summary>
    /// On the first run the logo leads straight into the intro, in place, so no frame of the main interface shows
    /// between them; the intro then leads to the main interface, which finds it played.
    /// </summary>
    private bool PlayIntroInPlace()
    {
        if (config is null || !IsLogo(config.targetMovie) || settings is null || settings.playedIntro || VideoPlayerRepeatedFail) return false;
        if (!IntroMovie.IsAvailable()) return false;
        settings.playedIntro = true;
        ZelkEngine.Console.Log("First run: the intro follows the logo in place.", this);
        IntroMovie.CreateRecord(offline: false);
        GetConfig();
        return true;
    }

    public void SceneInitTimeout()
    {
        ZelkEngine.Console.LogError("SceneInitMonitor timed out!", this);
        if (config is { showRestartAndContinue: true }) WaitAtEnd();
        else navigator?.videoDone();
    }

    /// <summary>The end screen holds: nothing moves on without the child, who hears the two choices.</summary>
    private void WaitAtEnd()
    {
        SceneInitMonitor?.InitDone();
        if (waitingAtEnd) return;
        waitingAtEnd = true;
        if (mediaPlayer is { } movie && movie.Duration > HoldBeforeEndSeconds)
        {
            movie.Seek(movie.Duration - HoldBeforeEndSeconds);
            movie.Pause();
        }
        ShowControls();
        endVoices?.Begin();
    }

    /// <summary>
    /// Escape: back to where the movie was opened from (a lesson to its chapter); an end screen is left for the
    /// screen its continue leads to. The logo, which cannot be skipped, cannot be left either.
    /// </summary>
    public void Back()
    {
        if (config is null || !config.skipable || !canClick || NavigatorLoading) return;
        canClick = false;
        if (config.showRestartAndContinue && !config.useActionListForNavigation) navigator?.loadScene(string.IsNullOrWhiteSpace(config.targetScene) ? SceneNames.Interface : config.targetScene);
        else navigator?.goBack();
    }

    /// <summary>A touch (a press, a move, a key) brings the controls back; a quiet spell while the movie plays sends them away.</summary>
    private void FollowTouches()
    {
        var pointer = Input.MousePosition;
        bool touched = Input.GetMouseButtonDown(0) || Input.TouchCount > 0 || Input.AnyKeyDown || pointer != _lastPointer;
        _lastPointer = pointer;
        if (touched)
        {
            _idle = 0;
            ShowControls();
            return;
        }
        if (waitingAtEnd || seeking || mediaPlayer is not { IsPlaying: true }) return;
        _idle += Time.UnscaledDeltaTime;
        if (_idle >= ControlsIdleSeconds) HideControls();
    }

    private void ShowControls()
    {
        _idle = 0;
        foreach (var c in controls)
            if (c.IsAlive() && !c.showing) c.Show(ControlsSlideSeconds);
    }

    private void HideControls()
    {
        foreach (var c in controls)
            if (c.IsAlive() && c.showing) c.Hide(ControlsSlideSeconds);
    }

    public void movieVolumeChange(float value)
    {
        settings!.MovieVolume = value;
        if (mediaPlayer is not null) mediaPlayer.Volume = value;
    }

    private IEnumerator ShowFailureThenGoOn()
    {
        canClick = false;
        failureNotice!.SetActive(true);
        if (failureNotice.GetComponent<AudioSource>() is { } voice)
        {
            voice.Volume = settings?.voiceVolume ?? 1f;
            voice.Play();
        }
        yield return new WaitSeconds(FailureNoticeSeconds);
        failureNotice.SetActive(false);
        _failure = null;
        videoDone();
    }

    private void StartBlockedVideo()
    {
        StopRoutine(_blocked);
        _blocked = StartRoutine(BlockedVideo());
    }

    /// <summary>A blocked movie counts as watched once the navigator has finished bringing the scene in.</summary>
    private IEnumerator BlockedVideo()
    {
        SceneInitMonitor?.InitDone();
        while (NavigatorLoading) yield return null;
        _blocked = null;
        videoDone();
    }

    /// <summary>Opens a movie from <c>Video/</c> in the data folder, or from the resources when it is not there.</summary>
    public void LoadFromDataFolder(string movie)
    {
        var relative = "Video/" + movie;
        if (File.Exists(VideoPlayer.Resolve(relative, VideoPathKind.Data))) video!.Open(relative, VideoPathKind.Data, autoStart: true);
        else LoadFromResources(movie);
    }

    /// <summary>Opens <c>./Video/</c> + the movie from the project folder, or from the resources when it is not there.</summary>
    public void LoadFromProjectFolder(string movie)
    {
        var relative = "./Video/" + movie;
        if (File.Exists(VideoPlayer.Resolve(relative, VideoPathKind.Project))) video!.Open(relative, VideoPathKind.Project, autoStart: true);
        else LoadFromResources(movie);
    }

    /// <summary>Writes the movie's bytes from the resources (found by its name without extension) to a temporary file and opens it.</summary>
    public bool LoadFromResources(string movie)
    {
        var asset = Resources.LoadText(Path.GetFileNameWithoutExtension(movie));
        if (asset is null)
        {
            ZelkEngine.Console.LogError("Video not found in resources: " + movie, this);
            return false;
        }
        video!.Open(IOUtility.WriteToTempFile(asset.Bytes, ".mp4"), VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        return true;
    }

    public void LoadFromStreamingAssets(string movie) => video!.Open(movie, VideoPathKind.StreamingAssets, autoStart: true);

    protected override void OnDestroy()
    {
        try
        {
            StopAllRoutines();
            _opening = null;
            _blocked = null;
            if (_navigation is not null) _navigation.NavigationCompleteEvent -= doNavComplete;
            if (SceneInitMonitor is not null) SceneInitMonitor.TimedOut -= SceneInitTimeout;
            CleanTempFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The scene is going away; a copy left behind is cleaned with the next movie.
        }
    }

    /// <summary>Whatever the load mode, no copy outlives the process: the movie and its decoders end with it.</summary>
    protected override void OnApplicationQuit()
    {
        video?.Close();
        IOUtility.CleanTempFiles(true);
    }

    private static void SetShown(Component? element, bool shown)
    {
        if (element is not null) element.SceneObject.SetActive(shown);
    }

    internal static void ResetForTests()
    {
        isDebug = true;
        VideoPlayerRepeatedFail = false;
        IsRetryAfterRepeatedFail = false;
        MovieFinished = null;
    }
}
