using ZelkEngine;

namespace ZelkUtils.Data.CertHandler;

/// <summary>The one place where the engine requests get their certificate handling.</summary>
public sealed class CertHandlerManager
{
    private static CertHandlerManager? _instance;
    private static readonly bool s_registered = ProcessState.Register(typeof(CertHandlerManager), () => _instance = null);

    private CertHandlerManager() { }

    public static CertHandlerManager Instance => _instance ??= new CertHandlerManager();

    /// <summary>No handler of its own: every request keeps the platform's standard validation.</summary>
    public CertificateHandler? GetCertificateHandler() => null;

    public static void ApplyCertHandler(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.CertificateHandler = Instance.GetCertificateHandler();
    }
}
