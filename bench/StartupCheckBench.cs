using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>
/// What the content check adds to a start: the content plan read, parsed and checked (every scene built, every
/// movie and voice shipped), measured as the first call of a fresh process, as a start meets it. Goal: 50 ms or
/// less. The anchor, the product settings read the same way, is the start-up step it sits beside.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
[MinColumn, MedianColumn, MaxColumn]
public class StartupCheckBench
{
    private static readonly string SettingsPath = Path.Combine(AppFolders.ContentRoot, ProductSettings.FileName);

    [Benchmark(Baseline = true)]
    public ProductSettings ProductSettingsRead() => ProductSettings.Load(SettingsPath);

    [Benchmark]
    public int ContentPlanReadAndChecked()
    {
        var plan = ContentPlan.Load();
        var scenes = AppScenes.Names.ToHashSet(StringComparer.Ordinal);
        var missing = ContentPlanCheck.Missing(plan, scenes.Contains);
        if (missing.Count > 0) throw new InvalidOperationException("The shipped content is not whole: " + missing[0]);
        return plan.Chapters.Count;
    }
}
