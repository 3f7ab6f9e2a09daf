/*
 * Plays an object's spoken name on pointer enter and stops it on exit. HandleMouseEvent passes
 * both events to mouseEnter and mouseExit, which share playingSound as the handle of the clip to
 * stop.
 */
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface.Data;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface;

/// <summary>Says the name of its object (the "VOICE" clip named like it) while the pointer is over it.</summary>
public class NameSayer : ZelkEngine.Component
{
    public int type;
    /// <summary>
    /// Null while there is nothing to stop; an EXIT event is then ignored.
    /// </summary>
    public AudibleSound? playingSound;
    public SoundManager? sManager;

    protected override void Start()
    {
        sManager = SoundManager.getInstance();
        var settings = SettingsFactory.Settings ?? SaveDataManager.getInstance();
        var voice = sManager.getLayerByName(SoundManager.VOICE);
        // Sets the volume of the whole shared voice layer, not just of this object's clip.
        if (voice is not null) voice.Volume = settings.voiceVolume;
    }

    public void HandleMouseEvent(ZelkEngine.SceneObject? target, MouseEventType eventType)
    {
        if (eventType == MouseEventType.ENTER) mouseEnter(null);
        else if (eventType == MouseEventType.EXIT && playingSound is not null) mouseExit(null);
    }

    public void mouseEnter(BaseEventData? eventData)
    {
        // Fetched on demand too, so it works even if the pointer arrives before Start has run.
        var manager = sManager ??= SoundManager.getInstance();
        // An object without a recorded name stays silent.
        var clip = manager.getLayerByName(SoundManager.VOICE)?.getSoundByName(SceneObject.Name);
        if (clip is null) return;
        playingSound = manager.Play(clip, manager.DefaultPlayer, false);
    }

    public void mouseExit(BaseEventData? eventData)
    {
        playingSound?.Stop();
        // Forgetting the handle makes a second exit harmless.
        playingSound = null;
    }
}
