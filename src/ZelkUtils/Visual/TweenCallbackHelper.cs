using ZelkEngine;

namespace ZelkUtils.Visual;

public delegate void TweenCallbackDelegate<T>(T argumeny);

/// <summary>Relays tween completion callbacks to whoever subscribed on the scene object.</summary>
public sealed class TweenCallbackHelper : Component
{
    public event TweenCallbackDelegate<SceneObject>? TweenEventObject;

    public event TweenCallbackDelegate<string>? TweenEventString;

    public event TweenCallbackDelegate<TweenCallbackHelper>? TweenEventTarget;

    /// <summary>Raises <see cref="TweenEventObject"/> with <paramref name="target"/>, or with this helper's object when none is given.</summary>
    public void dispatchWithObject(SceneObject? target) => TweenEventObject?.Invoke(target ?? SceneObject);

    public void dispatchWithString(string s) => TweenEventString?.Invoke(s);

    public void dispatchWithCurrent() => TweenEventTarget?.Invoke(this);
}
