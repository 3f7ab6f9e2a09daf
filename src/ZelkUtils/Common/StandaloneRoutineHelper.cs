using System.Collections;
using ZelkEngine;

namespace ZelkUtils.Common;

/// <summary>Runs a routine on an object of its own and disposes of the object when the routine ends.</summary>
public sealed class StandaloneRoutineHelper : Component
{
    public enum DestroyMode
    {
        NONE = 0,
        DELAYED = 1,
        IMMIDIATE = 2,
    }

    /// <summary>Creates an object named <paramref name="name"/> and runs the routine on it.</summary>
    public static Routine StartRoutine(IEnumerator routine, string name, DestroyMode destroyMode, bool persistTroughSceneLoad) =>
        StartRoutine(routine, new SceneObject(name), destroyMode, persistTroughSceneLoad);

    /// <summary>Runs the routine on a helper added to <paramref name="target"/>.</summary>
    public static Routine StartRoutine(IEnumerator routine, SceneObject target, DestroyMode destroyMode, bool persistTroughSceneLoad)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(target);
        if (persistTroughSceneLoad) KeepAcrossLoads(target);
        var helper = target.AddComponent<StandaloneRoutineHelper>();
        return helper.StartRoutine(helper.Wrap(routine, destroyMode));
    }

    /// <summary>One step of the routine per frame; what it yields is not waited for.</summary>
    private IEnumerator Wrap(IEnumerator routine, DestroyMode destroyMode)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch
            {
                Dispose(destroyMode);
                throw;
            }
            if (!more) break;
            yield return null;
        }
        Dispose(destroyMode);
    }

    private void Dispose(DestroyMode destroyMode)
    {
        switch (destroyMode)
        {
            case DestroyMode.IMMIDIATE:
                DestroyImmediate(SceneObject);
                break;
            case DestroyMode.DELAYED:
                Destroy(SceneObject);
                break;
            case DestroyMode.NONE:
                break;
        }
    }
}
