using System.Globalization;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Events;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface;

/// <summary>
/// The song scene's player: one song with its picture, play, pause and stop, a seek bar, a volume slider (the song
/// volume is the movie volume) and a back button to the chapter interface.
/// </summary>
public class AudioPlayer : Component
{
    public const string SongsFolder = "Songs/cap";

    /// <summary>The song number; the application always plays song 1.</summary>
    public static int globalIndex = 1;

    public SceneObject? backBtn;
    public ObjectSequence? image;
    public Button? playButton;
    public Button? pauseButton;
    public Button? stopButton;
    public Slider? seekBar;
    public Slider? volume;

    public SoundManager? sManager;
    public AudioClip? rAudio;
    public SoundClip? mainClip;
    /// <summary>The playing (or paused) song; null when stopped or finished.</summary>
    public AudibleSound? sound;
    public bool seeking;

    private ISettings Settings => SettingsFactory.Settings ?? SaveDataManager.getInstance();

    protected override void Start()
    {
        sManager = SoundManager.getInstance();
        image?.setCurrentChildIndex(globalIndex - 1);
        var path = SongsFolder + globalIndex.ToString(CultureInfo.InvariantCulture);
        rAudio = AudioClips.Load(path);
        if (rAudio is null)
        {
            ZelkEngine.Console.LogWarning("The song " + path + " is missing; its buttons do nothing.", this);
        }
        else
        {
            mainClip = sManager.addSound(rAudio, SoundManager.VOICE);
            if (seekBar is not null)
            {
                seekBar.MinValue = 0;
                seekBar.MaxValue = rAudio.Length;
            }
        }
        Play();
        volume?.OnValueChanged.AddListener(doVolumeChange);
        playButton?.OnClick.AddListener(Play);
        pauseButton?.OnClick.AddListener(Pause);
        stopButton?.OnClick.AddListener(Stop);
        if (backBtn is not null) backBtn.GetOrAddComponent<MouseEventSystem>().MouseEvent += goBack;
        BackKey.Screen(SceneObject, () => goBack(null, MouseEventType.CLICK));
    }

    public void Play()
    {
        if (mainClip is null) return;
        if (sound is not null)
        {
            sound.Play();
        }
        else
        {
            sound = mainClip.Play();
            if (sound is null) return;
            if (volume is not null)
            {
                volume.MaxValue = 1;
                volume.SetValueWithoutNotify(Settings.MovieVolume);
                sound.ActualVolume = volume.Value;
            }
            sound.SoundComplete += sound_SoundComplete;
        }
        SetShown(playButton, false);
        SetShown(pauseButton, true);
    }

    public void Pause()
    {
        if (sound is null)
        {
            resetButtons();
            return;
        }
        SetShown(playButton, true);
        SetShown(pauseButton, false);
        sound.Pause(true);
    }

    public void Stop()
    {
        if (sound is null)
        {
            resetButtons();
            return;
        }
        sound.Stop();
        sound = null;
        SetShown(playButton, true);
        SetShown(pauseButton, false);
    }

    public void resetButtons()
    {
        SetShown(playButton, true);
        SetShown(pauseButton, false);
    }

    public void sound_SoundComplete(AudibleSound target)
    {
        sound = null;
        resetButtons();
    }

    /// <summary>The song's volume, stored as the movie volume: the two are one setting.</summary>
    public void doVolumeChange(float v)
    {
        if (sound is not null) sound.ActualVolume = v;
        Settings.MovieVolume = v;
    }

    protected override void Update()
    {
        if (sound is null)
        {
            seeking = false;
            seekBar?.SetValueWithoutNotify(0);
            resetButtons();
            return;
        }
        if (seekBar is null) return;
        // The press is taken before the bar follows the song: the value the press chose is not overwritten in its
        // own frame, so a click on the bar (without a drag) seeks as well.
        if (Input.GetMouseButtonDown(0) && EventSystem.Current?.CurrentSelectedObject == seekBar.SceneObject)
        {
            ZelkEngine.Console.Log("should start seeking!", this);
            seeking = true;
        }
        if (!seeking) seekBar.SetValueWithoutNotify(sound.Position);
        if (Input.GetMouseButtonUp(0) && seeking)
        {
            ZelkEngine.Console.Log("should stop seeking!", this);
            seeking = false;
            sound.Position = seekBar.Value;
            if (pauseButton is not null && pauseButton.SceneObject.ActiveSelf) sound.Play();
        }
    }

    /// <summary>A click on the back button returns to the screen the song was opened from (its chapter, or the main interface).</summary>
    public void goBack(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) BackKey.ReturnToPreviousScreen();
    }

    protected override void OnDestroy()
    {
        if (rAudio is not null) AudioClips.Unload(rAudio);
    }

    private static void SetShown(Button? button, bool shown) => button?.SceneObject.SetActive(shown);
}
