using ZelkEngine;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface;

/// <summary>
/// Says the names of an end screen's choices (restart, continue) one after the other: once when the screen
/// begins, and again after <see cref="idleSeconds"/> without a touch, so a child who waits hears what to do.
/// </summary>
public sealed class SpokenChoices : Component
{
    /// <summary>The "VOICE" clips to say, in order (registered from "Voice/" when the scene has not).</summary>
    public string[] voices = [];

    /// <summary>Said before the choices the first time only (an outro's praise).</summary>
    public string[] lead = [];

    public float idleSeconds = 15f;

    /// <summary>Begins on its own once the loading screen has gone; otherwise waits for <see cref="Begin"/>.</summary>
    public bool beginOnStart = true;

    private bool _begun;
    private int _next = -1;
    private AudibleSound? _playing;
    private float _idle;

    /// <summary>Times the whole set has started to be said.</summary>
    public int TimesSaid { get; private set; }

    public bool IsSpeaking => _next >= 0;

    /// <summary>Says the choices now and from now on after every quiet spell.</summary>
    public void Begin()
    {
        _begun = true;
        SayAll();
    }

    protected override void Update()
    {
        if (beginOnStart && !_begun)
        {
            if (Navigator.instance is { isLoading: true }) return;
            Begin();
            return;
        }
        if (!_begun) return;
        if (Input.GetMouseButtonDown(0) || Input.TouchCount > 0 || Input.AnyKeyDown)
        {
            // A touch stops the repeat clock, not a name already being said.
            _idle = 0;
        }
        if (_next >= 0)
        {
            if (_playing is { isPlaying: true }) return;
            SayNext();
            return;
        }
        _idle += Time.UnscaledDeltaTime;
        if (_idle >= idleSeconds) SayAll();
    }

    private string[] _saying = [];

    private void SayAll()
    {
        _idle = 0;
        _saying = TimesSaid == 0 ? [.. lead, .. voices] : voices;
        TimesSaid++;
        _next = 0;
        SayNext();
    }

    private void SayNext()
    {
        var manager = SoundManager.getInstance();
        while (_next >= 0 && _next < _saying.Length)
        {
            var name = _saying[_next++];
            if (NameSayer.Voice(manager, name) is not { } clip) continue;
            _playing = manager.Play(clip);
            return;
        }
        _next = -1;
        _playing = null;
        _idle = 0;
    }

    protected override void OnDestroy() => _playing?.Stop();
}
