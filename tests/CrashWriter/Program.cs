using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;

namespace CrashWriter;

/// <summary>
/// Changes the settings in an endless loop, one flush of both copies per round, and reports each finished
/// round on standard output, so that a test can kill it at arbitrary points of a write.
/// </summary>
public static class Program
{
    public const string RoundKey = "round";

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            System.Console.Error.WriteLine("usage: CrashWriter DATA_ROOT KEY");
            return 2;
        }
        ZelkEngine.Console.Output = null;
        AppFolders.Configure(args[0]);
        Crypto.SetKey(args[1]);
        var settings = SaveDataManager.getInstance();
        int round = settings.GetCustom<int>(RoundKey, out var stored) ? stored : 0;
        var output = System.Console.Out;
        output.WriteLine("ready " + round);
        output.Flush();
        while (true)
        {
            round++;
            // Entries of changing length, so that a torn write would show.
            settings.SetCustom("padding", new string('p', round * 37 % 1500));
            settings.sfxVolume = round % 101 / 100f;
            settings.SetCustom(RoundKey, round);
            output.WriteLine(round);
            output.Flush();
            ZelkEngine.Console.Clear();
        }
    }
}
