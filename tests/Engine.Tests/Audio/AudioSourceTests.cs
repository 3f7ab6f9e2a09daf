/*
 * Tests AudioSource playback against engine time: starting, pausing, seeking, looping, volume,
 * one-shots and release of voices. The fixture starts the engine for each test, and time moves
 * only when a test runs frames or seconds through it. Lengths are therefore checked by counting
 * frames at 60 per second, with one frame of tolerance either way.
 */
using ZelkEngine;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Fixture _f = new();

    public AudioSourceTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// At 1000 Hz one sample is one millisecond, so a length in seconds turns directly into a
    /// sample count.
    /// </summary>
    private static AudioClip Clip(double seconds, string name = "clip") => new(name, (int)(seconds * 1000), 1, 1000);

    private static AudioSource Source(AudioClip clip)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    private int FramesUntilStopped(AudioSource s)
    {
        int n = 0;
        // The cap ends the loop for a source that never stops; the count of 10000 then fails the
        // caller's range check.
        while (s.IsPlaying && n < 10000) { _f.Frames(); n++; }
        return n;
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(0.5)]
    public void A_clip_plays_for_its_length_of_engine_time(double seconds)
    {
        var s = Source(Clip(seconds));
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.InRange(FramesUntilStopped(s), seconds * 60 - 1, seconds * 60 + 1);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_zero_length_clip_is_over_at_once()
    {
        var s = Source(Clip(0));
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Nothing_plays_on_awake_unless_asked()
    {
        var o = new SceneObject("a");
        var s = o.AddComponent<AudioSource>();
        Assert.False(s.PlayOnAwake);
        Assert.False(s.IsPlaying);
        // The scope lets the clip and the flag be set before the source wakes, so playing is
        // checked only after the scope has closed.
        using (ConstructionScope.Begin())
        {
            s = new SceneObject("b").AddComponent<AudioSource>();
            s.Clip = Clip(1);
            s.PlayOnAwake = true;
        }
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_goes_on_from_it()
    {
        var s = Source(Clip(2));
        s.Play();
        _f.Host.RunSeconds(0.5);
        s.Pause();
        var at = s.Time;
        Assert.InRange(at, 0.45f, 0.55f);
        Assert.False(s.IsPlaying);
        _f.Host.RunSeconds(3);
        // Three seconds would outlast the whole clip, so an unchanged position shows that a paused
        // source doesn't advance.
        Assert.Equal(at, s.Time);
        s.UnPause();
        Assert.InRange(FramesUntilStopped(s), (2 - at) * 60 - 1, (2 - at) * 60 + 1);
    }

    [Fact]
    public void Seeking_moves_the_end_and_is_clamped_to_the_clip()
    {
        var s = Source(Clip(2));
        // The position is set before Play and must survive it: 0.5 of 2 seconds are left, about 30
        // frames.
        s.Time = 1.5f;
        s.Play();
        Assert.Equal(1.5f, s.Time, 3);
        Assert.InRange(FramesUntilStopped(s), 29, 31);
        s.Time = 9f;
        Assert.Equal(2f, s.Time);
        s.Time = -1f;
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_instead_of_ending()
    {
        var s = Source(Clip(1));
        s.Loop = true;
        s.Play();
        _f.Host.RunSeconds(2.5);
        Assert.True(s.IsPlaying);
        // 2.5 seconds into a one-second loop is two full turns and a half, so the position is near
        // 0.5.
        Assert.InRange(s.Time, 0.4f, 0.6f);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Volume_is_clamped(float set, float stored)
    {
        var s = Source(Clip(1));
        s.Volume = set;
        Assert.Equal(stored, s.Volume);
    }

    [Fact]
    public void Loudness_is_source_times_group_times_master()
    {
        var group = new AudioMixerGroup("music");
        var s = Source(Clip(1));
        s.OutputAudioMixerGroup = group;
        s.Volume = 0.5f;
        group.Volume = 0.5f;
        AudioMixerGroup.Master.Volume = 0.8f;
        // 0.5 x 0.5 x 0.8 gives 0.2. Once the group is clamped from 3 to 1, the result is 0.5 x 1
        // x 0.8 = 0.4.
        Assert.Equal(0.2f, s.EffectiveVolume, 5);
        group.Volume = 3f;
        Assert.Equal(1f, group.Volume);
        Assert.Equal(0.4f, s.EffectiveVolume, 5);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_end_on_their_own()
    {
        var s = Source(Clip(3));
        // The three-second clip is assigned but never played, so IsPlaying here reflects the
        // one-shot alone and turns false after its 0.5 seconds.
        s.PlayOneShot(Clip(0.5, "shot"));
        Assert.True(s.IsPlaying);
        _f.Host.RunSeconds(0.6);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioSystem.Current.ActiveSourceCount);
    }

    [Fact]
    public void Destroying_the_object_releases_its_voices_and_quit_closes_audio()
    {
        var audio = _f.World.GetSystem<AudioSystem>()!;
        var device = Assert.IsType<NullAudioDevice>(audio.Device);
        var s = Source(Clip(5));
        s.Play();
        s.PlayOneShot(Clip(5));
        var kept = Source(Clip(5));
        kept.Play();
        // One voice each for the clip and the one-shot of the first source, and one for the second
        // source. Destroying the first object must free two and leave the other playing.
        Assert.Equal(3, device.VoiceCount);
        EngineObject.Destroy(s.SceneObject);
        // A frame is run after Destroy before the voices are counted.
        _f.Frames();
        Assert.Equal(1, device.VoiceCount);
        Assert.Equal(1, audio.ActiveSourceCount);
        _f.Host.Shutdown();
        Assert.True(audio.IsClosed);
        Assert.Equal(0, device.VoiceCount);
    }

    [Fact]
    public void A_new_clip_replaces_the_playing_one_and_starts_from_the_beginning()
    {
        var s = Source(Clip(2));
        s.Play();
        _f.Host.RunSeconds(0.5);
        s.Clip = Clip(1, "next");
        // Assigning a clip stops playback and rewinds; the new clip needs its own Play and then
        // runs its full second, about 60 frames.
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        s.Play();
        Assert.InRange(FramesUntilStopped(s), 59, 61);
    }

    [Fact]
    public void Pausing_holds_one_shots_and_unpausing_lets_them_finish()
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.PlayOneShot(Clip(0.5, "shot"));
        _f.Host.RunSeconds(0.25);
        s.Pause();
        _f.Host.RunSeconds(2);
        Assert.False(s.IsPlaying);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // Half of the 0.5-second shot was left when it was paused, so it ends after about 15
        // frames, however long the pause was.
        Assert.InRange(FramesUntilStopped(s), 14, 16);
        // Unpausing after the shot has ended must not start it again.
        s.UnPause();
        Assert.False(s.IsPlaying);
    }
}
