namespace ZelkEngine;

/// <summary>
/// A volume stage that sources are routed to. Groups nest under <see cref="Master"/>; a source's
/// loudness is its own volume times the volumes of its group and every group above it.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Parent = parent ?? Master;
    }

    private AudioMixerGroup()
    {
        Name = "Master";
    }

    /// <summary>The group every other group ends in; sources without a group play through it.</summary>
    public static AudioMixerGroup Master { get; } = new();

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own volume, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The product of this group's volume and its parents'.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent) v *= g._volume;
            return v;
        }
    }

    public override string ToString() => Name;
}
