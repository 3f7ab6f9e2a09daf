using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>What a run of the real executable leaves in its data folder.</summary>
public class PersistenceRunTests
{
    private static string ProductKey =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "ProductSettings.json")))!["saveFileKey"]!.GetValue<string>();

    private static void RunScript(string dataRoot)
    {
        var script = Path.Combine(dataRoot, "script.jsonl");
        File.WriteAllLines(script, [
            """{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""",
            """{"cmd":"quit"}""",
        ]);
        using var p = AppProcess.Start("--headless", "--script", script, "--data-root", dataRoot);
        p.ReadAllOutput();
        Assert.True(p.WaitForExit() == 0, p.Stderr);
        Assert.DoesNotContain("Failed to read SaveFile", p.Stderr);
    }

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
        Assert.Equal(settings.ToJsonString(), JsonNode.Parse(Decrypt(store["settings"]!["string"]!.GetValue<string>()))!.ToJsonString());
        var log = Assert.Single(Directory.GetFiles(persistent, "GENERAL_*.log"));
        Assert.Contains("Services initialization complete: True", File.ReadAllText(log));

        RunScript(dir.Path);

        Assert.Equal(2, Directory.GetFiles(persistent, "GENERAL_*.log").Length);
    }
}
