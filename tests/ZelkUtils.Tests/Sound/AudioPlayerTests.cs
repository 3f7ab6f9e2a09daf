/*
 * Tests the song player in a scene assembled by hand over a silent song written to a temporary
 * content root. A test calls Start, which writes the song, registers the scenes and fills _player,
 * and then moves time on by running frames through Seconds. Results are read from the player's
 * fields and from which of its two buttons is visible. The constructor redirects the static
 * content root and Dispose puts it back, so the override lasts for one test. Nothing may touch
 * _player before Start has run.
 */
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Sound;

/// <summary>The song player over a three-second song of silence, on the null audio device whose clock follows the frames.</summary>
public sealed class AudioPlayerTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly string _savedContent = AppFolders.ContentRoot;
    /// <summary>
    /// The GUID gives each test instance its own folder, so songs written by one test are not found
    /// by another.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "zelk-song-" + Guid.NewGuid().ToString("N"));
    private AudioPlayer _player = null!;

    public AudioPlayerTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Audio", "Songs"));
        AppFolders.ContentRoot = _content;
    }

    public void Dispose()
    {
        // The static root is restored first, so it no longer points at the folder when that is
        // deleted as the last step.
        AppFolders.ContentRoot = _savedContent;
        _f.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Builds the song scene and runs it. With openedFrom null the song scene is the first one;
    /// otherwise the named scene starts first, so that the player has a screen to return to. With
    /// withSong false the Songs folder stays empty.
    /// </summary>
    private void Start(bool withSong = true, string? openedFrom = null)
    {
        // The name has to match the clip name "Songs/cap1", which the tests look for in the
        // warning and load again at the end.
        if (withSong) File.WriteAllBytes(Path.Combine(_content, "Audio", "Songs", "cap1.wav"), Wav(seconds: 3));
        _f.World.Scenes.Register(SceneNames.InterfaceCapitol, _ => BackKey.Home());
        _f.World.Scenes.Register(SceneNames.Interface, _ => BackKey.Home());
        _f.World.Scenes.Register("Song", _ =>
        {
            _player = new SceneObject("AudioPlayer").AddComponent<AudioPlayer>();
            _player.playButton = new SceneObject("Play").AddComponent<Button>();
            _player.pauseButton = new SceneObject("Pause").AddComponent<Button>();
            _player.stopButton = new SceneObject("Stop").AddComponent<Button>();
            _player.seekBar = new SceneObject("SeekBar").AddComponent<Slider>();
            _player.volume = new SceneObject("Volume").AddComponent<Slider>();
            var back = new SceneObject("Back");
            back.AddComponent<BoxCollider2D>();
            _player.backBtn = back;
        });
        if (openedFrom is null) _f.Start("Song");
        else
        {
            _f.Start(openedFrom);
            _f.World.Scenes.Load("Song");
        }
        _f.Frames();
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file at 8000 samples a second, with zero samples for silence. Three
    /// seconds give 8000 * 3 * 2 = 48000 data bytes, and the RIFF size field holds 36 more, 48036,
    /// for the header bytes that follow it.
    /// </summary>
    private static byte[] Wav(int seconds)
    {
        const int rate = 8000;
        int data = rate * seconds * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate);
        w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Both buttons are checked, so a state in which both or neither are shown does not count as
    /// playing.
    /// </summary>
    private bool Playing => _player.pauseButton!.SceneObject.ActiveSelf && !_player.playButton!.SceneObject.ActiveSelf;

    /// <summary>
    /// Sixty frames make one second, so 1.5 seconds run 90 frames.
    /// </summary>
    private void Seconds(double s) => _f.Frames((int)Math.Round(s * 60));

    [Fact]
    public void The_song_starts_at_once_and_its_end_resets_the_buttons_and_the_bar()
    {
        Start();
        Assert.NotNull(_player.sound);
        Assert.True(Playing);
        Assert.Equal(3, _player.seekBar!.MaxValue, 3);
        Assert.Equal("VOICE", _player.mainClip!.ParentLayer!.Name);
        Seconds(1.5);
        Assert.InRange(_player.seekBar.Value, 1.3f, 1.7f);

        // 1.5 and 2 seconds add up to 3.5, past the end of the three-second song.
        Seconds(2);
        Assert.Null(_player.sound);
        Assert.False(Playing);
        Assert.True(_player.playButton!.SceneObject.ActiveSelf);
        Assert.Equal(0, _player.seekBar.Value);
    }

    [Fact]
    public void Pause_holds_the_place_and_stop_then_play_starts_from_the_beginning()
    {
        Start();
        Seconds(1);
        _player.Pause();
        // The position is taken after the pause, so the second run of frames must leave it
        // unchanged to three decimals.
        var at = _player.sound!.Position;
        Seconds(1);
        Assert.Equal(at, _player.sound.Position, 3);
        Assert.False(Playing);
        _player.Play();
        Seconds(0.5);
        Assert.InRange(_player.sound.Position, at + 0.3f, at + 0.7f);

        _player.Stop();
        Assert.Null(_player.sound);
        Assert.False(Playing);
        _player.Play();
        Assert.True(Playing);
        // No frame has run since Play, so the new sound must still be at its start and not at the
        // place where Stop cut in.
        Assert.InRange(_player.sound!.Position, 0f, 0.05f);
    }

    [Fact]
    public void Moving_the_volume_changes_the_song_and_the_stored_movie_volume()
    {
        Start();
        // No frame runs before the checks, so the slider's change has to reach the settings and
        // the sound at once.
        _player.volume!.Value = 0.3f;

        Assert.Equal(0.3f, SaveDataManager.getInstance().MovieVolume, 3);
        Assert.Equal(0.3f, _player.sound!.ActualVolume, 3);

        // A new play starts at the stored volume.
        _player.Stop();
        _player.Play();
        Assert.Equal(0.3f, _player.volume.Value, 3);
        Assert.Equal(0.3f, _player.sound!.ActualVolume, 3);
    }

    [Fact]
    public void Without_the_song_a_warning_is_written_and_the_buttons_do_nothing()
    {
        Start(withSong: false);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("Songs/cap1"));
        Assert.Null(_player.sound);
        _player.Play();
        _player.Pause();
        _player.Stop();
        Assert.Null(_player.sound);
        Assert.False(Playing);
    }

    [Theory]
    [InlineData(SceneNames.InterfaceCapitol)]
    [InlineData(SceneNames.Interface)]
    public void The_back_button_returns_on_a_click_to_the_screen_the_song_was_opened_from_and_the_song_is_let_go_of(string openedFrom)
    {
        Start(openedFrom: openedFrom);
        var clip = _player.rAudio!;
        // A press alone (one that began elsewhere) is no back.
        _player.goBack(_player.backBtn, ZelkUtils.Events.MouseEventType.DOWN);
        _f.Frames(2);
        Assert.Equal("Song", _f.World.Scenes.ActiveSceneName);

        _player.goBack(_player.backBtn, ZelkUtils.Events.MouseEventType.CLICK);
        _f.Frames(2);
        Assert.Equal(openedFrom, _f.World.Scenes.ActiveSceneName);
        // Loading the name again must give a different object, which shows that leaving the scene
        // dropped the clip held before.
        Assert.NotSame(clip, AudioClips.Load("Songs/cap1"));
    }
}
