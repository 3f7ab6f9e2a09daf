/*
 * Checks SoundPlaylist over three clips of 0.5, 1 and 0.5 seconds on the VOICE layer. The
 * constructor builds the playlist and turns its jump and complete events into lines of text in
 * _events, so tests can compare both kinds and their order in one list. Each test then plays,
 * jumps, pauses or stops and runs time forward.
 */
using ZelkEngine;
using ZelkUtils.Sound;
using static ZelkUtils.Tests.Sound.SoundKit;

namespace ZelkUtils.Tests.Sound;

public sealed class SoundPlaylistTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly SoundManager _m;
    private readonly SoundPlaylist _list;
    private readonly List<string> _events = new();

    public SoundPlaylistTests()
    {
        _f.Start();
        _m = SoundManager.getInstance();
        var clips = _m.addSounds(new[] { Clip("a", 0.5), Clip("b", 1), Clip("c", 0.5) }, SoundManager.VOICE);
        _list = _m.createPlaylist(clips);
        // The index and the playing flag are read while the event is being raised, so the text
        // shows what a listener would see at that moment.
        _list.PlaylistJump += p => _events.Add("jump " + p.currentSoundIndex);
        _list.PlaylistComplete += p => _events.Add("complete, playing " + p.isPlaying);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Three_clips_jump_twice_then_complete_with_isPlaying_already_false()
    {
        Assert.Equal(2f, _list.totalLength);
        Assert.NotNull(_m.DefaultPlayer.GetComponent<SoundManagerEventProccessor>());
        _list.Play();
        Assert.True(_list.isPlaying);
        Assert.Equal("a", _list.CurrentSound!.Name);
        // The clips add up to 2 s, or 120 frames. The range is wider than for a single sound
        // because three clips follow one another.
        var frames = _f.FramesTaken(() => _events.Count == 3, 300);
        Assert.InRange(frames, 118, 124);
        Assert.Equal(["jump 1", "jump 2", "complete, playing False"], _events);
        Assert.False(_list.isPlaying);
    }

    [Fact]
    public void stopAndGoto_past_the_end_fails_and_keeps_playing()
    {
        _list.Play();
        // With three clips the last index is 2. The index has to be checked before anything is
        // stopped, since the current clip must go on playing after the exception.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _list.stopAndGoto(3));
        Assert.StartsWith("Index 3 is out of range. Max index is: 2", e.Message);
        Assert.True(_list.isPlaying);
        Assert.True(_list.CurrentSound!.isPlaying);
    }

    [Fact]
    public void stopAndGoto_stops_the_current_clip_and_jumps()
    {
        _list.Play();
        var first = _list.CurrentSound!;
        _list.stopAndGoto(2);
        Assert.False(first.isPlaying);
        // Only the jump to 2 is recorded: stopping the first clip must not count as its end, or a
        // "jump 1" would appear as well.
        Assert.Equal(["jump 2"], _events);
        Assert.Equal("c", _list.CurrentSound!.Name);
        _f.Host.RunSeconds(0.6);
        Assert.Equal(["jump 2", "complete, playing False"], _events);
    }

    [Fact]
    public void Pausing_without_the_current_clip_lets_it_end_and_stops_there()
    {
        _list.Play();
        // With false only the playlist is held. The half-second clip runs out on its own, and its
        // end brings neither a jump nor a completion.
        _list.PausePlaylist(false);
        _f.Host.RunSeconds(3);
        Assert.Empty(_events);
        Assert.Equal(0, _list.currentSoundIndex);
        Assert.False(_list.isPlaying);
    }

    [Fact]
    public void Pausing_the_current_clip_and_unpausing_goes_on_from_where_it_was()
    {
        _list.Play();
        _f.Host.RunSeconds(0.25);
        _list.PausePlaylist(true);
        Assert.Contains(_list.CurrentSound!, _m.getAudibleSounds());
        _f.Host.RunSeconds(2);
        Assert.Empty(_events);
        _list.UnPausePlayList(true);
        // 0.25 s of the half-second clip was played before the pause, so 0.25 s or 15 frames
        // remain. Starting over would take 30.
        Assert.InRange(_f.FramesTaken(() => _events.Count > 0), 14, 16);
        Assert.Equal(["jump 1"], _events);
    }

    [Fact]
    public void Stop_ends_the_playlist_without_events()
    {
        _list.Play();
        _list.Stop();
        Assert.False(_list.isPlaying);
        _f.Host.RunSeconds(3);
        Assert.Empty(_events);
        Assert.Empty(_m.getAudibleSounds());
    }

    [Fact]
    public void A_playlist_on_its_own_object_plays_there()
    {
        var target = new SceneObject("jukebox");
        // The VOICE layer already holds the three clips from the constructor, so this second
        // playlist shares them and differs only in the object it plays on.
        var list = _m.createPlaylist(new List<SoundClip>(_m.getLayerByName(SoundManager.VOICE)!.getSoundList()), target);
        list.Play();
        Assert.NotNull(target.GetComponent<SoundManagerEventProccessor>());
        Assert.Same(target, list.CurrentSound!.source!.SceneObject);
    }
}
