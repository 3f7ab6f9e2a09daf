using System.Diagnostics;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;

namespace ZelkUtils.Tests.Data;

/// <summary>
/// A child process flushes the settings in a loop and is killed at arbitrary points of a write; after every
/// kill both copies must still decrypt to a whole settings object that is not older than the last finished round.
/// </summary>
public sealed class CrashInjectionTests : IDisposable
{
    private const int Kills = 100;
    private const string Name = "settings";

    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Killing_the_writer_mid_flush_never_leaves_an_unreadable_copy()
    {
        _f.Start();
        var random = new Random(20261223);
        var dataRoot = AppFolders.DataRoot!;
        int lastFinished = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = StartChild(dataRoot);
            var ready = child.StandardOutput.ReadLine();
            Assert.Equal("ready " + lastFinished, ready);
            // Let the child finish a random number of rounds; the kill then lands somewhere in a later write.
            var rounds = random.Next(1, 12);
            string? line = null;
            for (int i = 0; i < rounds; i++) line = child.StandardOutput.ReadLine();
            child.Kill();
            child.WaitForExit();
            lastFinished = int.Parse(line!, System.Globalization.CultureInfo.InvariantCulture);

            var fromFile = ReadRound(File.ReadAllText(AndroidSaveFileIO.PathOf(Name)));
            KeyValueStore.Reset();
            var fromStore = ReadRound(KeyValueStore.GetString(Name));
            Assert.False(File.Exists(KeyValueStore.FilePath + ".bad"), "the key-value store was found damaged");
            // The child may have gone on past the round it last reported, never back.
            Assert.True(fromFile >= lastFinished, $"the file copy went back from round {lastFinished} to {fromFile}");
            Assert.True(fromStore >= lastFinished, $"the store copy went back from round {lastFinished} to {fromStore}");
            // The next child continues from what the first layer holds.
            lastFinished = fromFile;
        }
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    /// <summary>Decrypts a copy independently and reads its round; fails on anything but a whole settings object.</summary>
    private static int ReadRound(string stored)
    {
        var node = JNode.Parse(TestCipher.Decrypt(stored));
        Assert.Equal(JNodeKind.Object, node.Kind);
        Assert.Equal("11", node["VERSION"].Value);
        return node[CrashWriter.Program.RoundKey].AsInt;
    }

    private static Process StartChild(string dataRoot)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(CrashWriter.Program).Assembly.Location);
        psi.ArgumentList.Add(dataRoot);
        psi.ArgumentList.Add(Fixture.TestKey);
        var child = Process.Start(psi)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }
}
