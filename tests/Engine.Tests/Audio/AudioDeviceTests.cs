using ZelkEngine;

namespace Engine.Tests.Audio;

public sealed class AudioDeviceTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Open fails with a reason, and the members that would use the device throw, so a call made
    /// after the failed open breaks the test. Disposed shows that the refused device was released.
    /// </summary>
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

        // 1000 samples at 1000 Hz last one second: the first update of 0.6 leaves the voice
        // playing at 0.6, and the second passes the end at 1.2.
        var voice = audio.Device.CreateVoice(new AudioClip("c", 1000, 1, 1000));
        voice.Play();
        audio.Device.Update(0.6);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.6, voice.Time, 6);
        audio.Device.Update(0.6);
        Assert.False(voice.IsPlaying);
    }

    /// <summary>A working device that remembers what it was asked to decode.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Real work goes to a null device, so clips and voices behave normally while Preload only
        /// notes the name.
        /// </summary>
        private readonly NullAudioDevice _inner = new();
        public readonly List<string> Preloaded = new();
        public string Name => "recording";
        public bool Open(out string? failure) => _inner.Open(out failure);
        public void Preload(AudioClip clip) => Preloaded.Add(clip.Name);
        public IAudioVoice CreateVoice(AudioClip clip) => _inner.CreateVoice(clip);
        public IAudioStreamVoice CreateStream(int channels, int sampleRate) => _inner.CreateStream(channels, sampleRate);
        public void Update(double unscaledDelta) => _inner.Update(unscaledDelta);
        public void Dispose() => _inner.Dispose();
    }

    [Fact]
    public void Loading_a_clip_has_the_device_decode_it_before_its_first_play()
    {
        var root = Path.Combine(Path.GetTempPath(), "audio-preload-" + Guid.NewGuid().ToString("N"));
        // The content root and the clip cache are shared by the whole process, so both are put
        // back in the finally block even when an assertion fails.
        var saved = AppFolders.ContentRoot;
        Directory.CreateDirectory(Path.Combine(root, AudioClips.Folder));
        File.WriteAllBytes(Path.Combine(root, AudioClips.Folder, "pop.wav"), AudioFileTests.Wav(1, 8000, 16, 800));
        try
        {
            AppFolders.ContentRoot = root;
            AudioClips.ClearCache();
            var device = new RecordingDevice();
            var audio = World.Reset().AddSystem(new AudioSystem(device));
            Assert.NotNull(AudioClips.Load("pop"));
            Assert.NotNull(AudioClips.Load("pop.wav"));
            // Both spellings reach the device under the same clip name, one request for each Load
            // call.
            Assert.Equal(["pop", "pop"], device.Preloaded);
            audio.Close();
            // Loading still gives a clip after Close, but the closed system passes no further
            // request on, so the count stays at 2.
            Assert.NotNull(AudioClips.Load("pop"));
            Assert.Equal(2, device.Preloaded.Count);
        }
        finally
        {
            AppFolders.ContentRoot = saved;
            AudioClips.ClearCache();
            Directory.Delete(root, recursive: true);
        }
    }
}
