namespace ZelkEngine;

/// <summary>A shader with values for its float properties.</summary>
public sealed class Material
{
    private static Material? s_defaultSprite;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: the same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>The material renderers share until they are given another ("Sprites/Default").</summary>
    public static Material DefaultSprite => s_defaultSprite ??= new Material(Shader.SpritesDefault) { Name = "Sprites-Default" };

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Grows whenever the shader or a property changes, so a frame drawn with it is known to differ.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the shader reads the property, or a value has been set for it.</summary>
    public bool HasProperty(string name) => _shader.FloatProperties.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>The value set for the property, else the shader's default, else 0.</summary>
    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var v) ? v : _shader.FloatProperties.TryGetValue(name, out var d) ? d : 0f;

    public override string ToString() => $"{Name} ({_shader.Name})";
}
