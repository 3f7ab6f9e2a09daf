/*
 * Reads the product's JSON settings into one immutable record and refuses values the product could
 * not work with. Load runs file check, generated deserialisation and Validate in that order, so a
 * caller gets a checked record or an exception. Broken JSON, a bare null and a broken rule all
 * surface as InvalidDataException with the path in the message; an absent file is a
 * FileNotFoundException. Several defaults, such as the empty key and the empty probe list, fail
 * validation, so the file has to supply them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelk.App;

/// <summary>Product data that is not scene data: identity, addresses, keys and fonts.</summary>
public sealed record ProductSettings
{
    public string ProductName { get; init; } = "Zelk";
    public string CompanyName { get; init; } = "Zelk";

    /// <summary>The installed name: the command, the package and the user's data folder.</summary>
    public string PackageName { get; init; } = "zelk";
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
            // Deserialize returns null only for the JSON literal null. The InvalidDataException
            // raised here or by Validate passes the catch below untouched, which wraps
            // JsonException alone.
            var s = JsonSerializer.Deserialize(File.ReadAllText(path), ProductSettingsJson.Default.ProductSettings)
                ?? throw new InvalidDataException($"The product settings file is empty: {path}");
            s.Validate(path);
            return s;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The product settings file {path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Stops at the first broken rule. Lengths and counts are read without null checks because the
    /// reader already rejects a null written for a non-nullable member.
    /// </summary>
    private void Validate(string path)
    {
        if (SaveFileKey.Length != 8 || SaveFileKey.Any(c => c > 127))
            throw new InvalidDataException($"{path}: saveFileKey must be 8 ASCII characters.");
        if (ConnectivityProbes.Count != 6)
            throw new InvalidDataException($"{path}: connectivityProbes must list six addresses.");
        // The reader's null handling covers members, not the elements of a list, so a null font
        // name has to be caught here.
        if (Fonts.Any(f => f is null)) throw new InvalidDataException($"{path}: fonts must list font family names.");
        // Each address is paired with its setting's name for the message. A null probe fails
        // TryCreate and is reported like a malformed one.
        foreach (var (name, url) in ConnectivityProbes.Select(u => ("connectivityProbes", u)).Append(("webSiteUrl", WebSiteUrl)).Append(("apiBaseUrl", ApiBaseUrl)))
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                throw new InvalidDataException($"{path}: {name} holds \"{url}\", which is not an http or https address.");
        if (!IsBase64Of(OnlineLogger.Key, 32) || !IsBase64Of(OnlineLogger.Iv, 16) || !IsBase64Of(OnlineLogger.Secret, null))
            throw new InvalidDataException($"{path}: onlineLogger needs key and iv as Base64 of 32 and 16 ASCII characters, and secret as Base64 text.");
        // "zelk-2" passes; "Zelk", "2zelk" and "-zelk" fail on their first character.
        if (string.IsNullOrEmpty(PackageName) || !char.IsAsciiLetterLower(PackageName[0]) || !PackageName.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-'))
            throw new InvalidDataException($"{path}: packageName must be lower-case letters, digits and dashes, starting with a letter.");
    }

    /// <summary>
    /// Empty text fails. With a null length any decodable text passes; otherwise the decoded bytes
    /// must match the count and each be below 128.
    /// </summary>
    private static bool IsBase64Of(string text, int? asciiLength)
    {
        // Base64 decodes to fewer bytes than it has characters, so this buffer is large enough: 44
        // characters give 32 bytes.
        var bytes = new byte[text.Length];
        if (text.Length == 0 || !Convert.TryFromBase64String(text, bytes, out var n)) return false;
        return asciiLength is null || n == asciiLength && bytes.Take(n).All(b => b < 128);
    }
}

/// <summary>Generated reader: the settings are read before the first frame, so no reflection at start-up.</summary>
// Respecting the annotations turns a null written for a member that must have a value into a reading error.
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(ProductSettings))]
internal sealed partial class ProductSettingsJson : JsonSerializerContext;
