namespace ZelkUtils.Data.API;

public enum APIStatus
{
    OK = 0,
    ERROR = 1,
}

/// <summary>A typed answer of the maker's web service.</summary>
public sealed class APIResponse<T>
{
    public APIStatus Status { get; set; }

    public string? Message { get; set; }

    public T? Data { get; set; }
}
