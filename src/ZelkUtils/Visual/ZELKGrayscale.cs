using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>Blends a sprite between full colour (0) and gray (1) through the grayscale sprite shader.</summary>
public sealed class ZELKGrayscale : Component
{
    public const string ShaderName = "Sprites/ZELKGrayScale";
    public const string EffectProperty = "_EffectAmount";

    /// <summary>Shared by every grayscale sprite; each renderer keeps its own intensity in its own material copy.</summary>
    public static Material? GrayScaleMaterial;
    private static readonly bool s_registered = ProcessState.Register(typeof(ZELKGrayscale), () => GrayScaleMaterial = null);

    /// <summary>1 fully gray, 0 full colour. Animations may change it; the change is applied in the next frame.</summary>
    public float _intensity = 1f;

    public float oldItensity = 1f;

    private SpriteRenderer? _renderer;

    public float Intensity
    {
        get => _intensity;
        set
        {
            _intensity = value;
            oldItensity = value;
            SetEffectIntensity(value);
        }
    }

    protected override void Awake()
    {
        if (GrayScaleMaterial is null && Shader.Find(ShaderName) is { } shader) GrayScaleMaterial = new Material(shader);
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer is null)
        {
            ZelkEngine.Console.LogWarning("ZELKGrayscale sits on an object without a SpriteRenderer.", this);
            return;
        }
        if (GrayScaleMaterial is not null)
        {
            _renderer.SharedMaterial = GrayScaleMaterial;
            Intensity = _intensity;
        }
        else
        {
            ZelkEngine.Console.LogWarning("Could not load ZELKGrayScale shader!!!!", this);
            _renderer.Color = _renderer.Color.WithAlpha(0.75f);
        }
    }

    protected override void Update()
    {
        if (_intensity != oldItensity) Intensity = _intensity;
    }

    /// <summary>Sets the effect amount of this sprite's material, limited to 0..1.</summary>
    public void SetEffectIntensity(float x)
    {
        if (_renderer is null) return;
        _renderer.Material.SetFloat(EffectProperty, Mathf.Clamp01(x));
    }

    public void SetGrayScale() => SetEffectIntensity(1f);

    public void SetColored() => SetEffectIntensity(0f);
}
