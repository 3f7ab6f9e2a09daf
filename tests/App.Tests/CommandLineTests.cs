namespace App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "twelve")]
    [InlineData("--window", "12")]
    [InlineData("--script")]
    public void Bad_options_print_the_usage_and_exit_with_2(params string[] args)
    {
        using var p = AppProcess.Start(args);
        p.CloseInput();
        Assert.Equal(2, p.WaitForExit());
        Assert.Contains("usage: Zelk", p.Stderr);
        Assert.Contains("error:", p.Stderr);
    }

    [Fact]
    public void A_script_stops_with_exit_code_1_at_its_first_failed_command()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "fail.jsonl");
        File.WriteAllLines(script,
        [
            """{"cmd":"step","frames":2}""",
            """{"cmd":"waitFor","scene":"NoSuchScene","timeout":0.5}""",
            """{"cmd":"quit"}""",
        ]);
        using var p = AppProcess.Start("--headless", "--data-root", dir.Path, "--script", script);
        var output = p.ReadAllOutput();
        Assert.Equal(1, p.WaitForExit());
        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, answers.Length);
        Assert.Contains("\"ok\":true", answers[0]);
        Assert.Contains("\"ok\":false", answers[1]);
    }

    [Fact]
    public void A_tester_s_script_waits_through_the_logo_for_the_main_interface_in_simulated_time()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "logo.jsonl");
        File.WriteAllLines(script,
        [
            """{"cmd":"waitFor","log":"Loading Interface","timeout":10}""",
            """{"cmd":"quit"}""",
        ]);
        using var p = AppProcess.Start("--headless", "--data-root", dir.Path, "--script", script);
        var output = p.ReadAllOutput();

        Assert.Equal(0, p.WaitForExit());
        var waited = System.Text.Json.Nodes.JsonNode.Parse(output.Split('\n')[0])!;
        Assert.Equal("Loading Interface FORCED_TEMP_FILE", waited["text"]!.GetValue<string>());
        // The logo (3.6 s) took its length of simulated time: the clock neither outran its decoder nor hung after it.
        Assert.InRange(waited["seconds"]!.GetValue<double>(), 3.6, 10);
    }
}
