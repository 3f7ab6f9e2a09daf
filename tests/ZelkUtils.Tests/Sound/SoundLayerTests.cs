/*
 * Checks how SoundLayer and SoundManager hold their clips: which layer owns a clip, what lookups
 * find, and that returned lists can be changed without harm. The tests add clips through the
 * manager, then compare the layer's view with the clip's own ParentLayer. One test also separates
 * a sound that is recorded from one that is playing.
 */
using ZelkEngine;
using ZelkUtils.Sound;
using static ZelkUtils.Tests.Sound.SoundKit;

namespace ZelkUtils.Tests.Sound;

public sealed class SoundLayerTests : IDisposable
{
    private readonly Fixture _f = new();

    public SoundLayerTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_layer_made_with_clips_copies_them_without_taking_them()
    {
        var m = SoundManager.getInstance();
        var clip = m.addSound(Clip("kept", 1));
        var given = new List<SoundClip> { clip };
        var layer = new SoundLayer("EXTRA", given);
        // Emptying the caller's list must not empty the layer, so the constructor has to copy it.
        given.Clear();
        Assert.True(layer.hasSound(clip));
        // Clips given to the constructor keep their old parent: the new layer contains the clip,
        // yet the clip still belongs to SFX. The layer becomes active only when it is added to the
        // manager.
        Assert.Same(m.getLayerByName(SoundManager.SFX), clip.ParentLayer);
        Assert.False(layer.isActive);
        m.addLayer(layer);
        Assert.True(layer.isActive);
    }

    [Fact]
    public void Lookups_skip_clips_without_audio_and_lists_are_copies()
    {
        var m = SoundManager.getInstance();
        // A clip without audio is still created and listed. Name lookups have to step over it, and
        // a null name must not match it.
        var empty = m.addSound(null);
        var real = m.addSound(Clip("real", 1));
        var sfx = m.getLayerByName(SoundManager.SFX)!;
        Assert.Null(sfx.getSoundByName(null!));
        Assert.Same(real, sfx.getSoundByName("real"));
        Assert.False(sfx.hasSound("other"));
        sfx.getSoundList().Clear();
        Assert.Equal([empty, real], sfx.getSoundList());
        m.getLayers().Clear();
        Assert.Equal(3, m.getLayers().Count);
    }

    [Fact]
    public void addSounds_keeps_input_order_and_a_missing_array_gives_none()
    {
        var m = SoundManager.getInstance();
        var made = m.addSounds(new[] { Clip("one", 1), Clip("two", 1) }, m.getLayerByName(SoundManager.BACKGROUND)!);
        Assert.Equal(["one", "two"], made.Select(s => s.Name));
        Assert.All(made, s => Assert.Equal(SoundManager.BACKGROUND, s.ParentLayer!.Name));
        // A null array gives an empty result instead of an exception, and clips added without a
        // layer go to SFX. An unknown layer name does throw.
        Assert.Empty(m.addSounds(null));
        Assert.Equal(SoundManager.SFX, Assert.Single(m.addSounds(new List<AudioClip?> { Clip("three", 1) })).ParentLayer!.Name);
        Assert.Throws<ArgumentException>(() => m.addSound(Clip("x", 1), "NO_SUCH_LAYER"));
    }

    [Fact]
    public void IsPlaying_is_false_for_a_paused_sound_that_is_still_recorded()
    {
        var m = SoundManager.getInstance();
        var clip = m.addSound(Clip("held", 2));
        var s = clip.Play()!;
        // Pausing with false keeps the sound recorded, so IsPlaying cannot just look the clip up
        // in that list; it must also see whether the sound is running.
        s.Pause(false);
        Assert.Contains(s, m.getAudibleSounds());
        Assert.False(m.IsPlaying(clip));
        s.Play();
        Assert.True(m.IsPlaying(clip));
    }
}
