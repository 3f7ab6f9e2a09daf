using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>
/// Marks a static <c>void Build(Scene)</c> as the builder of the scene of that name; the product registers every
/// marked builder, so a new scene is one file.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SceneBuilderAttribute : Attribute
{
    public SceneBuilderAttribute(string name) => Name = name;

    /// <summary>The builder of game <paramref name="game"/> of chapter <paramref name="chapter"/>.</summary>
    public SceneBuilderAttribute(int chapter, int game) => Name = SceneNames.Game(chapter, game);

    public string Name { get; }
}
