using System.Collections;
using System.Globalization;
using ZelkEngine;

namespace ZelkUtils.Interface.Navigation;

/// <summary>
/// Tells the loading screen when the scene's own initialisation has finished (for example a movie has
/// been opened), or marks the scene ready after a fixed delay. One per scene; the flag never goes back.
/// </summary>
public sealed class SceneInitMonitor : Component
{
    private static SceneInitMonitor? s_instance;
    private static readonly bool s_registered = ProcessState.Register(typeof(SceneInitMonitor), ResetForTests);

    public bool _IsInitDone;

    /// <summary>Seconds after creation at which the scene counts as ready; 0 for none. Excludes <see cref="Timeout"/>.</summary>
    public float FixedDelay;

    /// <summary>Seconds a waiter waits before giving up; 0 for no limit.</summary>
    public float Timeout;

    /// <summary>Raised when a wait gave up before the scene was ready.</summary>
    public event Action? TimedOut;

    /// <summary>The monitor of the current scene, or null.</summary>
    public static SceneInitMonitor? Instance => s_instance.IsAlive() ? s_instance : null;

    public bool IsInitDone
    {
        get => _IsInitDone;
        set => _IsInitDone = value;
    }

    public void InitDone() => _IsInitDone = true;

    public void SetTimeout(float timeout)
    {
        if (timeout < 0) throw new ArgumentException("Timeout must be positive!", nameof(timeout));
        Timeout = timeout;
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
            ZelkEngine.Console.LogError("Multiple SceneInitMonitor instances detected! Overriding old instance!", this);
        if (Timeout < 0 || FixedDelay < 0) throw new ArgumentException("Timeout must be positive!", nameof(Timeout));
        s_instance = this;
        if (FixedDelay == 0) return;
        if (Timeout != 0) throw new InvalidOperationException("FixedDelay and Timeout are mutually exclusive.");
        StartRoutine(ReadyAfterDelay());
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    private IEnumerator ReadyAfterDelay()
    {
        yield return new WaitSeconds(FixedDelay);
        _IsInitDone = true;
    }

    /// <summary>
    /// A routine that ends one frame after the scene is ready, or when <paramref name="timeout"/> unscaled
    /// seconds have passed (0: the monitor's own <see cref="Timeout"/>), raising <see cref="TimedOut"/>.
    /// </summary>
    public IEnumerator WaitForInitDone(float timeout)
    {
        ZelkEngine.Console.Log("Waiting for scene to initialize (" + Name + ")", this);
        if (timeout < 0) throw new ArgumentException("timeout must be positive!", nameof(timeout));
        if (timeout != 0 && Timeout != 0 && !Mathf.Approximately(timeout, Timeout))
            ZelkEngine.Console.Log(string.Format(CultureInfo.InvariantCulture, "Arg timeout {0} overrides pre filled Timeout {1}", timeout, Timeout), this);
        return WaitLoop(timeout != 0 ? timeout : Timeout);
    }

    private IEnumerator WaitLoop(float timeout)
    {
        double start = Time.UnscaledTimeAsDouble;
        while (true)
        {
            if (_IsInitDone)
            {
                yield return null;
                yield break;
            }
            if (timeout != 0 && Time.UnscaledTimeAsDouble - start >= timeout)
            {
                ZelkEngine.Console.LogError("SceneInit timed out!", this);
                TimedOut?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    internal static void ResetForTests() => s_instance = null;
}
