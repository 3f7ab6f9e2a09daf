namespace ZelkUtils.Interface;

/// <summary>Texts that code composes at run time, looked up by key.</summary>
public interface ILanguageTable
{
    string getText(string token);
}

/// <summary>Holds the table in use; the Romanian one, which nothing replaces.</summary>
public static class LanguageProvider
{
    public static ILanguageTable currentLanguage = new RomanianLanguageProvider();
}

/// <summary>Lookup shared by both tables: an unknown key is a warning and the empty text.</summary>
public abstract class LanguageTableBase : ILanguageTable
{
    public readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public string getText(string token)
    {
        if (token is not null && texts.TryGetValue(token, out var text)) return text;
        ZelkEngine.Console.LogWarning("Invalid language label!");
        return "";
    }
}
