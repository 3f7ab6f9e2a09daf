namespace ZelkEngine;

/// <summary>
/// A drawing program known to the render devices by name, with the float properties it reads and their defaults.
/// The built-ins are "Sprites/Default" and "Sprites/ZELKGrayScale" (property "_EffectAmount": 0 colour, 1 grey).
/// </summary>
public sealed class Shader
{
    public const string SpritesDefaultName = "Sprites/Default";
    public const string GrayScaleName = "Sprites/ZELKGrayScale";
    public const string EffectAmountProperty = "_EffectAmount";

    private static readonly Dictionary<string, Shader> s_builtIn = new(StringComparer.Ordinal)
    {
        [SpritesDefaultName] = new Shader(SpritesDefaultName, new Dictionary<string, float>()),
        [GrayScaleName] = new Shader(GrayScaleName, new Dictionary<string, float> { [EffectAmountProperty] = 0f }),
    };

    private Shader(string name, IReadOnlyDictionary<string, float> properties)
    {
        Name = name;
        FloatProperties = properties;
    }

    public string Name { get; }

    /// <summary>The float properties the shader reads, with their default values.</summary>
    public IReadOnlyDictionary<string, float> FloatProperties { get; }

    public static Shader SpritesDefault => s_builtIn[SpritesDefaultName];

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string? name) => name is not null && s_builtIn.TryGetValue(name, out var s) ? s : null;

    public override string ToString() => Name;
}
