using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelk.App;

/// <summary>Product data that is not scene data: identity, addresses, keys and fonts.</summary>
public sealed record ProductSettings
{
    public string ProductName { get; init; } = "Zelk";
    public string CompanyName { get; init; } = "Zelk";
    public string Version { get; init; } = "0.0.0";
    public string SaveFileKey { get; init; } = "";
    public string WebSiteUrl { get; init; } = "";
    public string ApiBaseUrl { get; init; } = "";
    public string SupportUrl { get; init; } = "";
    public string StoreUrl { get; init; } = "";
    public IReadOnlyList<string> ConnectivityProbes { get; init; } = [];
    public OnlineLoggerSettings OnlineLogger { get; init; } = new();
    public IReadOnlyList<string> Fonts { get; init; } = [];
    public string? FontPath { get; init; }

    public sealed record OnlineLoggerSettings
    {
        public string Key { get; init; } = "";
        public string Iv { get; init; } = "";
        public string Secret { get; init; } = "";
    }

    public const string FileName = "ProductSettings.json";

    /// <summary>Reads the settings file; a missing or broken file is an error the product cannot start without.</summary>
    public static ProductSettings Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"The product settings file is missing: {path}", path);
        try
        {
            var s = JsonSerializer.Deserialize(File.ReadAllText(path), ProductSettingsJson.Default.ProductSettings)
                ?? throw new InvalidDataException($"The product settings file is empty: {path}");
            s.Validate(path);
            return s;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The product settings file {path} is not valid JSON: {e.Message}", e);
        }
    }

    private void Validate(string path)
    {
        if (SaveFileKey.Length != 8 || SaveFileKey.Any(c => c > 127))
            throw new InvalidDataException($"{path}: saveFileKey must be 8 ASCII characters.");
        if (ConnectivityProbes.Count != 6)
            throw new InvalidDataException($"{path}: connectivityProbes must list six addresses.");
    }
}

/// <summary>Generated reader: the settings are read before the first frame, so no reflection at start-up.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ProductSettings))]
internal sealed partial class ProductSettingsJson : JsonSerializerContext;
