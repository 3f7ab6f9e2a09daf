/*
 * Checks, against a started fixture host, how an audio stream counts queued and played time and
 * which input it refuses. xUnit creates a new instance for each test, so every test starts and
 * disposes its own fixture.
 */
using ZelkEngine;

namespace Engine.Tests.Audio;

public sealed class AudioStreamTests : IDisposable
{
    private readonly Fixture _f = new();

    public AudioStreamTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_played_position_follows_time_and_stops_when_the_queue_runs_dry()
    {
        using var stream = new AudioStream(2, 1000);
        stream.Write(new float[2 * 1000]);
        // Float and short samples join one queue: 1000 + 500 frames at 1000 per second make 1.5
        // seconds.
        stream.Write(new short[2 * 500]);
        Assert.Equal(1.5, stream.QueuedSeconds, 6);
        // Time passing before Play must not use up the queue.
        _f.Host.RunSeconds(1);
        Assert.Equal(0, stream.PlayedSeconds);
        stream.Play();
        _f.Host.RunSeconds(1);
        Assert.InRange(stream.PlayedSeconds, 0.98, 1.02);
        Assert.InRange(stream.QueuedSeconds, 0.48, 0.52);
        _f.Host.RunSeconds(2);
        // Only about half a second was left of the two that ran, so the position stops at 1.5.
        Assert.Equal(1.5, stream.PlayedSeconds, 6);
        Assert.Equal(0, stream.QueuedFrames);
        stream.Clear();
        Assert.Equal(0, stream.PlayedSeconds);
    }

    [Fact]
    public void Partial_frames_and_disposed_streams_are_refused()
    {
        var stream = new AudioStream(2, 1000);
        var e = Assert.Throws<ArgumentException>(() => stream.Write(new float[3]));
        Assert.StartsWith("3 samples are not a whole number of 2-channel frames.", e.Message);
        stream.Dispose();
        Assert.Throws<ObjectDisposedException>(() => stream.Write(new float[2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioStream(0, 1000));
    }
}
