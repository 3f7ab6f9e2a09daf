using System.Collections;

namespace ZelkEngine;

/// <summary>
/// Plays one named state at a time; a state is a tween or a routine built when it starts. Disabling
/// the controller pauses a tween state and ends a routine state; enabling it again resumes the tween
/// or starts the routine afresh. The default state starts when the controller is first enabled.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, Func<Tween>> _tweenStates = new();
    private readonly Dictionary<string, Func<IEnumerator>> _routineStates = new();
    private Tween? _tween;
    private Routine? _routine;

    /// <summary>The state played when the controller is first enabled (none when empty).</summary>
    public string DefaultState = "";

    /// <summary>The state being played, or empty.</summary>
    public string CurrentStateName { get; private set; } = "";

    public IEnumerable<string> StateNames => _tweenStates.Keys.Concat(_routineStates.Keys);

    /// <summary>The tween of the current state, when it is a tween state.</summary>
    public Tween? CurrentTween => _tween;

    public bool HasState(string name) => _tweenStates.ContainsKey(name) || _routineStates.ContainsKey(name);

    public void AddState(string name, Func<Tween> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _routineStates.Remove(name);
        _tweenStates[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public void AddState(string name, Func<IEnumerator> routine)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _tweenStates.Remove(name);
        _routineStates[name] = routine ?? throw new ArgumentNullException(nameof(routine));
    }

    /// <summary>Ends the current state and starts <paramref name="stateName"/>; an unknown name only warns.</summary>
    public void Play(string stateName)
    {
        if (!HasState(stateName))
        {
            Console.LogWarning($"Animation state \"{stateName}\" does not exist on \"{Name}\".", this);
            return;
        }
        EndCurrent();
        CurrentStateName = stateName;
        if (IsActiveAndEnabled) Begin();
    }

    /// <summary>Ends the current state; nothing plays afterwards.</summary>
    public void StopPlayback()
    {
        EndCurrent();
        CurrentStateName = "";
    }

    protected internal override void OnEnable()
    {
        if (CurrentStateName.Length == 0 && DefaultState.Length > 0 && HasState(DefaultState)) CurrentStateName = DefaultState;
        if (_tween is { IsActive: true })
            _tween.Play();
        else if (CurrentStateName.Length > 0 && _routine is null)
            Begin();
    }

    protected internal override void OnDisable()
    {
        _tween?.Pause();
        if (_routine is not null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
    }

    protected internal override void OnDestroy() => EndCurrent();

    private void Begin()
    {
        if (_tweenStates.TryGetValue(CurrentStateName, out var build))
            _tween = build();
        else if (_routineStates.TryGetValue(CurrentStateName, out var routine))
            _routine = StartRoutine(Run(routine()));
    }

    private IEnumerator Run(IEnumerator body)
    {
        yield return body;
        _routine = null;
    }

    private void EndCurrent()
    {
        _tween?.Kill();
        _tween = null;
        if (_routine is not null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
    }
}
