using System.Numerics;
using System.Text.Json.Serialization;
using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Interface;

/// <summary>
/// How the loading screen writes its text; also the JSON form of the resource <see cref="ResourceName"/>,
/// whose keys are the field names. Positions and sizes are world units of the reference view.
/// </summary>
public sealed class LoadingScreenTextConfig
{
    public const string ResourceName = "loadingScreenTextConfig";

    /// <summary>A point in world units, as the JSON writes it.</summary>
    public sealed class Point
    {
        public float x, y, z;

        public Vector3 ToVector3() => new(x, y, z);
    }

    /// <summary>A colour with channels 0..1, as the JSON writes it.</summary>
    public sealed class Rgba
    {
        public float r = 1, g = 1, b = 1, a = 1;

        public Color ToColor() => new(r, g, b, a);
    }

    public string Text = "Vă rugăm să așteptați!\nSe verifică fișierele...";
    public Point Position = new() { x = 0, y = -3.5f, z = 0 };
    public int FontSize = 11;
    public float Width = 16;
    public float Height = 2.5f;
    public Rgba TextColor = new();
    public int SortingOrder = 5;
    public string TextAlignment = "Center";

    [JsonIgnore]
    public TextAlignmentOptions _alignment = TextAlignmentOptions.Center;

    public TextAlignmentOptions GetAlignment() => _alignment;

    /// <summary>The configuration from the resource, or the defaults (written to the console) when it is absent.</summary>
    public static LoadingScreenTextConfig GetConfig()
    {
        if (!Resources.Exists(ResourceName)) return Defaults("absent");
        var asset = Resources.LoadText(ResourceName);
        if (asset is null) return Defaults("unreadable");
        LoadingScreenTextConfig? config;
        try
        {
            config = JsonData.Deserialize<LoadingScreenTextConfig>(asset.Text);
        }
        catch (JsonDataException e)
        {
            ZelkEngine.Console.LogError("Invalid " + ResourceName + ": " + e.Message);
            return Defaults("invalid");
        }
        if (config is null) return Defaults("empty");
        config.Position ??= new Point();
        config.TextColor ??= new Rgba();
        config.Text ??= "";
        if (TryParseAlignment(config.TextAlignment, out var alignment))
        {
            config._alignment = alignment;
        }
        else
        {
            config._alignment = TextAlignmentOptions.Center;
            config.TextAlignment = "Center";
            ZelkEngine.Console.LogWarning("Invalid TextAlignment value, defaulting to Center");
        }
        return config;
    }

    /// <summary>Only the set's names count: numbers and combinations of names are not alignments.</summary>
    public static bool TryParseAlignment(string? name, out TextAlignmentOptions alignment)
    {
        alignment = TextAlignmentOptions.Center;
        if (string.IsNullOrWhiteSpace(name)) return false;
        foreach (var known in Enum.GetValues<TextAlignmentOptions>())
        {
            if (!string.Equals(known.ToString(), name.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            alignment = known;
            return true;
        }
        return false;
    }

    private static LoadingScreenTextConfig Defaults(string why)
    {
        var config = new LoadingScreenTextConfig();
        ZelkEngine.Console.Log("Resource " + ResourceName + " " + why + ", using the default loading text: " + JsonData.Serialize(config));
        return config;
    }
}
