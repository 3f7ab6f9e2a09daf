/*
 * Starts the real executable on a temporary data folder, lets it reach its first video scene and
 * quit, then examines the files, standard error and exit code. Most tests go through RunScript,
 * which hands the commands over in a script file; the test of a second start keeps a live process
 * open and talks to it instead. State passes between runs only through the data folder, so the
 * order of runs within a test matters. Decrypt reads the saves on its own, with the key from the
 * built product settings.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>What a run of the real executable leaves in its data folder.</summary>
public class PersistenceRunTests
{
    /// <summary>
    /// Read from the product's settings beside the test build, so the tests follow a changed key
    /// without an edit.
    /// </summary>
    private static string ProductKey =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "ProductSettings.json")))!["saveFileKey"]!.GetValue<string>();

    /// <summary>
    /// The plain run used by tests that expect readable settings: besides exit code 0 it requires
    /// that no save failed to read.
    /// </summary>
    private static void RunScript(string dataRoot) => Assert.DoesNotContain("Failed to read SaveFile", RunScript(dataRoot, ToVideoPlayer));

    /// <summary>
    /// Undoes the stored form step by step: Base64 to bytes, DES in CBC mode with PKCS7 padding,
    /// then UTF-8 text. The key bytes serve as the initialisation vector too, and DES accepts only
    /// eight of them.
    /// </summary>
    private static string Decrypt(string stored)
    {
        using var des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(ProductKey);
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(stored), des.Key, PaddingMode.PKCS7));
    }

    [Fact]
    public void A_run_leaves_the_settings_in_both_layers_and_a_general_log_and_the_next_run_reads_them()
    {
        using var dir = new TempDir();
        var persistent = Path.Combine(dir.Path, "persistent");

        RunScript(dir.Path);

        var settings = JsonNode.Parse(Decrypt(File.ReadAllText(Path.Combine(persistent, "settings.sav"))))!;
        Assert.Equal("11", settings["VERSION"]!.GetValue<string>());
        Assert.Equal("0.126", settings["BACKGROUND_VOLUME"]!.GetValue<string>());
        var store = JsonNode.Parse(File.ReadAllText(Path.Combine(persistent, "keyvalue.json")))!;
        // The second copy lies encrypted under settings/string in the key-value file. Both are
        // decrypted, parsed and written out again, so spacing cannot make equal settings differ.
        Assert.Equal(settings.ToJsonString(), JsonNode.Parse(Decrypt(store["settings"]!["string"]!.GetValue<string>()))!.ToJsonString());
        var log = Assert.Single(Directory.GetFiles(persistent, "GENERAL_*.log"));
        Assert.Contains("Services initialization complete: True", File.ReadAllText(log));

        // The second run starts from the files of the first, and its own check fails if they
        // cannot be read.
        RunScript(dir.Path);

        // Each run writes a log file of its own, so the count goes from one to two.
        Assert.Equal(2, Directory.GetFiles(persistent, "GENERAL_*.log").Length);
    }

    /// <summary>
    /// Reaching the video scene shows that startup is complete enough to test; quit then ends the
    /// run in the ordinary way.
    /// </summary>
    private static readonly string[] ToVideoPlayer = ["""{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""", """{"cmd":"quit"}"""];

    /// <summary>Runs the commands headless on the data root and returns standard error; the run must end with exit code 0.</summary>
    private static string RunScript(string dataRoot, string[] commands, string[]? wrapper = null)
    {
        // A new GUID in each name keeps runs at the same time from sharing a script.
        var script = Path.Combine(Path.GetTempPath(), "zelk-script-" + Guid.NewGuid().ToString("N") + ".jsonl");
        File.WriteAllLines(script, commands);
        try
        {
            using var p = AppProcess.Start(wrapper, "--headless", "--script", script, "--data-root", dataRoot);
            // The output is read before the exit is awaited, so it is at hand for the failure
            // message.
            var output = p.ReadAllOutput();
            Assert.True(p.WaitForExit() == 0, output + "\n" + p.Stderr);
            return p.Stderr;
        }
        finally
        {
            // The script is removed even when the run or its check fails.
            File.Delete(script);
        }
    }

    [Fact]
    public void A_persistent_folder_that_cannot_be_written_is_said_once_and_the_product_runs_on()
    {
        using var dir = new TempDir();
        var persistent = Directory.CreateDirectory(Path.Combine(dir.Path, "persistent")).FullName;
        Directory.CreateDirectory(Path.Combine(dir.Path, "documents"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "appdata"));
        // The run below uses another account, so the other folders are opened to it; the
        // persistent folder alone refuses writing.
        foreach (var folder in new[] { dir.Path, Path.Combine(dir.Path, "documents"), Path.Combine(dir.Path, "appdata") }) TempDir.SetAccess(folder, writable: true);
        TempDir.SetAccess(persistent, writable: false);

        // Runs without privileges, because an administrator account such as root is not held back
        // by folder permissions.
        var stderr = RunScript(dir.Path, ToVideoPlayer, AppProcess.AsUnprivilegedUser);

        // Exactly one line may report the log that could not be created; a message repeated on
        // each write would fail here.
        Assert.Single(stderr.Split('\n'), l => l.Contains("Error during file creation (GENERAL)", StringComparison.Ordinal));
        Assert.DoesNotContain("Stack overflow", stderr);
        Assert.DoesNotContain("exception:", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(persistent));
    }

    [Fact]
    public void A_second_start_on_an_open_data_folder_says_so_on_the_console_and_the_desktop_and_ends_with_0()
    {
        using var dir = new TempDir();
        using var tools = new TempDir();
        // A desktop dialog tool that writes down what it was asked to show.
        var shown = Path.Combine(tools.Path, "shown.txt");
        var zenity = Path.Combine(tools.Path, "zenity");
        // The script writes each argument it receives on a line of its own, which gives the list
        // compared at the end.
        File.WriteAllText(zenity, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{shown}'\n");
        if (!OperatingSystem.IsLinux()) return;
        File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // This process stays open through both later starts and keeps the data folder in use.
        using var first = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path);
        // Waiting for the scene makes sure the first process is well under way before the second
        // one starts.
        Assert.True(first.Send("""{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""")["ok"]!.GetValue<bool>(), first.Stderr);

        // The tools folder comes first in PATH, so this zenity is found before an installed one.
        var desktop = new Dictionary<string, string?> { ["DISPLAY"] = ":99", ["PATH"] = tools.Path + ":" + Environment.GetEnvironmentVariable("PATH") };
        // Started without the headless option, so this is the start that must also show the
        // desktop message.
        using (var second = AppProcess.Start(null, desktop, "--data-root", dir.Path))
        {
            second.CloseInput();
            Assert.Equal(0, second.WaitForExit());
            Assert.Equal($"Zelk: Învăț și mă joc is already open with the data folder \"{Path.Combine(dir.Path, "persistent")}\"; this start ends here.",
                second.Stderr.Trim());
        }
        // A headless start must give the same notice on the console and also end with 0.
        using (var headless = AppProcess.Start("--headless", "--data-root", dir.Path))
        {
            headless.CloseInput();
            Assert.Equal(0, headless.WaitForExit());
            Assert.Contains("is already open", headless.Stderr);
        }
        // The dialog tool may write after the second process has ended, so its file is awaited for
        // up to 100 × 50 ms = 5 seconds.
        for (int i = 0; i < 100 && !File.Exists(shown); i++) Thread.Sleep(50);
        Assert.Equal(["--info", "--title", "Zelk: Învăț și mă joc", "--text", "Jocul este deja deschis."], File.ReadAllLines(shown));

        first.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, first.WaitForExit());
        // The lock goes with the process that held it.
        RunScript(dir.Path, ToVideoPlayer);
    }

    [Fact]
    public void Temporary_files_left_by_killed_writes_are_removed_at_start_and_nothing_else()
    {
        using var dir = new TempDir();
        var persistent = Directory.CreateDirectory(Path.Combine(dir.Path, "persistent")).FullName;
        // A leftover has a leading dot, the target's name, 32 hexadecimal digits and .tmp. The
        // names to be kept miss some of that: notes.tmp has neither dot nor digits,
        // .keyvalue.json.tmp has no digits.
        string[] stale = [".settings.sav.6b2bdd92651e4ca0a86f3609eca78f6a.tmp", ".keyvalue.json.2ad6d2d45c1a42b4864913eb47b74537.tmp"];
        string[] kept = ["notes.tmp", ".keyvalue.json.tmp", "mine.txt"];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(Path.Combine(persistent, name), "x");

        RunScript(dir.Path, ToVideoPlayer);

        foreach (var name in stale) Assert.False(File.Exists(Path.Combine(persistent, name)), name);
        foreach (var name in kept) Assert.True(File.Exists(Path.Combine(persistent, name)), name);
    }

    [Fact]
    public void An_oversized_settings_file_is_removed_unread_at_start_and_the_second_copy_is_used()
    {
        using var dir = new TempDir();
        // The first run creates both the settings file and the copy in the key-value store that
        // the second run has to fall back on.
        RunScript(dir.Path, ToVideoPlayer);
        var file = Path.Combine(dir.Path, "persistent", "settings.sav");
        // 1.2 GB without taking the disk space: a sparse file.
        using (var stream = new FileStream(file, FileMode.Open, FileAccess.Write)) stream.SetLength(1_200_000_000);

        var stderr = RunScript(dir.Path, ToVideoPlayer);

        Assert.Contains("Removed the leftover " + file, stderr);
        Assert.DoesNotContain("Failed to read SaveFile", stderr);
        // The run may write the settings anew, so the file may exist again, but it must be under 1
        // << 20 = 1,048,576 bytes, far from the 1.2 billion set above.
        Assert.True(!File.Exists(file) || new FileInfo(file).Length < 1 << 20);
    }
}
