using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ZelkEngine.Raylib;

/// <summary>
/// One playback of a clip: an alias of the clip's decoded sound, or a music stream once the clip is long or the
/// voice seeks. Its time is kept here from the frames' real time, not read from the device: a device that takes
/// samples as fast as they come (ALSA's null device, a machine without a sound card) is no clock, and sounds must
/// still last their length there (a song's words, a spoken goal). A device that is behind that time (one opened again
/// starts its first buffer some 25 ms late) is left to play the end it still holds, so a voice is never cut short.
/// </summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly AudioClip _clip;
    private Sound? _alias;
    private Music? _music;
    private bool _playing;
    private bool _paused;
    private bool _loop;
    private double _time;
    private float _volume = -1f;

    /// <summary>The voice has ended by its time, and the device still plays its end.</summary>
    private bool _tail;
    private double _tailTime;

    /// <summary>The longest a device may lag behind a voice's time before its end is cut after all.</summary>
    private const double MaxTailSeconds = 0.5;

    public RaylibAudioVoice(RaylibAudioDevice device, AudioClip clip)
    {
        _device = device;
        _clip = clip;
        device.Wake();
        if (device.BaseSound(clip) is { } sound) _alias = RL.LoadSoundAlias(sound);
        else if (clip.FilePath is not null && clip.LengthAsDouble > RaylibAudioDevice.LongClipSeconds) OpenMusic();
    }

    public AudioClip Clip => _clip;

    private double Length => _clip.LengthAsDouble;

    public bool IsPlaying => _playing;

    /// <summary>Playing, or ended by its time with its end still in the device: the device is not closed under it.</summary>
    public bool IsSounding => _playing || _tail;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_music is { } m) _music = m with { Looping = value };
        }
    }

    public float Volume
    {
        set
        {
            if (value == _volume) return;
            _volume = value;
            _device.Wake();
            if (_alias is { } a) RL.SetSoundVolume(a, value);
            if (_music is { } m) RL.SetMusicVolume(m, value);
        }
    }

    public double Time
    {
        get => _time;
        set
        {
            var t = Math.Clamp(value, 0, Length);
            _device.Wake();
            CutTail();
            if (t > 0 && _music is null && _alias is not null)
            {
                // Sounds cannot seek: go on as a stream from the file, started afresh at the new time.
                RL.StopSound(_alias.Value);
                RL.UnloadSoundAlias(_alias.Value);
                _alias = null;
                _paused = false;
                OpenMusic();
                if (_music is { } m)
                {
                    RL.SeekMusicStream(m, (float)t);
                    if (_playing) RL.PlayMusicStream(m);
                }
            }
            else if (_music is { } m) RL.SeekMusicStream(m, (float)t);
            else if (t == 0 && _alias is { } a)
            {
                RL.StopSound(a);
                _paused = false;
                if (_playing) RL.PlaySound(a);
            }
            _time = t;
        }
    }

    private void OpenMusic()
    {
        var music = RL.LoadMusicStream(_clip.FilePath!);
        if (!RL.IsMusicValid(music))
        {
            Console.LogError($"Audio clip \"{_clip.Name}\" cannot be streamed ({_clip.FilePath}).");
            return;
        }
        _music = music with { Looping = _loop };
        if (_volume >= 0) RL.SetMusicVolume(_music.Value, _volume);
    }

    public void Play()
    {
        if (Length <= 0 || _playing) return;
        _device.Wake();
        CutTail();
        if (_alias is { } a)
        {
            if (_paused) RL.ResumeSound(a);
            else RL.PlaySound(a);
        }
        else if (_music is { } m)
        {
            if (_paused) RL.ResumeMusicStream(m);
            else RL.PlayMusicStream(m);
        }
        _playing = true;
        _paused = false;
    }

    public void Pause()
    {
        if (!_playing) return;
        _device.Wake();
        if (_alias is { } a) RL.PauseSound(a);
        if (_music is { } m) RL.PauseMusicStream(m);
        _playing = false;
        _paused = true;
    }

    public void Stop()
    {
        _time = 0;
        CutTail();
        // A voice neither playing nor paused has nothing in raylib to stop.
        if (!_playing && !_paused) return;
        _device.Wake();
        if (_alias is { } a) RL.StopSound(a);
        if (_music is { } m) RL.StopMusicStream(m);
        _playing = _paused = false;
        _time = 0;
    }

    public void Update(double dt)
    {
        if (_tail) PlayTail(dt);
        if (!_playing) return;
        _time += dt;
        // A looping stream goes round by itself; its time follows.
        if (_music is { } m) RL.UpdateMusicStream(m);
        if (_time < Length) return;
        if (!_loop)
        {
            _playing = _paused = false;
            _time = 0;
            _tail = true;
            _tailTime = 0;
            PlayTail(0);
            return;
        }
        _time = Length > 0 ? _time % Length : 0;
        if (_alias is { } a) RL.PlaySound(a);
    }

    /// <summary>Feeds the end of a stream that has ended by its time, until the device has played it (or lags too far).</summary>
    private void PlayTail(double dt)
    {
        if (_music is { } m) RL.UpdateMusicStream(m);
        bool sounding = _alias is { } a ? RL.IsSoundPlaying(a) : _music is { } music && RL.IsMusicStreamPlaying(music);
        if (sounding && (_tailTime += dt) < MaxTailSeconds) return;
        CutTail();
    }

    /// <summary>Stops what the device still plays of an ended voice; a stream is rewound for its next play.</summary>
    private void CutTail()
    {
        if (!_tail) return;
        _tail = false;
        if (_alias is { } a) RL.StopSound(a);
        if (_music is { } m) RL.StopMusicStream(m);
    }

    public void Dispose()
    {
        _device.Wake();
        if (_alias is { } a)
        {
            RL.StopSound(a);
            RL.UnloadSoundAlias(a);
            _alias = null;
        }
        if (_music is { } m)
        {
            RL.StopMusicStream(m);
            RL.UnloadMusicStream(m);
            _music = null;
        }
        _playing = false;
        _device.Remove(this);
    }
}
