namespace ZelkUtils.Sound;

public delegate void VolumeDelegate(float newVolume);

/// <summary>A named volume layer; its volume multiplies the relative volume of every sound on it, live.</summary>
public class SoundLayer
{
    public event VolumeDelegate? VolumeChangedEvent;

    private readonly string _name;
    private float _volume = 1f;
    private readonly List<SoundClip> sounds;

    public SoundLayer(string name)
    {
        _name = name;
        sounds = new List<SoundClip>();
    }

    /// <summary>Starts with a copy of <paramref name="clips"/>; their layers are left as they are.</summary>
    public SoundLayer(string name, List<SoundClip> clips)
    {
        _name = name;
        sounds = new List<SoundClip>(clips);
    }

    public string Name => _name;

    /// <summary>Always within [0, 1]; every set notifies the listeners, even with the same value.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            VolumeChangedEvent?.Invoke(_volume);
        }
    }

    /// <summary>The layer belongs to the current manager (a reset leaves old layers inactive).</summary>
    public bool isActive => SoundManager.Current?.HasLayer(this) ?? false;

    public void addSound(SoundClip sound)
    {
        sounds.Add(sound);
        sound.ParentLayer = this;
    }

    internal void RemoveSound(SoundClip sound) => sounds.Remove(sound);

    internal bool ContainsSound(SoundClip sound) => sounds.Contains(sound);

    internal void AddWithoutParenting(SoundClip sound) => sounds.Add(sound);

    public List<SoundClip> getSoundList() => new(sounds);

    public SoundClip? getSoundByName(string name) => sounds.Find(s => s.Clip is not null && s.Name == name);

    public bool hasSound(SoundClip sound) => sounds.Contains(sound);

    public bool hasSound(string name) => sounds.Exists(s => s.Name == name);
}
