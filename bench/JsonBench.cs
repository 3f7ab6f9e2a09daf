using BenchmarkDotNet.Attributes;
using Zelk.App;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>
/// Goals: the content plan read from its text in 5 ms or less (median); a child's save file (every game's scores and
/// stars, as the save-file text holds them) read into the document model, and written back, well inside a frame.
/// The anchor is System.Text.Json's own document read from the same save text.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class JsonBench
{
    private string _plan = null!;
    private string _save = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plan = Resources.LoadText(ContentPlan.ResourceName)!.Text;
        var root = new JObject();
        for (int chapter = 1; chapter <= 4; chapter++)
            for (int game = 1; game <= 5; game++)
            {
                var scores = new JArray();
                for (int play = 0; play < 40; play++) scores.Add(play * 7 % 100);
                var entry = new JObject { ["stars"] = game % 4, ["played"] = true, ["best"] = 0.75f + game / 100f, ["scores"] = scores };
                root["cap" + chapter + "game" + game] = entry;
            }
        root["PLAYER_NAME"] = "Ana-Maria \"Ani\" Ștefănescu";
        _save = root.ToString();
    }

    [Benchmark]
    public ContentPlan ContentPlanParse() => ContentPlan.Parse(_plan);

    [Benchmark(Baseline = true)]
    public int SaveFileAsJsonDocument()
    {
        using var document = System.Text.Json.JsonDocument.Parse(_save);
        return document.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public JNode SaveFileParse() => JNode.Parse(_save);

    [Benchmark]
    public string SaveFileRoundTrip() => JNode.Parse(_save).ToString();
}
