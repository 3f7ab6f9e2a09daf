using System.Collections;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Common.Logging;
using ZelkUtils.Data.API.Responses;
using ZelkUtils.Data.CertHandler;

namespace ZelkUtils.Data.API;

/// <summary>GET requests to the maker's web service, each JSON answer turned into a typed response.</summary>
public sealed class APIClient
{
    public const string VersionCheckObjectName = "API_VERSION_CHECK";

    private static APIClient? _Instance;
    private static readonly bool s_registered = ProcessState.Register(typeof(APIClient), ResetForTests);

    private APIClient() { }

    public static APIClient Instance => _Instance ??= new APIClient();

    /// <summary>The HTTPS base address of the web service, from the product settings.</summary>
    public static string BASE_URL => NetworkSettings.ApiBaseUrl;

    /// <summary>Asks for the version record of a product; the answer reaches <paramref name="callback"/> on the main thread.</summary>
    public Routine GetAppVersion(string packageName, Action<APIResponse<ServerVersion>?> callback, float timeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(packageName);
        ZELKLogger.Log("Checking version number for package: " + packageName);
        return StandaloneRoutineHelper.StartRoutine(
            SendGetRequest("Products/Version/" + Uri.EscapeDataString(packageName), callback, timeout),
            VersionCheckObjectName, StandaloneRoutineHelper.DestroyMode.DELAYED, persistTroughSceneLoad: false);
    }

    /// <summary>
    /// The generic GET. Meant to be stepped once per frame by its host: it polls the request rather than
    /// waiting on what it yields, and gives up after <paramref name="timeout"/> seconds.
    /// </summary>
    public IEnumerator SendGetRequest<T>(string method, Action<APIResponse<T>?> callback, float timeout)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(callback);
        var request = WebRequest.Get(BASE_URL + "/" + method);
        request.Timeout = (int)Math.Round(timeout, MidpointRounding.ToEven);
        CertHandlerManager.ApplyCertHandler(request);
        request.SendWebRequest();
        yield return null;

        var start = Time.RealtimeSinceStartup;
        while (!request.IsDone && Time.RealtimeSinceStartup - start < timeout) yield return null;

        APIResponse<T>? response;
        if (request.IsDone && request.Result == WebRequestResult.Success)
        {
            response = Read<T>(request);
        }
        else
        {
            response = Failed<T>(request.IsDone ? request.Error : "", request.IsDone ? request.Text : "", request.Result);
            if (!request.IsDone) request.Abort();
        }
        callback(response);
        request.Dispose();
    }

    private static APIResponse<T>? Read<T>(WebRequest request)
    {
        try
        {
            return JsonData.Deserialize<APIResponse<T>>(request.Text);
        }
        catch (JsonDataException e)
        {
            return Failed<T>(e.Message, request.Text, WebRequestResult.DataProcessingError);
        }
    }

    private static APIResponse<T> Failed<T>(string error, string body, WebRequestResult result)
    {
        ZelkEngine.Console.LogError("API request failed: " + error);
        ZelkEngine.Console.LogError("API response: " + body);
        ZelkEngine.Console.LogError("State: " + result);
        return new APIResponse<T>
        {
            Status = APIStatus.ERROR,
            Message = string.IsNullOrEmpty(error) ? "Unknown error" : error,
        };
    }

    internal static void ResetForTests() => _Instance = null;
}
