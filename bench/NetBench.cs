using System.Text;
using BenchmarkDotNet.Attributes;
using ZelkUtils.Common.Logging.Online;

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
            NOnce = (i * 7919).ToString(),
        }).ToArray();
    }

    [Benchmark]
    public string UploadBatchOf1000() => InternalOnlineLogger.BuildUploadBody(_crypto, _batch, _secret);
}
