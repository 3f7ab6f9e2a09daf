using System.Collections;
using ZelkEngine;

namespace ZelkUtils.Data.Connectivity;

public enum ConnectivityStatus
{
    NOT_CHECKED = 0,
    CHECKING = 1,
    CONNECTED = 2,
    NOT_CONNECTED = 3,
}

/// <summary>One probe of the connectivity check.</summary>
public interface IConnectivityTest
{
    /// <summary>A connected authoritative test settles the check on its own.</summary>
    bool IsAuthorititive { get; }

    /// <summary>Raised once, on the worker thread that ran the test.</summary>
    event Action<IConnectivityTest> TestComplete;

    ConnectivityStatus Result { get; }

    /// <summary>A routine that starts the test and ends at once.</summary>
    IEnumerator DoTest();
}

/// <summary>A GET of one address on a worker thread of its own; any success or redirect counts as connected.</summary>
public sealed class HTTPConnectivityTester : IConnectivityTest
{
    public const int TIMEOUT = 10000;

    private readonly bool _IsAuthorititive;
    private readonly int _timeout;
    private volatile ConnectivityStatus _result = ConnectivityStatus.NOT_CHECKED;

    public HTTPConnectivityTester(string url, bool IsAuthorititive) : this(url, IsAuthorititive, TIMEOUT) { }

    public HTTPConnectivityTester(string url, bool IsAuthorititive, int timeoutMilliseconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        this.url = url;
        _IsAuthorititive = IsAuthorititive;
        _timeout = timeoutMilliseconds;
    }

    public string url { get; }

    public bool IsAuthorititive => _IsAuthorititive;

    public ConnectivityStatus Result => _result;

    public event Action<IConnectivityTest>? TestComplete;

    public IEnumerator DoTest()
    {
        new Thread(Run) { IsBackground = true, Name = "Connectivity probe" }.Start();
        yield break;
    }

    private void Run()
    {
        try
        {
            PlainHttpClient.GetStatus(url, _timeout, keepAlive: false);
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the worker thread is a failed probe, never a crashed process.
            ZelkEngine.Console.LogError("Test for " + url + " failed!");
            ZelkEngine.Console.LogError(e.GetType().Name + ": " + e.Message);
            _result = ConnectivityStatus.NOT_CONNECTED;
            TestComplete?.Invoke(this);
            return;
        }
        _result = ConnectivityStatus.CONNECTED;
        TestComplete?.Invoke(this);
    }
}

/// <summary>
/// Probes the configured endpoints in parallel and decides once whether the application is online.
/// The probes answer on worker threads; the decision and its announcement happen on the main thread.
/// </summary>
public sealed class ConnectivityChecker : Component
{
    public const int TIMEOUT = 10000;
    public const int ProbeCount = 6;
    public const string ObjectName = "INTERNET_CHECKER";
    public const string DisableFileName = "/zelk_disable_connectivity";

    private static ConnectivityStatus s_status = ConnectivityStatus.NOT_CHECKED;

    private readonly object Lock = new();
    private int RecivedAnswers;
    private bool _disabled;

    public static ConnectivityStatus Status => s_status;

    /// <summary>Raised on the main thread with each new status.</summary>
    public static event Action<ConnectivityStatus>? StateChanged;
    private static readonly bool s_registered = ProcessState.Register(typeof(ConnectivityChecker), ResetForTests);

    public IConnectivityTest[]? Testers { get; private set; }

    public bool IsComplete { get; private set; }

    public int ReceivedAnswerCount
    {
        get
        {
            lock (Lock) return RecivedAnswers;
        }
    }

    /// <summary>Starts a check unless one is running.</summary>
    public static void CheckInternet()
    {
        if (s_status == ConnectivityStatus.CHECKING) return;
        var host = new SceneObject(ObjectName);
        KeepAcrossLoads(host);
        host.AddComponent<ConnectivityChecker>();
        s_status = ConnectivityStatus.CHECKING;
        Announce(s_status);
    }

    protected override void Start()
    {
        // A disabled check sends no probe at all: runs under test must not reach the internet.
        _disabled = IsDisabled();
        var probes = _disabled ? [] : NetworkSettings.ConnectivityProbes;
        if (_disabled) ZelkEngine.Console.Log("ConnectivityChecker is disabled, no probe is sent.");
        else if (probes.Count == 0) ZelkEngine.Console.LogError("ConnectivityChecker has no probe addresses configured!");
        var timeout = NetworkSettings.ProbeTimeoutMilliseconds;
        Testers = probes.Select((url, i) => (IConnectivityTest)new HTTPConnectivityTester(url, i == 0, timeout)).ToArray();
        foreach (var tester in Testers) tester.TestComplete += OnTestComplete;
        foreach (var tester in Testers) StartRoutine(tester.DoTest());
    }

    private void OnTestComplete(IConnectivityTest test)
    {
        lock (Lock) RecivedAnswers++;
    }

    protected override void Update()
    {
        if (IsComplete || Testers is null || ReceivedAnswerCount < Testers.Length) return;
        IsComplete = true;
        s_status = Decide(Testers, _disabled);
        Announce(s_status);
        Destroy(SceneObject);
    }

    private static ConnectivityStatus Decide(IConnectivityTest[] testers, bool disabled)
    {
        if (disabled)
        {
            ZelkEngine.Console.Log("ConnectivityChecker is disabled, will give success!");
            return ConnectivityStatus.CONNECTED;
        }
        int connected = 0;
        foreach (var tester in testers)
        {
            if (tester.Result != ConnectivityStatus.CONNECTED) continue;
            connected++;
            if (tester.IsAuthorititive)
            {
                ZelkEngine.Console.Log("Conectivity checker found authorititive connection");
                return ConnectivityStatus.CONNECTED;
            }
        }
        var status = testers.Length > 0 && connected * 2 >= testers.Length ? ConnectivityStatus.CONNECTED : ConnectivityStatus.NOT_CONNECTED;
        ZelkEngine.Console.Log("ConnectivityChecker final status: " + status + " with " + connected + " connected");
        return status;
    }

    private static bool IsDisabled()
    {
        if (EngineHost.Current?.Options.Offline == true)
        {
            ZelkEngine.Console.Log("Disable connectivitiy verification (Arg)!");
            return true;
        }
        var documents = AppFolders.Documents;
        if (File.Exists(documents + DisableFileName) || File.Exists(documents + DisableFileName + ".txt"))
        {
            ZelkEngine.Console.Log("Disable connectivitiy verification (File)!");
            return true;
        }
        return false;
    }

    private static void Announce(ConnectivityStatus status)
    {
        ZelkEngine.Console.Log("ConnectivityChecker complete, status: " + status);
        StateChanged?.Invoke(status);
    }

    internal static void ResetForTests()
    {
        s_status = ConnectivityStatus.NOT_CHECKED;
        StateChanged = null;
    }
}
