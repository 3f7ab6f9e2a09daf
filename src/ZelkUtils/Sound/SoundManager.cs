/*
 * Plays short sounds through one shared manager, which getInstance builds on first use. A clip can
 * be played once it sits on a layer this manager holds; Play checks that, then reuses or builds an
 * AudibleSound and enters it in two lists. One list serves the queries and StopAll, the other
 * remembers sounds for reuse until CleanUp drops the idle ones. A reset only lets go of the static
 * reference, so afterwards Play refuses clips whose layer the new manager does not hold.
 */
using System.Collections;
using ZelkEngine;
using ZelkUtils.Visual;

namespace ZelkUtils.Sound;

public delegate void SoundManagerCreated(SoundManager sManager);

/// <summary>
/// Every short sound goes through here: named volume layers, clips registered on them, and plays
/// that turn a <see cref="SoundClip"/> into an <see cref="AudibleSound"/> on a scene object.
/// </summary>
public class SoundManager
{
    /// <summary>Raised once for each new manager (after a reset, the next <see cref="getInstance"/> makes one).</summary>
    public static event SoundManagerCreated? OnSoundManagerCreated;

    public const string BACKGROUND = "BACKGROUND";
    public const string VOICE = "VOICE";
    public const string SFX = "SFX";

    private readonly List<SoundLayer> layers = new();
    /// <summary>
    /// The SFX layer, where clips registered without a layer end up.
    /// </summary>
    private readonly SoundLayer defaultLayer;

    /// <summary>Size of the persistent list at which the next play first cleans up.</summary>
    public const int MaxAudioSourceThershold = 200;

    /// <summary>
    /// Being in this list is not proof that a sound can be heard, so IsPlaying also asks the sound
    /// itself.
    /// </summary>
    internal readonly List<AudibleSound> currentlyPlayingSounds = new();
    /// <summary>
    /// Sounds stay here after they have ended, so that a play with tryToReUse can find them again.
    /// </summary>
    internal readonly List<AudibleSound> persistentAudibleList = new();
    /// <summary>
    /// Static, so it outlives a reset and applies under the next manager too.
    /// </summary>
    private static AudioMixerGroup? mixer;
    private SceneObject? defaultPlayer;
    private static SoundManager? instance;

    private SoundManager()
    {
        // These go through the usual uniqueness check, so the three names are taken from the
        // start: a later addLayer("VOICE") throws.
        addLayer(BACKGROUND);
        addLayer(VOICE);
        defaultLayer = addLayer(SFX);
    }

    public static SoundManager getInstance()
    {
        var created = false;
        if (instance is null)
        {
            instance = new SoundManager();
            created = true;
        }
        var manager = instance;
        if (!manager.defaultPlayer.IsAlive()) manager.defaultPlayer = new SceneObject("DEFAULT_SOUND_PLAYER");
        // Raised last, when the instance and its default player are both in place: a handler that
        // calls getInstance gets this same manager and does not raise the event again.
        if (created) OnSoundManagerCreated?.Invoke(manager);
        return manager;
    }

    /// <summary>Forgets the manager; the next <see cref="getInstance"/> builds a fresh one with layers at volume 1.</summary>
    public static void reset() => instance = null;

    /// <summary>The manager if one exists, without making one.</summary>
    public static SoundManager? Current => instance;

    internal static AudioMixerGroup? Mixer => mixer;

    internal static void ResetForTests()
    {
        instance = null;
        mixer = null;
        OnSoundManagerCreated = null;
    }

    /// <summary>
    /// The player object can be destroyed while the manager lives on, so each read checks it and
    /// makes a new one if it is gone.
    /// </summary>
    public SceneObject DefaultPlayer => defaultPlayer.IsAlive() ? defaultPlayer : (defaultPlayer = new SceneObject("DEFAULT_SOUND_PLAYER"));

    // Layers -------------------------------------------------------------------

    public SoundLayer addLayer(string name) => addLayer(new SoundLayer(name));

    /// <exception cref="ArgumentException">A layer with that name exists already.</exception>
    public SoundLayer addLayer(SoundLayer layer)
    {
        // Names are compared exactly, so "SFX" and "sfx" can exist side by side. Lookups by name
        // return the first match and rely on there being no second one.
        if (layers.Exists(l => l.Name == layer.Name))
            throw new ArgumentException("Layer names should be unique, layer with name " + layer.Name + " already exists.");
        layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Compares by reference: a layer of an earlier manager is not held here, even if its name is.
    /// </summary>
    internal bool HasLayer(SoundLayer layer) => layers.Contains(layer);

    public List<SoundLayer> getLayers() => new(layers);

    public SoundLayer? getLayerByName(string name) => layers.Find(l => l.Name == name);

    // Registration ---------------------------------------------------------------

    public SoundClip addSound(AudioClip? clip) => addSound(clip, defaultLayer);

    /// <summary>
    /// An unknown layer name throws before anything is registered.
    /// </summary>
    public SoundClip addSound(AudioClip? clip, string layer) =>
        addSound(clip, getLayerByName(layer) ?? throw new ArgumentException("There is no sound layer named " + layer + "."));

    public SoundClip addSound(AudioClip? clip, SoundLayer layer)
    {
        var sound = new SoundClip(clip);
        // The layer lists the clip first and then sets its ParentLayer; the setter finds the clip
        // already listed and does not add it twice.
        layer.addSound(sound);
        return sound;
    }

    public List<SoundClip> addSounds(IEnumerable<AudioClip?>? clips) => addSounds(clips, defaultLayer);

    public List<SoundClip> addSounds(IEnumerable<AudioClip?>? clips, string layer) =>
        addSounds(clips, getLayerByName(layer) ?? throw new ArgumentException("There is no sound layer named " + layer + "."));

    /// <summary>
    /// Returns one SoundClip per element in the order given, null elements included; a null
    /// sequence gives an empty list.
    /// </summary>
    public List<SoundClip> addSounds(IEnumerable<AudioClip?>? clips, SoundLayer layer)
    {
        var result = new List<SoundClip>();
        if (clips is null) return result;
        foreach (var c in clips) result.Add(addSound(c, layer));
        return result;
    }

    // Playing ------------------------------------------------------------------------

    public AudibleSound? Play(SoundClip? sound) => Play(sound, DefaultPlayer, false);

    /// <summary>
    /// Returns null with a logged warning when the clip is null, the object is gone, or the clip's
    /// layer is missing or inactive. With tryToReUse an idle sound of the same clip is restarted,
    /// and playOn then serves only the first check; otherwise a new sound is built on playOn.
    /// </summary>
    public AudibleSound? Play(SoundClip? sound, SceneObject? playOn, bool tryToReUse)
    {
        if (sound is null || !playOn.IsAlive())
        {
            ZelkEngine.Console.LogWarning("Invalid parameters:" + sound + "," + (playOn.IsAlive() ? playOn.ToString() : ""));
            return null;
        }
        // Sounds still playing survive the clean-up, so this is a trigger and not a hard limit:
        // with 200 remembered and 30 playing, 30 stay; with all 200 playing, the list grows to
        // 201.
        if (persistentAudibleList.Count >= MaxAudioSourceThershold) CleanUp();
        if (sound.ParentLayer is null)
        {
            ZelkEngine.Console.LogWarning("Cannot play " + sound.Name + " because it's not on a layer!");
            return null;
        }
        if (!sound.ParentLayer.isActive)
        {
            ZelkEngine.Console.LogWarning("Cannot play " + sound.Name + " because its layer is not managed by SoundManager, returning null.");
            return null;
        }
        AudibleSound? audible = null;
        // Searches from the end, so the most recently added idle sound of this clip is taken.
        if (tryToReUse) audible = persistentAudibleList.FindLast(a => a.Sound == sound && !a.isPlaying);
        if (audible is not null) audible.Play();
        else
        {
            audible = new AudibleSound(sound, playOn);
            if (audible.ConstructionFailed)
            {
                // Takes the failed sound out of the playing list in case it was entered during
                // construction; it never reaches the persistent list.
                ForgetPlaying(audible);
                return null;
            }
        }
        RecordPlaying(audible);
        // A reused sound is in the list already and must not be entered twice.
        if (!persistentAudibleList.Contains(audible)) persistentAudibleList.Add(audible);
        return audible;
    }

    /// <summary>A routine for the caller to run: waits <paramref name="delayInSeconds"/> of game time, then plays.</summary>
    public IEnumerator PlayWithDelay(SoundClip sound, SceneObject? playOn, float delayInSeconds)
    {
        yield return new WaitSeconds(delayInSeconds);
        // The default player is looked up after the wait, so one destroyed meanwhile is replaced.
        // A playOn destroyed during the wait is not replaced: Play logs a warning and nothing
        // sounds.
        Play(sound, playOn ?? DefaultPlayer, false);
    }

    public IEnumerator PlayWithDelay(SoundClip sound, float delayInSeconds) => PlayWithDelay(sound, null, delayInSeconds);

    public SoundPlaylist createPlaylist(SoundClip[] sounds) => createPlaylist(sounds, DefaultPlayer);

    public SoundPlaylist createPlaylist(SoundClip[] sounds, SceneObject? playOn) => new(sounds, playOn ?? DefaultPlayer);

    public SoundPlaylist createPlaylist(List<SoundClip> sounds) => createPlaylist(sounds.ToArray(), DefaultPlayer);

    /// <summary>
    /// The playlist gets a copy, so later changes to the caller's list do not reach it.
    /// </summary>
    public SoundPlaylist createPlaylist(List<SoundClip> sounds, SceneObject? playOn) => createPlaylist(sounds.ToArray(), playOn);

    // Queries --------------------------------------------------------------------------

    public List<AudibleSound> getAudibleSounds() => new(currentlyPlayingSounds);

    public List<AudibleSound> getAudibleSoundByName(string name) => currentlyPlayingSounds.FindAll(s => s.Name == name);

    public List<AudibleSound> getAudibleSoundsByLayer(SoundLayer layer) => getAudibleSoundsByLayer(layer.Name);

    /// <summary>
    /// Matches by layer name, also when called through the overload that takes a layer object.
    /// </summary>
    public List<AudibleSound> getAudibleSoundsByLayer(string layerName) => currentlyPlayingSounds.FindAll(s => s.Sound.ParentLayer?.Name == layerName);

    public void StopAll()
    {
        // Loops over a copy, because a sound that leaves the list through ForgetPlaying while
        // stopping would break a loop over the list itself.
        foreach (var s in currentlyPlayingSounds.ToArray()) s.Stop();
    }

    public bool IsPlaying(SoundClip sound) => currentlyPlayingSounds.Exists(s => s.Sound == sound && s.isPlaying);

    /// <summary>Destroys the audio sources of every remembered sound that is not playing and forgets them.</summary>
    public void CleanUp()
    {
        // The copy allows removal from the list inside the loop.
        foreach (var s in persistentAudibleList.ToArray())
        {
            if (s.isPlaying) continue;
            s.CleanUp();
            persistentAudibleList.Remove(s);
        }
    }

    public static void setMixer(AudioMixerGroup? group) => mixer = group;

    /// <summary>
    /// Destroying the object that carries this component resets the sound manager, so the choice of
    /// object decides how long the manager lives.
    /// </summary>
    public SoundManagerEventProccessor getProcessor(SceneObject obj) => obj.GetOrAddComponent<SoundManagerEventProccessor>();

    /// <summary>
    /// Keeps each sound in the list once, so a restarted sound is not reported twice by the
    /// queries.
    /// </summary>
    internal void RecordPlaying(AudibleSound sound)
    {
        if (!currentlyPlayingSounds.Contains(sound)) currentlyPlayingSounds.Add(sound);
    }

    internal void ForgetPlaying(AudibleSound sound) => currentlyPlayingSounds.Remove(sound);
}
