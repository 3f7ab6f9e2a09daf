using ZelkEngine;

namespace Zelk.App.Scenes;

/// <summary>
/// A voice that goes on speaking while the next scene loads (a chapter's title, said as its button opens it),
/// on an object of its own that is kept across loads and removes itself when the voice ends.
/// </summary>
public sealed class CarriedVoice : Component
{
    public const string ObjectName = "CarriedVoice";

    private AudioSource? _source;

    /// <summary>Says the clip at the stored voice volume; a missing clip says nothing.</summary>
    public static CarriedVoice? Say(string voice)
    {
        if (AudioClips.Load("Voice/" + voice) is not { } clip) return null;
        var o = new SceneObject(ObjectName);
        KeepAcrossLoads(o);
        var carried = o.AddComponent<CarriedVoice>();
        carried._source = o.AddComponent<AudioSource>();
        carried._source.Clip = clip;
        carried._source.Volume = ShellArt.Settings.voiceVolume;
        carried._source.Play();
        return carried;
    }

    protected override void Update()
    {
        if (_source is null || !_source.IsPlaying) Destroy(SceneObject);
    }
}
