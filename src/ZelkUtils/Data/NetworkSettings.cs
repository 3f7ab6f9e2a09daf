using ZelkEngine;

namespace ZelkUtils.Data;

/// <summary>
/// The addresses the network helpers talk to. The product hands them over at start-up from its settings file;
/// tests point them at servers of their own.
/// </summary>
public static class NetworkSettings
{
    /// <summary>The maker's web site (the logger's switch lives there).</summary>
    public static string WebSiteUrl { get; private set; } = "";

    /// <summary>The maker's web service (the version records and the log collector).</summary>
    public static string ApiBaseUrl { get; private set; } = "";

    /// <summary>The connectivity probes in the checker's order; the first is the maker's own.</summary>
    public static IReadOnlyList<string> ConnectivityProbes { get; private set; } = [];

    /// <summary>Per-probe time-out in milliseconds.</summary>
    public static int ProbeTimeoutMilliseconds { get; set; } = Connectivity.HTTPConnectivityTester.TIMEOUT;
    private static readonly bool s_registered = ProcessState.Register(typeof(NetworkSettings), ResetForTests);

    public static void Configure(string webSiteUrl, string apiBaseUrl, IReadOnlyList<string> connectivityProbes)
    {
        ArgumentNullException.ThrowIfNull(connectivityProbes);
        if (connectivityProbes.Count != Connectivity.ConnectivityChecker.ProbeCount)
            throw new ArgumentException($"The connectivity check needs {Connectivity.ConnectivityChecker.ProbeCount} probe addresses.", nameof(connectivityProbes));
        WebSiteUrl = TrimSlash(webSiteUrl);
        ApiBaseUrl = TrimSlash(apiBaseUrl);
        ConnectivityProbes = connectivityProbes.ToArray();
    }

    private static string TrimSlash(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        return url.TrimEnd('/');
    }

    internal static void ResetForTests()
    {
        WebSiteUrl = ApiBaseUrl = "";
        ConnectivityProbes = [];
        ProbeTimeoutMilliseconds = Connectivity.HTTPConnectivityTester.TIMEOUT;
    }
}
