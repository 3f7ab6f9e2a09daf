using System.Reflection;
using ZelkEngine;

namespace Zelk.App.Scenes;

/// <summary>The product's scenes, registered by name, and its sorting layers.</summary>
public static class AppScenes
{
    /// <summary>The first scene: product configuration and the start-up sequence.</summary>
    public const string First = "Startup";

    /// <summary>Drawn first to last.</summary>
    public static readonly string[] SortingLayerNames =
    [
        .. Enumerable.Range(0, 10).Select(i => "background" + i),
        "Default",
        .. Enumerable.Range(0, 10).Select(i => "foreground" + i),
        "UI",
    ];

    /// <summary>Registers every scene builder of the product (the static methods marked <see cref="SceneBuilderAttribute"/>).</summary>
    public static void Register(SceneLoader scenes)
    {
        foreach (var (name, build) in Builders()) scenes.Register(name, build);
    }

    /// <summary>The names of the product's scenes, in name order.</summary>
    public static IEnumerable<string> Names => Builders().Select(b => b.Name);

    /// <summary>The product's scenes by name, in name order.</summary>
    public static IEnumerable<(string Name, Action<Scene> Build)> Builders() =>
        typeof(AppScenes).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Select(m => (Method: m, Mark: m.GetCustomAttribute<SceneBuilderAttribute>()))
            .Where(x => x.Mark is not null)
            .Select(x => (x.Mark!.Name, x.Method.CreateDelegate<Action<Scene>>()))
            .OrderBy(x => x.Name, StringComparer.Ordinal);
}
