using ZelkEngine;

namespace ZelkUtils.Interface.DebugUtils;

/// <summary>How the last game ended, for the debug scene list: 1 well, other values badly, -1 none yet.</summary>
public static class DebugBuildGameEndState
{
    public static int lastState = -1;
    private static readonly bool s_registered = ProcessState.Register(typeof(DebugBuildGameEndState), () => lastState = -1);
}
