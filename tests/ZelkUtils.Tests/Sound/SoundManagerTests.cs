/*
 * Checks SoundManager as a whole: its default layers, its creation and reset, the refusal of bad
 * input, the reuse and cleaning of sources, delayed play and mixer routing. The manager is a
 * static singleton, made on the first getInstance and replaced after reset or after its default
 * player is destroyed. Tests that listen for its creation therefore subscribe before first asking
 * for it. Refused plays return null and leave a warning, which the tests read through the
 * fixture's log.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using ZelkEngine;
using ZelkUtils.Sound;
using static ZelkUtils.Tests.Sound.SoundKit;

namespace ZelkUtils.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly Fixture _f = new();

    public SoundManagerTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private IEnumerable<string> Warnings => _f.Texts(LogKind.Warning);

    [Fact]
    public void A_fresh_manager_has_the_three_layers_in_order_at_full_volume()
    {
        var m = SoundManager.getInstance();
        Assert.Equal(["BACKGROUND", "VOICE", "SFX"], m.getLayers().Select(l => l.Name));
        Assert.All(m.getLayers(), l => Assert.Equal(1f, l.Volume));
        Assert.All(m.getLayers(), l => Assert.True(l.isActive));
        var clip = m.addSound(Clip("click", 0.1));
        Assert.Same(m.getLayerByName(SoundManager.SFX), clip.ParentLayer);
        Assert.Equal(1f, clip.RelativeVolume);
        Assert.Equal("DEFAULT_SOUND_PLAYER", m.DefaultPlayer.Name);
        Assert.Same(m.DefaultPlayer, SceneObject.Find("DEFAULT_SOUND_PLAYER"));
        // Layer names are matched with their case, so "voice" does not find VOICE.
        Assert.Null(m.getLayerByName("voice"));
    }

    [Fact]
    public void A_duplicate_layer_name_is_refused_and_the_layers_stay()
    {
        var m = SoundManager.getInstance();
        var e = Assert.Throws<ArgumentException>(() => m.addLayer(SoundManager.VOICE));
        Assert.Equal("Layer names should be unique, layer with name VOICE already exists.", e.Message);
        Assert.Equal(3, m.getLayers().Count);
        Assert.Equal("MUSIC", m.addLayer("MUSIC").Name);
        Assert.Equal(4, m.getLayers().Count);
    }

    /// <summary>
    /// The event carries the stored value, not the requested one, and setting the same value again
    /// still raises it. For -0.2 the listener hears 0 twice.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void Layer_volume_is_clamped_and_every_set_notifies(float set, float stored)
    {
        var layer = SoundManager.getInstance().getLayerByName(SoundManager.BACKGROUND)!;
        var heard = new List<float>();
        layer.VolumeChangedEvent += heard.Add;
        layer.Volume = set;
        layer.Volume = set;
        Assert.Equal(stored, layer.Volume);
        Assert.Equal([stored, stored], heard);
    }

    [Fact]
    public void Creation_is_announced_once_per_manager_and_reset_makes_a_fresh_one()
    {
        var created = new List<SoundManager>();
        SoundManager.OnSoundManagerCreated += created.Add;
        var first = SoundManager.getInstance();
        Assert.Same(first, SoundManager.getInstance());
        Assert.Equal([first], created);
        var old = first.addSound(Clip("old", 1), SoundManager.VOICE);
        first.getLayerByName(SoundManager.VOICE)!.Volume = 0.2f;

        // Reset switches off the old manager's layers, and the next getInstance builds a new
        // manager at full volume, not at the 0.2 set before. The subscription to the creation
        // event outlives the reset.
        SoundManager.reset();
        var second = SoundManager.getInstance();
        Assert.NotSame(first, second);
        Assert.Equal([first, second], created);
        Assert.Equal(1f, second.getLayerByName(SoundManager.VOICE)!.Volume);
        Assert.False(old.ParentLayer!.isActive);

        // A clip from the old manager still has a parent layer, but one the new manager does not
        // manage, so it is refused with a warning.
        Assert.Null(second.Play(old));
        Assert.Contains("Cannot play old because its layer is not managed by SoundManager, returning null.", Warnings);
        Assert.NotNull(second.Play(second.addSound(Clip("new", 1))));
    }

    [Fact]
    public void Bad_parameters_and_clips_off_layers_play_nothing()
    {
        var m = SoundManager.getInstance();
        // A SoundClip made directly, not through addSound, has no layer.
        var loose = new SoundClip(Clip("loose", 1));
        Assert.Null(m.Play(null, m.DefaultPlayer, false));
        Assert.Null(m.Play(loose, null, false));
        Assert.Null(loose.Play());
        Assert.Null(m.Play(loose));
        // Four refused calls leave three warnings: one for each invalid argument and a single one
        // for the two plays of the clip without a layer. The null argument shows as nothing beside
        // the comma.
        Assert.Equal(
        [
            "Invalid parameters:,DEFAULT_SOUND_PLAYER (SceneObject)",
            "Invalid parameters:" + loose + ",",
            "Cannot play loose because it's not on a layer!",
        ], Warnings);
    }

    [Fact]
    public void A_missing_file_gives_an_error_and_playing_it_gives_nothing()
    {
        var m = SoundManager.getInstance();
        // The failed load is logged as an error, yet addSound still returns a clip. The fault
        // shows again at Play, which returns null and records nothing.
        var clip = m.addSound(AudioClips.Load("Sfx/no_such_sound"));
        Assert.Contains(_f.Texts(LogKind.Error), t => t.Contains("\"Sfx/no_such_sound\""));
        Assert.Null(clip.Play());
        Assert.Equal(["Sound contruction failed!"], Warnings);
        Assert.Empty(m.getAudibleSounds());
    }

    /// <summary>
    /// The compiler fills in this source file's own path, so the content is found in the source
    /// tree whatever the working directory is. Three levels up from the Sound folder is the root
    /// that holds src; moving the file to another depth breaks the path.
    /// </summary>
    private static string ProductContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/App/Content"));

    [Theory]
    [InlineData("Voice/cap1game1_instruction", SoundManager.VOICE)]
    [InlineData("Sfx/good_answer", SoundManager.SFX)]
    public void The_product_clips_load_and_play(string path, string layer)
    {
        var saved = AppFolders.ContentRoot;
        AppFolders.ContentRoot = ProductContent();
        try
        {
            var m = SoundManager.getInstance();
            var clip = m.addSound(AudioClips.Load(path), layer);
            Assert.InRange(clip.Length, 0.3f, 10f);
            var s = clip.Play();
            Assert.NotNull(s);
            Assert.True(s.isPlaying);
            Assert.Empty(_f.Logs);
        }
        finally
        {
            // The content root is static, so it is put back even when a check fails.
            AppFolders.ContentRoot = saved;
        }
    }

    [Fact]
    public void Reuse_replays_a_finished_sound_and_otherwise_makes_a_new_one()
    {
        var m = SoundManager.getInstance();
        var clip = m.addSound(Clip("hop", 0.2));
        var other = new SceneObject("elsewhere");
        var a = m.Play(clip, m.DefaultPlayer, true)!;
        // The first sound is still playing, so there is nothing finished to reuse and a second one
        // is made.
        var b = m.Play(clip, m.DefaultPlayer, true)!;
        Assert.NotSame(a, b);
        _f.Host.RunSeconds(0.5);
        Assert.Empty(m.getAudibleSounds());
        // Both sounds have ended, and the later one, b, is picked. It keeps its source on the
        // default player even though another object was passed in, and the persistent list stays
        // at two.
        var again = m.Play(clip, other, true);
        Assert.Same(b, again);
        Assert.True(again!.isPlaying);
        Assert.Same(m.DefaultPlayer, again.source!.SceneObject);
        Assert.Equal(2, m.persistentAudibleList.Count);
        Assert.NotSame(a, m.Play(clip, m.DefaultPlayer, false));
    }

    [Fact]
    public void The_clean_up_runs_at_200_and_takes_only_silent_sources()
    {
        var m = SoundManager.getInstance();
        var shortClip = m.addSound(Clip("short", 0.1));
        var longClip = m.addSound(Clip("long", 30));
        var sounds = new List<AudibleSound>();
        // The 150 short sounds end within the 0.3 s, then 50 long ones bring the list to exactly
        // 200 with nothing cleaned yet. The next Play triggers the clean-up: the 150 silent ones
        // go, leaving 50 + 1 = 51.
        for (int i = 0; i < 150; i++) sounds.Add(m.Play(shortClip)!);
        _f.Host.RunSeconds(0.3);
        for (int i = 0; i < 50; i++) sounds.Add(m.Play(longClip)!);
        Assert.Equal(200, m.persistentAudibleList.Count);
        Assert.All(sounds, s => Assert.NotNull(s.source));

        var extra = m.Play(shortClip)!;
        // The frame lets the removed sources leave the object before its AudioSource components
        // are counted.
        _f.Frames();
        Assert.All(sounds.Take(150), s => Assert.Null(s.source));
        Assert.All(sounds.Skip(150), s => Assert.True(s.source.IsAlive()));
        Assert.Equal(51, m.persistentAudibleList.Count);
        Assert.Contains(extra, m.persistentAudibleList);
        Assert.Equal(51, m.DefaultPlayer.GetComponents<AudioSource>().Length);
        // A cleaned sound can play again on a new source.
        sounds[0].Play();
        Assert.True(sounds[0].isPlaying);
    }

    [Fact]
    public void Queries_see_the_playing_sounds_by_name_and_layer_and_StopAll_stops_them()
    {
        var m = SoundManager.getInstance();
        var voice = m.addSound(Clip("hello", 2), SoundManager.VOICE);
        var sfx = m.addSound(Clip("ding", 2));
        var v = voice.Play()!;
        sfx.Play();
        sfx.Play();
        Assert.Equal(3, m.getAudibleSounds().Count);
        Assert.Equal([v], m.getAudibleSoundByName("hello"));
        Assert.Equal(2, m.getAudibleSoundsByLayer(SoundManager.SFX).Count);
        Assert.Equal([v], m.getAudibleSoundsByLayer(m.getLayerByName(SoundManager.VOICE)!));
        Assert.True(m.IsPlaying(voice));
        m.StopAll();
        Assert.Empty(m.getAudibleSounds());
        Assert.False(m.IsPlaying(voice));
        Assert.False(v.isPlaying);
    }

    /// <summary>
    /// An empty component that exists only to run the routines.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    [Fact]
    public void PlayWithDelay_plays_after_the_delay_of_game_time()
    {
        var m = SoundManager.getInstance();
        var clip = m.addSound(Clip("later", 1));
        var target = new SceneObject("target");
        var runner = new SceneObject("runner").AddComponent<Runner>();
        IEnumerator routine = m.PlayWithDelay(clip, target, 0.5f);
        runner.StartRoutine(routine);
        // This overload names no target and uses the default player, so the object that gains an
        // AudioSource tells which of the two routines has played.
        runner.StartRoutine(m.PlayWithDelay(clip, 1f));
        var frames = _f.FramesTaken(() => m.getAudibleSounds().Count == 1);
        Assert.InRange(frames, 29, 31);
        Assert.NotNull(target.GetComponent<AudioSource>());
        // Counting starts at the 0.5 s mark, so the one-second delay has about 30 frames left, not
        // 60.
        Assert.InRange(_f.FramesTaken(() => m.DefaultPlayer.GetComponent<AudioSource>() is not null), 29, 31);
    }

    [Fact]
    public void Destroying_the_default_player_resets_the_manager()
    {
        var created = 0;
        SoundManager.OnSoundManagerCreated += _ => created++;
        var m = SoundManager.getInstance();
        var player = m.DefaultPlayer;
        m.addSound(Clip("x", 1)).Play();
        Assert.NotNull(player.GetComponent<SoundManagerEventProccessor>());
        // The default player does not survive a scene change, and its destruction resets the
        // manager. The next getInstance then raises the creation event a second time.
        _f.World.Scenes.Load("Empty");
        _f.Frames();
        Assert.False(player.IsAlive());
        var next = SoundManager.getInstance();
        Assert.NotSame(m, next);
        Assert.Equal(2, created);
        Assert.True(next.DefaultPlayer.IsAlive());
    }

    [Fact]
    public void The_mixer_group_routes_new_sources()
    {
        var group = new AudioMixerGroup("product");
        // The group is set statically before the manager is first fetched, and the source made by
        // Play must carry it.
        SoundManager.setMixer(group);
        var s = SoundManager.getInstance().addSound(Clip("routed", 1)).Play()!;
        Assert.Same(group, s.source!.OutputAudioMixerGroup);
    }
}
