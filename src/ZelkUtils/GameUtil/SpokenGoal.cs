using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Sound;

namespace ZelkUtils.GameUtil;

/// <summary>
/// Says a game's goal aloud: once the game shows whole (every picture drawn, the loading screen gone), again when the
/// speaker button is pressed, and once more after <see cref="idleSeconds"/> without a click. A child who cannot read
/// hears what to do, and never over an empty screen.
/// </summary>
public class SpokenGoal : Component
{
    /// <summary>The spoken instruction.</summary>
    public AudioClip? clip;

    /// <summary>The game whose goal it is: nothing is said once it has ended.</summary>
    public ZivAve_MainGameScript? game;

    /// <summary>The speaker button; optional.</summary>
    public MouseEventSystem? speakerButton;

    /// <summary>Pulses while the goal is being said; optional.</summary>
    public ScalePulser? speakerPulse;

    /// <summary>The scene's monitor, done once the scene has been drawn with all its pictures; optional.</summary>
    public SceneInitMonitor? drawnWhole;

    public float idleSeconds = 12f;

    private SoundManager? _manager;
    private SoundClip? _sound;
    private AudibleSound? _playing;
    private bool _saidFirst;
    private bool _repeatedSinceClick;
    private float _idle;

    /// <summary>Times the goal has been said.</summary>
    public int TimesSaid { get; private set; }

    public bool IsSpeaking => _playing is { isPlaying: true };

    protected override void Start()
    {
        if (speakerButton is not null) speakerButton.MouseEvent += OnSpeaker;
    }

    protected override void Update()
    {
        if (_playing is not null && !_playing.isPlaying)
        {
            _playing = null;
            speakerPulse?.endPulsating();
        }
        if (game is { gameIsDead: true })
        {
            Silence();
            return;
        }
        if (!_saidFirst)
        {
            if (Navigator.instance is { isLoading: true } || drawnWhole is { IsInitDone: false }) return;
            _saidFirst = true;
            Say();
            return;
        }
        var input = World.Current.Input;
        if (input.GetMouseButtonDown(0) || input.Touches.Count > 0)
        {
            _idle = 0;
            _repeatedSinceClick = false;
            return;
        }
        if (IsSpeaking || _repeatedSinceClick) return;
        _idle += Time.DeltaTime;
        if (_idle < idleSeconds) return;
        _repeatedSinceClick = true;
        Say();
    }

    private void OnSpeaker(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK && game is not { gameIsDead: true }) Say();
    }

    /// <summary>Says the goal from its start.</summary>
    public void Say()
    {
        if (clip is null) return;
        var manager = SoundManager.getInstance();
        // A game resets the sound manager when it starts: the clip joins whichever manager is current.
        if (_manager != manager || _sound is null)
        {
            _manager = manager;
            _sound = manager.addSound(clip, SoundManager.VOICE);
        }
        _playing?.Stop();
        _playing = manager.Play(_sound, manager.DefaultPlayer, false);
        _idle = 0;
        TimesSaid++;
        if (_playing is not null) speakerPulse?.startPulsating();
    }

    private void Silence()
    {
        _playing?.Stop();
        _playing = null;
        speakerPulse?.endPulsating();
    }
}
