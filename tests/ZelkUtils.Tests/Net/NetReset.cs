/*
 * Calls the reset of each network class and clears the loader's no-cache flag directly; new static
 * state in these classes needs resetting too, or one test's settings reach the next.
 */
using ZelkUtils.Common.Logging.Online;
using ZelkUtils.Data;
using ZelkUtils.Data.API;
using ZelkUtils.Data.Connectivity;
using ZelkUtils.Interface.Standalone;
using ZelkUtils.Visual.Native.Helpers;

namespace ZelkUtils.Tests.Net;

/// <summary>The network classes' process-wide state, put back for every test.</summary>
internal static class NetReset
{
    public static void All()
    {
        NetworkSettings.ResetForTests();
        ConnectivityChecker.ResetForTests();
        VersionCheck.ResetForTests();
        APIClient.ResetForTests();
        OnlineLogger.ResetForTests();
        InternalOnlineLogger.ResetForTests();
        NativeHelper.ResetForTests();
        HTTPLoader.forceNoCache = false;
    }
}
