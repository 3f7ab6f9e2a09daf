using ZelkEngine;

namespace Engine.Tests.Audio;

public sealed class AudioDeviceSleepTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Runs frames of silence and says in which (1-based) the device was closed; 0 when it was not.</summary>
    private static int ClosedAt(AudioDeviceSleep sleep, int frames)
    {
        for (int i = 1; i <= frames; i++)
            if (sleep.Update(Frame, sounding: false)) return i;
        return 0;
    }

    [Theory]
    [InlineData(59, 0)]
    [InlineData(60, 60)]
    [InlineData(600, 60)]
    public void Silence_closes_the_device_once_after_its_time(int frames, int closedAt)
    {
        var sleep = new AudioDeviceSleep(1);
        Assert.Equal(closedAt, ClosedAt(sleep, frames));
        Assert.Equal(closedAt > 0, sleep.IsAsleep);
    }

    [Fact]
    public void A_sound_or_a_call_to_the_device_starts_the_silence_afresh()
    {
        var sleep = new AudioDeviceSleep(1);
        ClosedAt(sleep, 50);
        Assert.False(sleep.Update(Frame, sounding: true));
        Assert.Equal(60, ClosedAt(sleep, 60));

        sleep = new AudioDeviceSleep(1);
        ClosedAt(sleep, 50);
        Assert.False(sleep.Wake());
        Assert.Equal(60, ClosedAt(sleep, 60));
    }

    [Fact]
    public void The_first_call_after_a_sleep_opens_the_device_and_the_others_of_that_frame_share_it()
    {
        var sleep = new AudioDeviceSleep(1);
        ClosedAt(sleep, 60);
        // A voice and a movie's stream start in one frame: one opening, before the first of them reaches the device.
        Assert.True(sleep.Wake());
        Assert.False(sleep.Wake());
        Assert.False(sleep.IsAsleep);
        // Their frame ends with them sounding: the device stays open, and closes only after a full silence again.
        Assert.False(sleep.Update(Frame, sounding: true));
        Assert.Equal(60, ClosedAt(sleep, 60));
    }

    [Fact]
    public void An_asleep_device_stays_asleep_until_called_however_long_the_frames()
    {
        var sleep = new AudioDeviceSleep(1);
        ClosedAt(sleep, 60);
        Assert.False(sleep.Update(10, sounding: false));
        Assert.True(sleep.IsAsleep);
        Assert.True(sleep.Wake());
    }
}
