/*
 * Plays an array of clips one at a time through the sound manager, on the scene object of the
 * processor it obtains for the target. Play begins at index 0, and each clip's SoundComplete
 * reaches OnSoundComplete, which either advances the index and calls PlayNext or ends the
 * playlist. The _isPlaying flag decides whether a completion counts: stopping and pausing clear
 * it, and the index then stays where it is.
 */
using ZelkEngine;

namespace ZelkUtils.Sound;

public delegate void PlaylistDelegate(SoundPlaylist playlist);

/// <summary>Plays several clips one after another on one scene object.</summary>
public class SoundPlaylist
{
    public event PlaylistDelegate? PlaylistComplete;
    /// <summary>
    /// Raised after the next clip has been started, on a natural advance as well as from
    /// stopAndGoto, so handlers already see the new index.
    /// </summary>
    public event PlaylistDelegate? PlaylistJump;

    private bool _isPlaying;
    private readonly SoundManagerEventProccessor proccessor;
    private AudibleSound? _currentSound;
    private int _currentSoundIndex;
    private readonly SoundClip[] sounds;

    public SoundPlaylist(SoundClip[] sounds, SceneObject target)
    {
        this.sounds = sounds;
        proccessor = SoundManager.getInstance().getProcessor(target);
    }

    public bool isPlaying => _isPlaying;

    public int currentSoundIndex => _currentSoundIndex;

    /// <summary>The sound of the current clip, once it has been played.</summary>
    public AudibleSound? CurrentSound => _currentSound;

    public float totalLength => sounds.Sum(s => s.Length);

    public void Play()
    {
        _currentSoundIndex = 0;
        _isPlaying = true;
        PlayNext();
    }

    /// <summary>
    /// Plays the clip at the current index without advancing it; callers set the index first, and
    /// it must lie within the array.
    /// </summary>
    public void PlayNext()
    {
        _isPlaying = true;
        _currentSound = SoundManager.getInstance().Play(sounds[_currentSoundIndex], proccessor.SceneObject, false);
        if (_currentSound is not null) _currentSound.SoundComplete += OnSoundComplete;
    }

    private void OnSoundComplete(AudibleSound sound)
    {
        if (!_isPlaying) return;
        // With three clips, completions at index 0 and 1 move on to 1 and 2; at index 2 the test 3
        // < 3 fails and the playlist completes.
        if (_currentSoundIndex + 1 < sounds.Length)
        {
            _currentSoundIndex++;
            PlayNext();
            PlaylistJump?.Invoke(this);
        }
        else
        {
            _isPlaying = false;
            PlaylistComplete?.Invoke(this);
        }
    }

    /// <exception cref="ArgumentOutOfRangeException">The index is past the last clip.</exception>
    public void stopAndGoto(int soundIndexInPlaylist)
    {
        if (soundIndexInPlaylist >= sounds.Length)
            throw new ArgumentOutOfRangeException(nameof(soundIndexInPlaylist),
                "Index " + soundIndexInPlaylist + " is out of range. Max index is: " + (sounds.Length - 1));
        // Clears _isPlaying before the sound stops, so a completion raised during the stop cannot
        // advance the index. PlayNext sets the flag again.
        StopCurrent();
        _currentSoundIndex = soundIndexInPlaylist;
        PlayNext();
        PlaylistJump?.Invoke(this);
    }

    public void StopCurrent()
    {
        _isPlaying = false;
        _currentSound?.Stop();
    }

    public void Stop()
    {
        _isPlaying = false;
        if (_currentSound is null) return;
        _currentSound.SoundComplete -= OnSoundComplete;
        _currentSound.Stop();
    }

    /// <summary>Without pausing the current sound, it plays to its end and the playlist stops there.</summary>
    public void PausePlaylist(bool pauseCurrent)
    {
        if (pauseCurrent) _currentSound?.Pause(false);
        _isPlaying = false;
    }

    public void UnPausePlayList(bool unPauseCurrentSound)
    {
        _isPlaying = true;
        if (unPauseCurrentSound) _currentSound?.Play();
    }
}
