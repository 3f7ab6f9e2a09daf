/*
 * Plays one clip through an audio source on a scene object and reports when it has finished. The
 * constructor finds or adds an event processor on the target, listens to the layer's volume and
 * starts playing at once. Play creates the source when there is none, enters the sound in the
 * manager's playing list and starts a timed wait on the processor; at its end the sound leaves
 * that list and SoundComplete is raised. At most one wait is tracked, so starting again, seeking,
 * pausing and stopping all go through the same two helper methods.
 */
using System.Collections;
using ZelkEngine;

namespace ZelkUtils.Sound;

public delegate void AudibleSoundDelegate(AudibleSound sound);

/// <summary>One playback of a <see cref="SoundClip"/> on a scene object; owns one audio source.</summary>
public class AudibleSound
{
    /// <summary>
    /// Raised only from the completion wait, so not after Pause or Stop, nor for a source found
    /// looping when the wait ends.
    /// </summary>
    public event AudibleSoundDelegate? SoundComplete;

    private readonly SoundClip _sound;
    private bool _updateVolumeFromLayer = true;
    /// <summary>
    /// The pending completion wait; null when there is none.
    /// </summary>
    private Routine? dispatcher;
    /// <summary>
    /// Null until the first Play and again after CleanUp.
    /// </summary>
    internal AudioSource? source;
    private readonly SceneObject targetObject;
    private readonly SoundManagerEventProccessor? proccessor;

    internal AudibleSound(SoundClip sound, SceneObject target)
    {
        _sound = sound;
        targetObject = target;
        try
        {
            // Checked first, so a sound without a clip neither subscribes to the layer nor adds a
            // component to the target.
            if (sound.Clip is null) throw new InvalidOperationException("The sound has no audio clip.");
            proccessor = target.GetComponent<SoundManagerEventProccessor>();
            sound.ParentLayer!.VolumeChangedEvent += OnLayerVolumeChanged;
            proccessor ??= target.AddComponent<SoundManagerEventProccessor>();
            Play();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            ZelkEngine.Console.LogWarning("Sound contruction failed!");
            ConstructionFailed = true;
        }
    }

    /// <summary>Construction stopped early; the manager hands such a sound to nobody.</summary>
    internal bool ConstructionFailed { get; }

    public SoundClip Sound => _sound;

    public bool UpdateVolumeFromLayer
    {
        get => _updateVolumeFromLayer;
        set
        {
            _updateVolumeFromLayer = value;
            var layer = _sound.ParentLayer;
            if (layer is null) return;
            // Removing first keeps a single subscription when true is set twice. The volume itself
            // changes only at the layer's next notification.
            layer.VolumeChangedEvent -= OnLayerVolumeChanged;
            if (value) layer.VolumeChangedEvent += OnLayerVolumeChanged;
        }
    }

    /// <summary>The source's looping flag; it can only be set once the source exists (after the first play).</summary>
    public bool loop
    {
        get => source.IsAlive() && source.Loop;
        set
        {
            if (!source.IsAlive())
            {
                ZelkEngine.Console.LogError("Cannot set loop, source does not yet exist. (Call play first)");
                return;
            }
            source.Loop = value;
        }
    }

    public bool isPlaying => source.IsAlive() && source.IsPlaying;

    public float Length => _sound.Length;

    public float ActualVolume
    {
        get => source.IsAlive() ? source.Volume : 0f;
        set
        {
            if (source.IsAlive()) source.Volume = value;
        }
    }

    /// <summary>Playback time in seconds; setting it moves the completion to the clip's new end.</summary>
    public float Position
    {
        get => source.IsAlive() ? source.Time : 0f;
        set
        {
            if (!source.IsAlive()) return;
            source.Time = Math.Min(value, Length);
            // Only a running wait is replaced, so seeking in a paused sound does not start its
            // completion.
            if (dispatcher is { IsRunning: true }) RestartCompletionWait();
        }
    }

    public string? Name => _sound.Name;

    public void Play()
    {
        if (!proccessor.IsAlive())
        {
            ZelkEngine.Console.LogWarning("Dew to construcor failure sound cannot play!");
            return;
        }
        var manager = SoundManager.getInstance();
        manager.RecordPlaying(this);
        // A living source is reused with the volume it has. A new one starts at the product: clip
        // 0.5 on a layer at 0.4 gives 0.2.
        if (!source.IsAlive())
        {
            source = targetObject.AddComponent<AudioSource>();
            source.Clip = _sound.Clip;
            if (SoundManager.Mixer is { } mixer) source.OutputAudioMixerGroup = mixer;
            source.Volume = _sound.RelativeVolume * (_sound.ParentLayer?.Volume ?? 1f);
        }
        source.Play();
        // Follows the source's start because the wait is worked out from its current time.
        RestartCompletionWait();
    }

    /// <summary>
    /// With false the sound stays in the manager's playing list while paused. The wait is dropped
    /// either way, and Play begins a new one for the time left.
    /// </summary>
    public void Pause(bool removeFromPlaying)
    {
        if (!source.IsAlive()) return;
        source.Pause();
        if (removeFromPlaying) SoundManager.Current?.ForgetPlaying(this);
        StopCompletionWait();
    }

    /// <summary>Stops without raising <see cref="SoundComplete"/>.</summary>
    public void Stop()
    {
        StopCompletionWait();
        SoundManager.Current?.ForgetPlaying(this);
        if (source.IsAlive()) source.Stop();
    }

    /// <summary>Destroys the audio source; a later <see cref="Play"/> makes a new one.</summary>
    public void CleanUp()
    {
        if (source.IsAlive()) EngineObject.Destroy(source);
        source = null;
    }

    private void RestartCompletionWait()
    {
        StopCompletionWait();
        // Without an active processor no wait runs, so the sound plays but SoundComplete is not
        // raised.
        if (proccessor.IsAlive() && proccessor.IsActiveAndEnabled) dispatcher = proccessor.StartRoutine(WaitForCompletion());
    }

    private void StopCompletionWait()
    {
        dispatcher?.Stop();
        dispatcher = null;
    }

    private IEnumerator WaitForCompletion()
    {
        // Measured once, at the start: a 10-second clip at second 4 waits 6 seconds. This is why
        // seeking has to restart the wait.
        var remaining = Length - (source.IsAlive() ? source.Time : 0f);
        yield return new WaitSeconds(Math.Max(0f, remaining));
        // Cleared before the event, so a handler that calls Play starts a new wait without
        // stopping the routine it is running in.
        dispatcher = null;
        if (source.IsAlive() && source.Loop) yield break;
        SoundManager.Current?.ForgetPlaying(this);
        SoundComplete?.Invoke(this);
    }

    private void OnLayerVolumeChanged(float newVolume)
    {
        if (source.IsAlive())
        {
            source.Volume = _sound.RelativeVolume * newVolume;
            return;
        }
        // With the source gone there is no volume to set, so the sound unsubscribes and the layer
        // no longer holds on to it.
        if (_sound.ParentLayer is { } layer) layer.VolumeChangedEvent -= OnLayerVolumeChanged;
        SoundManager.Current?.ForgetPlaying(this);
    }
}
