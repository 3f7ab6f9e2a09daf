using System.Collections;
using ZelkEngine;

namespace ZelkUtils.Events;

public delegate void ArbitraryEventDelegate(SceneObject target);

/// <summary>A bare completion event of a scene object, raised by whoever calls <see cref="dispatchEvent"/>.</summary>
public class ArbitraryEvent : Component
{
    public event ArbitraryEventDelegate? Done;

    public void dispatchEvent() => Done?.Invoke(SceneObject);
}

/// <summary>Destroys its object at the end of the frame in which <see cref="ArbitraryEvent.dispatchEvent"/> is called (a tween's completion).</summary>
public sealed class TweenCleaner : ArbitraryEvent
{
    protected override void Awake() => Done += OnDone;

    private void OnDone(SceneObject target) => StartRoutine(DestroyAtEndOfFrame());

    private IEnumerator DestroyAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Destroy(SceneObject);
    }
}
