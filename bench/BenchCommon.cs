using System.Numerics;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;

namespace Zelk.Bench;

/// <summary>The scenes the benchmarks run beside the product's, so that their figures read as ratios on any machine.</summary>
internal static class BenchAnchors
{
    /// <summary>The headless anchor: 1,000 sprite objects with one updating component each.</summary>
    public const string ThousandSprites = "Anchor";

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalEulerAngles += new Vector3(0, 0, 90f * Time.DeltaTime);
    }

    /// <summary>Registers the thousand sprites under <paramref name="name"/>.</summary>
    public static void RegisterThousandSprites(World world, string name = ThousandSprites) => world.Scenes.Register(name, _ =>
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sprite = Sprite.Create(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        for (int i = 0; i < 1000; i++)
        {
            var o = SceneObject.Create("S" + i, new Vector3(i % 40 * 0.4f - 8, i / 40 * 0.4f - 5, 0));
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            o.AddComponent<Spinner>();
        }
    });

    /// <summary>The window's anchor: one full-view picture, drawn from its SVG.</summary>
    public static void RegisterOnePicture(World world, string name) => world.Scenes.Register(name, _ =>
    {
        CommonObjects.MainCamera(Color.Black);
        SceneArt.Sprite("Picture", null, "common/bg_sunny", Vector2.Zero, ReferenceView.WorldSize.X);
    });
}

/// <summary>The scenes a run measures, and the level the games play.</summary>
internal static class BenchScenes
{
    /// <summary>Set to a pattern (for example "^cap1"), only the scenes it matches are measured.</summary>
    public const string Variable = "ZELK_BENCH_SCENES";

    public static IEnumerable<string> Only(IEnumerable<string> scenes)
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } pattern) return scenes;
        var only = new System.Text.RegularExpressions.Regex(pattern);
        return scenes.Where(s => only.IsMatch(s));
    }

    /// <summary>The games play <paramref name="difficulty"/> ("medie" or "mare") in the host made next.</summary>
    public static void PlayAt(string difficulty) =>
        Zelk.App.ProductProfile.RunDifficulty = ZelkUtils.Interface.DificultyLevel.TryParse(difficulty, out var level) ? level : null;
}

/// <summary>The product's host for a benchmark, on a data folder of its own and a profile that has seen the intro.</summary>
internal static class ProductHost
{
    public static EngineHost Create(HostOptions options, string name)
    {
        ZelkEngine.Console.Output = null;
        var host = AppMain.CreateHost(options with { DataRoot = Path.Combine(Path.GetTempPath(), $"zelk-bench-{name}-{Environment.ProcessId}") });
        // Otherwise the main interface's first visit leaves for the intro movie.
        (SettingsFactory.Settings ?? SaveDataManager.getInstance()).playedIntro = true;
        return host;
    }
}
