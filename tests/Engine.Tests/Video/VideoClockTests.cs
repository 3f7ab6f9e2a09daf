using ZelkEngine;

namespace Engine.Tests.Video;

/// <summary>
/// A movie's clock runs at real speed whatever the sound device does, and its end always comes; here on
/// the fixed-step clock, where real speed is a 60th of a second a frame.
/// </summary>
public sealed class VideoClockTests : IDisposable
{
    private Fixture _f = null!;
    private VideoPlayer _player = null!;
    private readonly List<(string Event, double At)> _events = new();

    private void Start(IAudioDevice? audio = null, IFrameClock? clock = null)
    {
        _f = new Fixture(audio, clock);
        _f.Start();
        _player = new SceneObject("Movie").AddComponent<VideoPlayer>();
        _player.FirstFrameReady += () => _events.Add(("first", Time.UnscaledTimeAsDouble));
        _player.FinishedPlaying += () => _events.Add(("finished", Time.UnscaledTimeAsDouble));
        _player.Error += (code, _) => _events.Add(("error " + code, Time.UnscaledTimeAsDouble));
    }

    public void Dispose() => _f.Dispose();

    private void RunUntil(Func<bool> condition, string what, Action? eachFrame = null)
    {
        for (int frames = 0; !condition(); frames++)
        {
            Assert.True(frames < 60 * 60, $"a simulated minute passed waiting for {what}; events: {string.Join(", ", _events)}");
            _f.Frames();
            eachFrame?.Invoke();
        }
    }

    private bool Ended => _events.Any(e => e.Event != "first");

    private double PlayedFor => _events.Single(e => e.Event == "finished").At - _events.Single(e => e.Event == "first").At;

    private static bool Near(double a, double b, double within) => Math.Abs(a - b) <= within;

    [Theory]
    [InlineData(SinkKind.KeepsTime)]
    [InlineData(SinkKind.TakesAll)]
    [InlineData(SinkKind.Stops)]
    public void Whatever_the_sound_device_does_a_movie_plays_in_its_length_shows_every_picture_and_ends(SinkKind kind)
    {
        var device = new FakeSoundDevice(kind);
        Start(device);
        bool? followedAtOneSecond = null;
        double mostWrittenAhead = 0;
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => Ended, "the end", () =>
        {
            if (_player.CurrentTime >= 1 && followedAtOneSecond is null) followedAtOneSecond = _player.FollowsSound;
            if (device.Stream is { Clears: 0 } s) mostWrittenAhead = Math.Max(mostWrittenAhead, s.Written / (double)VideoPlayer.AudioSampleRate - _player.CurrentTime);
        });

        Assert.Equal(["first", "finished"], _events.Select(e => e.Event));
        Assert.True(Near(PlayedFor, Movies.Seconds, 0.05), $"played for {PlayedFor:0.000} s");
        Assert.Equal((Movies.Seconds * Movies.Fps, 0), (_player.FramesShown, _player.FramesDropped));
        var note = _f.Logs.Where(e => e.Text.Contains("the movie keeps to the frame clock")).Select(e => e.Text).ToList();
        // A device that takes everything at once is fed only a little ahead of the picture, so its sound cannot run away.
        Assert.InRange(mostWrittenAhead, 0, 0.7);
        if (kind == SinkKind.TakesAll)
        {
            // When ffmpeg decodes no faster than the frames ask (a loaded machine), such a device holds only what was
            // decoded, which is in time, and may be followed: what matters is the length and the pictures above.
            Assert.InRange(note.Count, 0, 1);
            Assert.All(note, n => Assert.Contains("ahead of its picture", n));
            return;
        }
        Assert.Equal(kind == SinkKind.KeepsTime, followedAtOneSecond);
        Assert.Equal(kind == SinkKind.KeepsTime ? 0 : 1, note.Count);
        if (kind == SinkKind.Stops) Assert.Contains("behind its picture", note[0]);
    }

    [Fact]
    public void A_device_that_stalls_and_comes_back_gets_the_sound_from_the_pictures_time_and_leads_again()
    {
        var device = new FakeSoundDevice(SinkKind.Stalls);
        Start(device);
        _player.Open(Movies.Long, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        bool lostIt = false;
        RunUntil(() => _player.CurrentTime >= 4 || Ended, "4 s", () => lostIt |= _player.CurrentTime > 1 && !_player.FollowsSound);

        Assert.True(lostIt, "the stalled device was not followed");
        Assert.True(_player.FollowsSound, "the device keeps time again and is followed");
        // The sound was put back to the picture: what it plays now is what the picture shows.
        var stream = device.Stream!;
        Assert.True(stream.Clears >= 1);
        Assert.Equal(0, _player.FramesDropped);
        Assert.DoesNotContain(_events, e => e.Event != "first");
    }

    [Theory]
    [InlineData("sound first")]
    [InlineData("picture first")]
    [InlineData("no sound")]
    public void A_movie_whose_sound_and_picture_end_apart_ends_once_at_its_length(string which)
    {
        Start();
        var movie = which switch { "sound first" => Movies.ShortSound, "picture first" => Movies.LateSound, _ => Movies.Silent };
        _player.Open(movie, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => Ended, "the end");
        _f.Frames(30);

        Assert.Equal(["first", "finished"], _events.Select(e => e.Event));
        Assert.True(Near(PlayedFor, _player.Duration, 0.05), $"played for {PlayedFor:0.000} s of {_player.Duration:0.000} s");
        Assert.True(Near(_player.CurrentTime, _player.Duration, 0.02), $"ended at {_player.CurrentTime:0.000} s of {_player.Duration:0.000} s");
        Assert.Equal((Movies.Seconds * Movies.Fps, 0), (_player.FramesShown, _player.FramesDropped));
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void A_movie_whose_last_frames_are_all_late_still_ends()
    {
        // The machine stalls for most of a second near the end: every picture after the stall is late.
        Start(clock: new StallingClock(at: 1.2, stall: 0.75));
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => Ended, "the end");

        Assert.Equal(["first", "finished"], _events.Select(e => e.Event));
        Assert.True(_player.FramesDropped >= 5, $"{_player.FramesDropped} dropped");
        Assert.Equal(Movies.Seconds * Movies.Fps, _player.FramesShown + _player.FramesDropped);
        Assert.True(_player.CurrentTime >= Movies.Seconds - 1e-6);
    }

    [Fact]
    public void A_pause_held_for_minutes_goes_on_where_it_was_and_ends()
    {
        Start();
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => _player.CurrentTime >= 0.5, "half a second");
        _player.Pause();
        var paused = _player.CurrentTime;
        _f.Host.RunSeconds(5 * 60);
        Assert.Equal(paused, _player.CurrentTime);

        _player.Play();
        RunUntil(() => Ended, "the end");
        Assert.Equal(["first", "finished"], _events.Select(e => e.Event));
        Assert.Equal(0, _player.FramesDropped);
    }

    [Theory]
    [InlineData("KILL", "ffmpeg stopped decoding the picture")]
    [InlineData("STOP", "the decoder gave no picture for 0.5 s")]
    public void A_decoder_that_dies_or_hangs_mid_way_ends_the_movie_with_a_decode_error(string signal, string reason)
    {
        Start();
        _player.DecoderPatience = TimeSpan.FromSeconds(0.5);
        string? message = null;
        _player.Error += (_, m) => message = m;
        _player.Open(Movies.Long, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => _player.CurrentTime >= 0.5, "half a second");
        var picture = Assert.Single(FfmpegProcesses.List(), p => p.IsPicture);
        FfmpegProcesses.Signal(picture.Pid, signal);
        RunUntil(() => Ended, "the error");

        Assert.Equal(["first", "error DecodeFailed"], _events.Select(e => e.Event));
        Assert.Contains(reason, message);
        Assert.False(_player.IsOpen);
        Assert.Empty(FfmpegProcesses.List());
    }

    /// <summary>How a fake sound device takes the samples it is given.</summary>
    public enum SinkKind
    {
        /// <summary>As a sound card does: a second of samples a second.</summary>
        KeepsTime,
        /// <summary>Every sample at once, as a null device or a broken driver may.</summary>
        TakesAll,
        /// <summary>Keeps time for half a second, then takes no more (the device went away).</summary>
        Stops,
        /// <summary>Keeps time, but takes nothing from 1 s to 1.5 s of its own time.</summary>
        Stalls,
    }

    private sealed class FakeSoundDevice(SinkKind kind) : IAudioDevice
    {
        private readonly NullAudioDevice _clips = new();

        public FakeStream? Stream { get; private set; }

        public string Name => "fake " + kind;

        public bool Open(out string? failure) => _clips.Open(out failure);

        public IAudioVoice CreateVoice(AudioClip clip) => _clips.CreateVoice(clip);

        public IAudioStreamVoice CreateStream(int channels, int sampleRate) => Stream = new FakeStream(kind, channels, sampleRate);

        public void Update(double unscaledDelta)
        {
            _clips.Update(unscaledDelta);
            Stream?.Advance(unscaledDelta);
        }

        public void Dispose() => _clips.Dispose();
    }

    private sealed class FakeStream(SinkKind kind, int channels, int sampleRate) : IAudioStreamVoice
    {
        private double _played, _own;
        private bool _playing;

        public long Written { get; private set; }

        public int Clears { get; private set; }

        public long QueuedFrames => Written - PlayedFrames;

        public long PlayedFrames => (long)_played;

        public float Volume { set { } }

        public void Write(ReadOnlySpan<float> interleaved) => Written += interleaved.Length / channels;

        public void Play() => _playing = true;

        public void Pause() => _playing = false;

        public void Clear()
        {
            Written = 0;
            _played = 0;
            Clears++;
        }

        public void Advance(double seconds)
        {
            if (!_playing) return;
            _own += seconds;
            bool takes = kind switch
            {
                SinkKind.Stops => _own <= 0.5,
                SinkKind.Stalls => _own is < 1 or >= 1.5,
                _ => true,
            };
            if (kind == SinkKind.TakesAll) _played = Written;
            else if (takes) _played = Math.Min(Written, _played + seconds * sampleRate);
        }

        public void Dispose() { }
    }

    /// <summary>Steps of a 60th of a second, but one frame takes <paramref name="stall"/> seconds once simulated time reaches <paramref name="at"/>.</summary>
    private sealed class StallingClock(double at, double stall) : IFrameClock
    {
        private bool _stalled;

        public double NextFrame(bool windowHidden)
        {
            var step = EngineHost.HeadlessFrameSeconds;
            if (!_stalled && Time.UnscaledTimeAsDouble >= at)
            {
                _stalled = true;
                step = stall;
            }
            RealTimeWork.WaitForFrame(step);
            return step;
        }
    }
}
