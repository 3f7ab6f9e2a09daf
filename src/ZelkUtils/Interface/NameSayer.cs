using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface.Data;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface;

/// <summary>
/// Says the name of its object (the "VOICE" clip named like it, or <see cref="voice"/>) while the pointer is over it.
/// A clip the scene did not register is loaded from "Voice/" once; a clip missing there too leaves it silent,
/// with one warning when the scene starts.
/// </summary>
public class NameSayer : ZelkEngine.Component
{
    public int type;
    /// <summary>
    /// Null while there is nothing to stop; an EXIT event is then ignored.
    /// </summary>
    public AudibleSound? playingSound;
    public SoundManager? sManager;

    /// <summary>The clip to say; blank means the one named like the object.</summary>
    public string voice = "";

    public string VoiceName => string.IsNullOrWhiteSpace(voice) ? SceneObject.Name : voice;

    public bool IsSaying => playingSound is { isPlaying: true };

    protected override void Start()
    {
        // A scene that starts its own manager later (a game) must not find one made here first.
        sManager = SoundManager.Current;
        var settings = SettingsFactory.Settings ?? SaveDataManager.getInstance();
        var layer = sManager?.getLayerByName(SoundManager.VOICE);
        if (layer is not null) layer.Volume = settings.voiceVolume;
        if (layer?.getSoundByName(VoiceName) is null && !AudioClips.Exists(VoicePath))
            ZelkEngine.Console.LogWarning("No voice \"" + VoiceName + "\" for " + SceneObject.Path + ": it stays silent.", this);
    }

    private string VoicePath => "Voice/" + VoiceName;

    private SoundClip? Clip(SoundManager manager) => Voice(manager, VoiceName);

    /// <summary>
    /// The voice <paramref name="name"/> on the "VOICE" layer, registered from "Voice/" when the layer lacks it (a game
    /// starts with a fresh manager); null, without a console error, when there is no such file.
    /// </summary>
    public static SoundClip? Voice(SoundManager manager, string name)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (manager.getLayerByName(SoundManager.VOICE)?.getSoundByName(name) is { } known) return known;
        var path = "Voice/" + name;
        return AudioClips.Exists(path) && AudioClips.Load(path) is { } clip ? manager.addSound(clip, SoundManager.VOICE) : null;
    }

    public void HandleMouseEvent(ZelkEngine.SceneObject? target, MouseEventType eventType)
    {
        if (eventType == MouseEventType.ENTER) mouseEnter(null);
        else if (eventType == MouseEventType.EXIT && playingSound is not null) mouseExit(null);
    }

    public void mouseEnter(BaseEventData? eventData)
    {
        // The scene's manager now: a game replaces the one it started with.
        var manager = sManager = SoundManager.getInstance();
        // An object without a recorded name stays silent.
        var clip = Clip(manager);
        if (clip is null) return;
        playingSound?.Stop();
        playingSound = manager.Play(clip, manager.DefaultPlayer, false);
    }

    public void mouseExit(BaseEventData? eventData)
    {
        playingSound?.Stop();
        // Forgetting the handle makes a second exit harmless.
        playingSound = null;
    }
}
