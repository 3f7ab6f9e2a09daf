using System.Text.Json.Serialization;
using ZelkUtils.Data.API.Converter;

namespace ZelkUtils.Data.API.Responses;

/// <summary>The web service's record of a product's newest version.</summary>
[JsonConverter(typeof(ServerVersionConverter))]
public sealed class ServerVersion
{
    /// <summary>Null when the server does not know it.</summary>
    public Version? Version { get; set; }

    /// <summary>Where the installer is downloaded from.</summary>
    public string? URL { get; set; }

    /// <summary>The installer's size in bytes.</summary>
    public long Size { get; set; }

    /// <summary>The installer's SHA-256 in hexadecimal, when the record gives it; the download is checked against it.</summary>
    public string? SHA256 { get; set; }

    public bool IsValid() => Version is not null && URL is not null && Size > 0;
}
