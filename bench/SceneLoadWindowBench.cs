using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkUtils.Interface;

namespace Zelk.Bench;

/// <summary>
/// A scene's load in the real window from an empty scene (so its pictures are no longer cached) to its first drawn
/// frame. Goal: 300 ms or less for the main interface and every game, at both levels (the screens around the games
/// are the same at both). <see cref="BenchScenes.Variable"/> keeps it to the scenes it matches.
/// </summary>
public partial class SceneLoadWindowBench : WindowLoadBench
{
    [GeneratedRegex(@"^(cap\d+game\d+|Interface|Interface_Capitol|Cantec|Revista)$")]
    private static partial Regex Measured();

    public static IEnumerable<string> Scenes() => BenchScenes.Only(AppScenes.Builders().Select(b => b.Name).Where(n => Measured().IsMatch(n)));

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [Params("medie", "mare")]
    public string Difficulty { get; set; } = "medie";

    protected override void BeforeHost() => BenchScenes.PlayAt(Difficulty);

    protected override string StartScene => Empty;

    protected override string MeasuredScene => Scene;
}
