using System.Collections;
using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>Holds an animation back for a random number of seconds, so copies of one object do not move in step.</summary>
public class AnimRandomStart : Component
{
    public AnimationController? AnimationControler;

    public int MinStartTime;

    public int MaxStartTime;

    public int ActualStartTime = -1;

    protected override void Awake()
    {
        AnimationControler ??= GetComponent<AnimationController>();
        if (AnimationControler is null)
        {
            ZelkEngine.Console.LogWarning("No animation controller to start on \"" + Name + "\".", this);
            return;
        }
        AnimationControler.Enabled = false;
        ActualStartTime = PlatformRandom.Range(MinStartTime, MaxStartTime);
        StartRoutine(StartLater(AnimationControler, ActualStartTime));
    }

    private static IEnumerator StartLater(AnimationController controller, int seconds)
    {
        yield return new WaitSeconds(seconds);
        if (controller.IsAlive()) controller.Enabled = true;
    }
}
