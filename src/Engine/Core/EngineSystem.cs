namespace ZelkEngine;

/// <summary>
/// An engine subsystem (physics, tweens, audio, UI, rendering) that takes part in the frame loop.
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>After the input snapshot, before the fixed steps.</summary>
    public virtual void OnFrameStart() { }

    /// <summary>Once per fixed step, after the components' FixedUpdate.</summary>
    public virtual void OnFixedStep() { }

    /// <summary>After update and routines, before late update (tweens run here).</summary>
    public virtual void OnAfterUpdate() { }

    /// <summary>After late update; drawing happens here.</summary>
    public virtual void OnDraw() { }

    /// <summary>After the end-of-frame routines, before the pending destroys.</summary>
    public virtual void OnEndOfFrame() { }

    /// <summary>An object or component has been destroyed.</summary>
    public virtual void OnDestroyed(EngineObject obj) { }

    /// <summary>A scene's objects have been destroyed because another scene is loading.</summary>
    public virtual void OnSceneUnloaded(Scene scene) { }

    /// <summary>A scene has been built and its objects awoken.</summary>
    public virtual void OnSceneLoaded(Scene scene) { }

    /// <summary>The application is quitting.</summary>
    public virtual void OnQuit() { }
}
