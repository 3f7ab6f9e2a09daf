/*
 * Plays generated clips through SoundManager and checks one AudibleSound through its life:
 * completing, looping, seeking, pausing, stopping and following its layer's volume. xUnit builds
 * the class anew for each test, so the constructor starts a fresh fixture and then fetches the
 * manager. PlayTwoSeconds hands many of the tests a playing sound plus a list that its
 * SoundComplete event fills. The tests then run frames and compare that list with the manager's
 * list of playing sounds.
 */
using ZelkEngine;
using ZelkUtils.Sound;
using static ZelkUtils.Tests.Sound.SoundKit;

namespace ZelkUtils.Tests.Sound;

public sealed class AudibleSoundTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly SoundManager _m;

    public AudibleSoundTests()
    {
        _f.Start();
        _m = SoundManager.getInstance();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The handler is attached after Play, which loses nothing because no frame runs in between.
    /// The list gets one entry per event, so its count also shows a repeated completion.
    /// </summary>
    private (AudibleSound Sound, List<AudibleSound> Completed) PlayTwoSeconds()
    {
        var s = _m.addSound(Clip("two", 2)).Play()!;
        var done = new List<AudibleSound>();
        s.SoundComplete += done.Add;
        return (s, done);
    }

    [Fact]
    public void A_two_second_clip_completes_about_two_seconds_later_and_leaves_the_playing_list()
    {
        var (s, done) = PlayTwoSeconds();
        Assert.Equal(2f, s.Length);
        Assert.Equal("two", s.Name);
        Assert.Contains(s, _m.getAudibleSounds());
        // Two seconds at 60 frames a second is 120 frames, with one frame of slack on either side.
        // FramesTaken returns -1 when it gives up, which is outside the range, so a sound that
        // does not complete fails here too.
        Assert.InRange(_f.FramesTaken(() => done.Count > 0), 119, 121);
        Assert.Equal([s], done);
        Assert.DoesNotContain(s, _m.getAudibleSounds());
        // Three more seconds is longer than the clip, so a sound that had started over would have
        // completed a second time by now.
        _f.Host.RunSeconds(3);
        Assert.Single(done);
    }

    [Fact]
    public void A_looping_sound_never_completes()
    {
        var (s, done) = PlayTwoSeconds();
        s.loop = true;
        Assert.True(s.loop);
        // Seven seconds covers three full passes of the two-second clip, so a completion raised at
        // the end of a pass would show up in the list.
        _f.Host.RunSeconds(7);
        Assert.Empty(done);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Setting_the_position_moves_the_completion()
    {
        var (s, done) = PlayTwoSeconds();
        // Jumping to 1.5 s leaves 0.5 s of the clip, which is 30 frames.
        s.Position = 1.5f;
        Assert.Equal(1.5f, s.Position, 3);
        Assert.InRange(_f.FramesTaken(() => done.Count > 0), 29, 31);
        var (t, _) = PlayTwoSeconds();
        // A position past the end is held to the clip's length: 5 becomes 2.
        t.Position = 5f;
        Assert.Equal(2f, t.Position);
    }

    [Fact]
    public void Pause_holds_the_completion_and_play_resumes_from_the_position()
    {
        var (s, done) = PlayTwoSeconds();
        _f.Host.RunSeconds(0.5);
        // The argument decides whether the sound leaves the playing list: with false it stays
        // listed while silent, with true, as further down, it is taken off at once.
        s.Pause(false);
        Assert.Contains(s, _m.getAudibleSounds());
        _f.Host.RunSeconds(3);
        Assert.Empty(done);
        Assert.False(s.isPlaying);
        s.Play();
        // Half a second was played before the pause, so 1.5 s or 90 frames remain. A restart from
        // zero would take 120 and fail.
        Assert.InRange(_f.FramesTaken(() => done.Count > 0), 89, 91);
        var (t, _) = PlayTwoSeconds();
        t.Pause(true);
        Assert.DoesNotContain(t, _m.getAudibleSounds());
    }

    [Fact]
    public void Stop_ends_the_sound_without_completion()
    {
        var (s, done) = PlayTwoSeconds();
        s.Stop();
        // These checks run without a frame in between, so Stop has to take effect before it
        // returns.
        Assert.False(s.isPlaying);
        Assert.DoesNotContain(s, _m.getAudibleSounds());
        _f.Host.RunSeconds(3);
        Assert.Empty(done);
    }

    [Fact]
    public void The_layer_volume_reaches_playing_sounds_live()
    {
        var clip = _m.addSound(Clip("voice", 3), SoundManager.VOICE);
        // The actual volume is the clip's relative volume times the layer's: 0.8 × 1 = 0.8, then
        // 0.8 × 0.5 = 0.4, which must also reach the engine's source.
        clip.RelativeVolume = 0.8f;
        var s = clip.Play()!;
        Assert.Equal(0.8f, s.ActualVolume, 5);
        _m.getLayerByName(SoundManager.VOICE)!.Volume = 0.5f;
        Assert.Equal(0.4f, s.ActualVolume, 5);
        Assert.Equal(0.4f, s.source!.Volume, 5);

        // With the link off the sound keeps 0.4, although the layer at 1 would give 0.8. Once the
        // link is back on, the next layer change counts again: 0.8 × 0.25 = 0.2.
        s.UpdateVolumeFromLayer = false;
        _m.getLayerByName(SoundManager.VOICE)!.Volume = 1f;
        Assert.Equal(0.4f, s.ActualVolume, 5);
        s.UpdateVolumeFromLayer = true;
        _m.getLayerByName(SoundManager.VOICE)!.Volume = 0.25f;
        Assert.Equal(0.2f, s.ActualVolume, 5);
    }

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(-1f, 0f)]
    public void Relative_volume_is_clamped(float set, float stored)
    {
        var clip = _m.addSound(Clip("c", 1));
        clip.RelativeVolume = set;
        Assert.Equal(stored, clip.RelativeVolume);
    }

    [Fact]
    public void A_sound_whose_source_is_gone_leaves_at_the_next_volume_change()
    {
        var (s, _) = PlayTwoSeconds();
        // Losing the source does not take the sound off the list, even after a frame. The layer's
        // volume change is what finds the dead source and drops the sound.
        EngineObject.Destroy(s.source);
        _f.Frames();
        Assert.Contains(s, _m.getAudibleSounds());
        _m.getLayerByName(SoundManager.SFX)!.Volume = 0.5f;
        Assert.DoesNotContain(s, _m.getAudibleSounds());
    }

    [Fact]
    public void Loop_needs_a_source()
    {
        var (s, _) = PlayTwoSeconds();
        // CleanUp takes the source away. Setting loop then logs an error instead of throwing, and
        // loop reads back as false.
        s.CleanUp();
        s.loop = true;
        Assert.False(s.loop);
        Assert.Equal(["Cannot set loop, source does not yet exist. (Call play first)"], _f.Texts(LogKind.Error));
    }

    [Fact]
    public void Moving_a_clip_to_another_layer_takes_it_off_the_first()
    {
        var clip = _m.addSound(Clip("moving", 1));
        var sfx = _m.getLayerByName(SoundManager.SFX)!;
        var voice = _m.getLayerByName(SoundManager.VOICE)!;
        // A clip has one parent layer, so adding it to VOICE also removes it from SFX, where
        // addSound puts a clip when no layer is named.
        voice.addSound(clip);
        Assert.False(sfx.hasSound(clip));
        Assert.True(voice.hasSound("moving"));
        Assert.Same(clip, voice.getSoundByName("moving"));
        Assert.Equal([clip], voice.getSoundList());
        Assert.Throws<ArgumentNullException>(() => clip.ParentLayer = null);
    }
}
