using ZelkEngine;

namespace ZelkUtils.Sound;

/// <summary>An audio clip registered on a layer, with its own volume relative to the layer's.</summary>
public class SoundClip
{
    private SoundLayer? _parentLayer;
    private AudioClip? _clip;
    private float _relativeVolume = 1f;

    public SoundClip(AudioClip? clip)
    {
        _clip = clip;
    }

    /// <summary>Moving a clip to another layer takes it off the one it was on.</summary>
    public SoundLayer? ParentLayer
    {
        get => _parentLayer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _parentLayer)) return;
            _parentLayer?.RemoveSound(this);
            if (!value.ContainsSound(this)) value.AddWithoutParenting(this);
            _parentLayer = value;
        }
    }

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>Within [0, 1]; applies to sounds made afterwards and at the layer's next volume change.</summary>
    public float RelativeVolume
    {
        get => _relativeVolume;
        set => _relativeVolume = Math.Clamp(value, 0f, 1f);
    }

    public string? Name => _clip?.Name;

    public float Length => _clip?.Length ?? 0f;

    /// <summary>Plays on the default player; nothing (silently) when the clip has no layer.</summary>
    public AudibleSound? Play()
    {
        if (_parentLayer is null) return null;
        if (!_parentLayer.ContainsSound(this)) _parentLayer.AddWithoutParenting(this);
        var manager = SoundManager.getInstance();
        return manager.Play(this, manager.DefaultPlayer, false);
    }
}
