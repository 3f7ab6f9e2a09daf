using ZelkEngine;

namespace Engine.Tests.Audio;

public sealed class AudioDeviceTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class NoDevice : IAudioDevice
    {
        public string Name => "broken";
        public bool Disposed;
        public bool Open(out string? failure)
        {
            failure = "no sound card";
            return false;
        }
        public IAudioVoice CreateVoice(AudioClip clip) => throw new InvalidOperationException("never opened");
        public IAudioStreamVoice CreateStream(int channels, int sampleRate) => throw new InvalidOperationException("never opened");
        public void Update(double unscaledDelta) => throw new InvalidOperationException("never opened");
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_device_that_cannot_open_gives_one_warning_and_the_null_device_keeps_time()
    {
        var broken = new NoDevice();
        var audio = new AudioSystem(broken);
        Assert.IsType<NullAudioDevice>(audio.Device);
        Assert.IsType<NullAudioDevice>(audio.Device);
        Assert.True(broken.Disposed);
        var w = Assert.Single(_f.Logs);
        Assert.Equal(LogKind.Warning, w.Kind);
        Assert.Contains("no sound card", w.Text);

        var voice = audio.Device.CreateVoice(new AudioClip("c", 1000, 1, 1000));
        voice.Play();
        audio.Device.Update(0.6);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.6, voice.Time, 6);
        audio.Device.Update(0.6);
        Assert.False(voice.IsPlaying);
    }
}
