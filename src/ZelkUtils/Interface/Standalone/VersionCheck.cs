/*
 * Decides whether the running product is up to date and reports it through VersionCheckComplete.
 * DoCheckVersion takes one of three paths: a mobile device is reported OK at once, a missing
 * package name ends in DoVersionCheckError, and otherwise the web service is asked and
 * VersionRecived turns its answer into a state. The state and the last response are static, so
 * instances share them, while the event, IsDone and the running version belong to one instance.
 * Subscribe before calling DoCheckVersion, because the mobile path raises the event before it
 * returns.
 */
using System.Collections;
using ZelkEngine;
using ZelkUtils.Data.API;
using ZelkUtils.Data.API.Responses;

namespace ZelkUtils.Interface.Standalone;

/// <summary>
/// Zero is NOT_CHECKED, so the static state starts there without an initializer. StartupMessage
/// words NOT_CHECKED, CHECKING and ERROR alike, as a failed check.
/// </summary>
public enum VersionCheckState
{
    NOT_CHECKED = 0,
    CHECKING = 1,
    ERROR = 2,
    OK = 3,
    NEWER_ON_SERVER = 4,
}

/// <summary>Compares the running version with the newest one the maker's web service reports.</summary>
public sealed class VersionCheck
{
    /// <summary>Seconds the version request may take.</summary>
    public const float RequestTimeout = 10f;

    private static VersionCheckState currentState;
    private static APIResponse<ServerVersion>? _LastResponse;
    /// <summary>
    /// Held for its initializer, which hands ResetForTests to ProcessState; the value itself is not
    /// read.
    /// </summary>
    private static readonly bool s_registered = ProcessState.Register(typeof(VersionCheck), ResetForTests);

    private readonly Version currentStandaloneVersion;
    /// <summary>
    /// Turns true after the subscribers have been told OK or NEWER_ON_SERVER, so a handler still
    /// reads false during that first call; the ERROR paths do not set it.
    /// </summary>
    private bool m_IsDone;

    public VersionCheck(Version currentVersion)
    {
        ArgumentNullException.ThrowIfNull(currentVersion);
        currentStandaloneVersion = currentVersion;
    }

    public static VersionCheckState State => currentState;

    public static APIResponse<ServerVersion>? LastResponse => _LastResponse;

    public event Action<VersionCheckState>? VersionCheckComplete;

    public bool IsDone => m_IsDone;

    /// <summary>True when the product has a package name to ask the server about.</summary>
    public static bool AvailableForVersionCheck()
    {
        // A missing configuration gives a null name and so false, which lets DoCheckVersion use
        // the instance without a null test of its own.
        var name = ProductConfig.getInstance()?.PACKAGE_NAME;
        return !string.IsNullOrEmpty(name) && name != ProductConfig.Undefined;
    }

    /// <summary>Starts the check; the desktop edition asks the web service for the product's record.</summary>
    public void DoCheckVersion(Component parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (AppInfo.IsMobile)
        {
            currentState = VersionCheckState.OK;
            VersionCheckComplete?.Invoke(VersionCheckState.OK);
            m_IsDone = true;
            return;
        }
        if (!AvailableForVersionCheck())
        {
            ZelkEngine.Console.LogError("[UPDATE]No package name configured, cannot check the version!");
            parent.StartRoutine(DoVersionCheckError());
            return;
        }
        // Set before the request goes out: a callback that ran within the call would otherwise
        // have its result overwritten with CHECKING.
        currentState = VersionCheckState.CHECKING;
        APIClient.Instance.GetAppVersion(ProductConfig.getInstance()!.PACKAGE_NAME, VersionRecived, RequestTimeout);
    }

    /// <summary>Handles the server's answer.</summary>
    public void VersionRecived(APIResponse<ServerVersion>? serverVersion)
    {
        if (serverVersion is null)
        {
            ZelkEngine.Console.LogError("[UPDATE]Unexpected null response from server!");
            currentState = VersionCheckState.ERROR;
            _LastResponse = new APIResponse<ServerVersion> { Data = null, Message = "Unexpected null response from server!", Status = APIStatus.ERROR };
            VersionCheckComplete?.Invoke(VersionCheckState.ERROR);
            return;
        }
        _LastResponse = serverVersion;
        // Missing data and data without a version fail alike. The response is already stored, so
        // handlers can read it in LastResponse.
        if (serverVersion.Data?.Version is not { } server)
        {
            ZelkEngine.Console.LogError("[UPDATE]Invalid response from server!");
            currentState = VersionCheckState.ERROR;
            VersionCheckComplete?.Invoke(VersionCheckState.ERROR);
            return;
        }
        ZelkEngine.Console.Log("[UPDATE]Valid response from server!");
        ZelkEngine.Console.Log("[UPDATE]Current version: " + currentStandaloneVersion);
        ZelkEngine.Console.Log("[UPDATE]Server version: " + server);
        // Numbers are compared, not text: 1.9 running against 1.10 gives NEWER_ON_SERVER because 9
        // < 10. A running version ahead of the server's gives OK.
        currentState = Compare(currentStandaloneVersion, server);
        VersionCheckComplete?.Invoke(currentState);
        m_IsDone = true;
    }

    /// <summary>Part by part; a missing part counts below 0, so 1.2 is lower than 1.2.0.</summary>
    public static VersionCheckState Compare(Version running, Version server) =>
        running.CompareTo(server) < 0 ? VersionCheckState.NEWER_ON_SERVER : VersionCheckState.OK;

    /// <summary>Reports <see cref="VersionCheckState.ERROR"/> one frame later.</summary>
    public IEnumerator DoVersionCheckError()
    {
        yield return null;
        currentState = VersionCheckState.ERROR;
        VersionCheckComplete?.Invoke(VersionCheckState.ERROR);
    }

    /// <summary>The start-up's one line about the version state.</summary>
    public static string StartupMessage(VersionCheckState state) => state switch
    {
        VersionCheckState.OK => "Client has right version.",
        VersionCheckState.NEWER_ON_SERVER => "Server has newer version!",
        _ => "Version check failed, move on!",
    };

    internal static void ResetForTests()
    {
        currentState = VersionCheckState.NOT_CHECKED;
        _LastResponse = null;
    }
}
