using System.Diagnostics;
using System.Globalization;
using ZelkEngine;
using ZelkUtils.Data.IO;

namespace ZelkUtils.Tests.Data;

/// <summary>
/// A child process wins a game again and again on a small disk that another thread fills and empties, and is
/// killed at arbitrary points; after every kill each copy must still read as a whole score file, and the next
/// start must read a score no lower than the last one the child saw written.
/// </summary>
public sealed class FullDiskKillTests : IDisposable
{
    /// <summary>Kills in ./test; the full run (tools/full_disk_kills.sh) sets 200 through ZELK_FULL_DISK_KILLS.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("ZELK_FULL_DISK_KILLS"), out var n) ? n : 40;

    private readonly Fixture _f = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public FullDiskKillTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public void Dispose() => _f.Dispose();

    [SmallDiskFact]
    public void Killing_the_winner_while_the_disk_fills_and_empties_loses_no_written_score()
    {
        _f.Start();
        var dataRoot = AppFolders.DataRoot!;
        using var disk = SmallDisk.Mount(AppFolders.PersistentData, 256);
        using var stop = new CancellationTokenSource();
        var filler = Task.Run(() => FillAndEmpty(disk, stop.Token));
        var random = new Random(20270102);
        int lastWritten = 0, fullAtKill = 0;
        try
        {
            for (int kill = 0; kill < Kills; kill++)
            {
                using var child = StartChild(dataRoot);
                var ready = ReadLine(child) ?? throw new InvalidOperationException("the child ended: " + child.StandardError.ReadToEnd());
                var read = int.Parse(ready["ready ".Length..], CultureInfo.InvariantCulture);
                Assert.True(read >= lastWritten, $"start {kill} read the score {read}, below the {lastWritten} written before");
                lastWritten = read;
                var rounds = random.Next(1, 8);
                for (int i = 0; i < rounds; i++)
                    if (ReadLine(child) is { } line) lastWritten = int.Parse(line, CultureInfo.InvariantCulture);
                // Land the kill a little after the last report: often in a write, or while the disk is full.
                Thread.Sleep(random.Next(0, 4));
                if (disk.IsFull) fullAtKill++;
                child.Kill();
                child.WaitForExit();
                AssertCopiesAreWhole();
            }
        }
        finally
        {
            stop.Cancel();
            filler.Wait();
        }
        _output.WriteLine($"{Kills} kills, {fullAtKill} of them with the disk full; {lastWritten} wins written, none lost");
        // The disk really was full at some of the kills, and the wins went on.
        Assert.True(fullAtKill > 0, "the disk was never full at a kill");
        Assert.True(lastWritten > Kills, $"only {lastWritten} wins in {Kills} runs");
    }

    /// <summary>The child's next line; a child that stops reporting (a save it never gets written) fails the test.</summary>
    private static string? ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("the child stopped winning: a refused save was never written");
        return line.Result;
    }

    private static void FillAndEmpty(SmallDisk disk, CancellationToken stop)
    {
        var random = new Random(7);
        while (!stop.IsCancellationRequested)
        {
            disk.Fill();
            Thread.Sleep(random.Next(1, 15));
            disk.Empty();
            Thread.Sleep(random.Next(1, 15));
        }
    }

    /// <summary>Each copy on the disk is a whole score file: decrypted independently, an object with the score.</summary>
    private static void AssertCopiesAreWhole()
    {
        var name = CrashWriter.Program.Profile + ZelkUtils.Interface.Scorekeeping.ScoreKeeper.FileSuffix;
        var file = AndroidSaveFileIO.PathOf(name);
        if (File.Exists(file)) AssertWhole(File.ReadAllText(file), "the file copy");
        var store = Path.Combine(AppFolders.PersistentData, KeyValueStore.FileName);
        if (File.Exists(store)) AssertWhole(JNode.Parse(File.ReadAllText(store))[name]["string"].Value, "the store copy");
        Assert.False(File.Exists(store + ".bad"), "the key-value store was found damaged");
    }

    private static void AssertWhole(string stored, string which)
    {
        var node = JNode.Parse(TestCipher.Decrypt(stored));
        Assert.True(node.Kind == JNodeKind.Object && node.HasKey(CrashWriter.Program.Game), which + " is not a whole score file");
    }

    private static Process StartChild(string dataRoot)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", typeof(CrashWriter.Program).Assembly.Location, dataRoot, Fixture.TestKey, "scores" }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
