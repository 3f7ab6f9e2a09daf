using System.Collections;
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Common;

/// <summary>
/// The main camera's fixed 16:9 view: the viewport is letter- or pillar-boxed to the screen and
/// refitted every second, so a window resize is followed.
/// </summary>
public sealed class ZELKCam : Component
{
    public const float RefitSeconds = 1f;

    /// <summary>The last created one.</summary>
    public static ZELKCam? Instance { get; private set; }
    private static readonly bool s_registered = ProcessState.Register(typeof(ZELKCam), ResetForTests);

    public Camera? attachedCamera;

    public float targetaspect = 16f / 9f;

    public bool levelLoadRequested;

    private Routine? _refit;

    /// <summary>The pointer position in screen pixels.</summary>
    public Vector3 mousePosition => getMousePosition();

    public Vector3 getMousePosition() => Input.MousePosition;

    protected override void Awake()
    {
        attachedCamera = GetComponent<Camera>();
        if (attachedCamera is null) ZelkEngine.Console.LogWarning("ZELKCam needs a Camera on the same object.", this);
        Instance = this;
        updateAspect();
    }

    protected override void OnEnable()
    {
        // Routines end when the object is deactivated; start refitting again when it comes back.
        if (_refit is not { IsRunning: true }) _refit = StartRoutine(Refit());
    }

    private IEnumerator Refit()
    {
        while (true)
        {
            yield return new WaitSecondsRealtime(RefitSeconds);
            updateAspect();
        }
    }

    public void updateAspect() => updateAspect(Screen.Width, Screen.Height);

    /// <summary>Fits the viewport to a screen of this size: bars left and right when wider than the target, top and bottom when narrower.</summary>
    public void updateAspect(float sWidth, float sHeight)
    {
        if (!attachedCamera.IsAlive() || sWidth <= 0 || sHeight <= 0) return;
        var r = sWidth / sHeight / targetaspect;
        attachedCamera.Rect = r >= 1f
            ? new Rect((1f - 1f / r) / 2f, 0f, 1f / r, 1f)
            : new Rect(0f, (1f - r) / 2f, 1f, r);
    }

    internal static void ResetForTests() => Instance = null;
}
