using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ZelkEngine;
using ZelkUtils.Common.Logging.Online;
using ZelkUtils.Data;
using ZelkUtils.Data.Connectivity;

namespace Zelk.Bench;

/// <summary>One upload batch of the online logger: 1,000 records written as JSON, encrypted and signed (goal ≤ 20 ms).</summary>
[MemoryDiagnoser]
public class NetBench
{
    private OnlineLoggerCrypto _crypto = null!;
    private LogData[] _batch = null!;
    private string _secret = "";

    [GlobalSetup]
    public void Setup()
    {
        _crypto = new OnlineLoggerCrypto(Convert.ToBase64String(Encoding.ASCII.GetBytes(new string('k', 32))), Convert.ToBase64String(Encoding.ASCII.GetBytes(new string('v', 16))));
        _secret = Convert.ToBase64String(Encoding.UTF8.GetBytes(new string('s', 63)));
        _batch = Enumerable.Range(0, 1000).Select(i => new LogData
        {
            uuid = "6f1c2d3e-4a5b-6c7d-8e9f-0a1b2c3d4e5f",
            message = "Save file written to layer " + (i % 3) + ", 2048 bytes",
            tags = ["SAVE_FILE"],
            level = 6,
            stackTrace = "at ZelkUtils.Data.SaveDataManager.Save()\nat ZelkUtils.Data.RedundantFileWriter.Write()",
            PID = 4242,
            timestamp = 1_766_000_000 + i,
            NOnce = (i * 7919).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray();
    }

    [Benchmark]
    public string UploadBatchOf1000() => InternalOnlineLogger.BuildUploadBody(_crypto, _batch, _secret);
}


/// <summary>
/// A whole connectivity check against six probes that take the connection and never answer, at the product's
/// own 10-second time-out. Goals: done within 10.5 s, and no frame of the main thread longer than one frame
/// (the longest frame is printed after each run).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 2)]
public class ConnectivityBench
{
    private TcpListener _silent = null!;
    private readonly List<TcpClient> _held = [];
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _silent = new TcpListener(IPAddress.Loopback, 0);
        _silent.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                var client = await _silent.AcceptTcpClientAsync();
                lock (_held) _held.Add(client);
            }
        });
        var url = $"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}/";
        NetworkSettings.Configure(url, url, Enumerable.Repeat(url, 6).ToList());
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Empty", _ => { });
        _host.Start("Empty");
    }

    [Benchmark]
    public double CheckWithSilentProbes()
    {
        var longest = TimeSpan.Zero;
        var frame = new Stopwatch();
        ConnectivityChecker.CheckInternet();
        while (ConnectivityChecker.Status == ConnectivityStatus.CHECKING)
        {
            frame.Restart();
            _host.RunFrame();
            if (frame.Elapsed > longest) longest = frame.Elapsed;
            // A real frame at 60 per second.
            Thread.Sleep(16);
        }
        System.Console.WriteLine($"// longest frame during the check: {longest.TotalMilliseconds:F2} ms");
        return longest.TotalMilliseconds;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _silent.Stop();
        lock (_held) _held.ForEach(c => c.Dispose());
    }
}
