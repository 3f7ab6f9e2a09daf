using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;

namespace CrashWriter;

/// <summary>
/// Changes the settings in an endless loop, one flush of both copies per round, and reports each finished
/// round on standard output, so that a test can kill it at arbitrary points of a write. With "scores", wins a
/// game each round instead, retrying a save the disk refused (as scene changes do) until it is written.
/// </summary>
public static class Program
{
    public const string RoundKey = "round";

    /// <summary>The game whose score the scores mode raises each round.</summary>
    public const string Game = "cap1game1";

    public const string Profile = "Ana";

    public static int Main(string[] args)
    {
        if (args.Length is not (2 or 3) || args.Length == 3 && args[2] != "scores")
        {
            System.Console.Error.WriteLine("usage: CrashWriter DATA_ROOT KEY [scores]");
            return 2;
        }
        ZelkEngine.Console.Output = null;
        AppFolders.Configure(args[0]);
        Crypto.SetKey(args[1]);
        if (args.Length == 3) return WinScores();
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

    private static int WinScores()
    {
        var scores = ScoreKeeper.createInstance(Profile, false, new DefaultSceneNameHandler());
        int round = (int)scores.getScore(Game);
        var output = System.Console.Out;
        output.WriteLine("ready " + round);
        output.Flush();
        while (true)
        {
            round++;
            scores.setScore(Game, round);
            // A full disk holds the win in memory; it is written as soon as space comes back.
            while (PendingSaves.RetryAll() > 0) Thread.Sleep(1);
            output.WriteLine(round);
            output.Flush();
            ZelkEngine.Console.Clear();
        }
    }
}
