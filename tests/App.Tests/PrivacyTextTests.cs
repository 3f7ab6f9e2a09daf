/*
 * Checks the product's wording rather than its behaviour: what the privacy text must say, and
 * which words no text may use. The first test points the product's folders at a temporary one,
 * because the text names the real data folder. The second gathers the privacy text, the JSON
 * resources and both language tables into one list and searches it with the Promise pattern.
 */
using System.Text.RegularExpressions;
using Zelk.App.Scenes;
using ZelkEngine;
using ZelkUtils.Interface;

namespace App.Tests;

/// <summary>What the product tells a parent about the data it keeps.</summary>
public class PrivacyTextTests
{
    [Fact]
    public void The_privacy_text_says_what_is_kept_that_it_stays_here_and_which_folder_a_parent_deletes()
    {
        using var dir = new TempDir();
        // Must come before the text is read, since the text contains the folder's path.
        AppFolders.Configure(dir.Path);
        try
        {
            var text = PrivacyPolicyScene.Text;
            Assert.Contains("setările", text);
            Assert.Contains("ce jocuri au fost terminate", text);
            Assert.Contains("rămâne pe acest calculator, în dosarul " + AppFolders.PersistentData, text);
            Assert.Contains("ștergeți dosarul " + AppFolders.PersistentData, text);
            // The encryption is said for what it is.
            Assert.Contains("din greșeală", text);
            Assert.Contains("nu le ascunde de cineva care vrea", text);
        }
        finally
        {
            // The folder setting is shared by the whole process, so it is reset before the
            // temporary folder goes away.
            AppFolders.Configure(null);
        }
    }

    /// <summary>Words that would promise the saves are safe from someone who wants to read or change them.</summary>
    private static readonly Regex Promise = new(@"\b(protejat\w*|securizat\w*|în siguranță|protected|secured?|safe(ly)?)\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    [Fact]
    public void No_text_of_the_product_calls_the_saves_protected()
    {
        var texts = new List<(string Where, string Text)> { ("the privacy text", PrivacyPolicyScene.Text) };
        // Each file is searched as raw text, names and values alike, so a new resource is covered
        // without a change here.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Resources"), "*.json", SearchOption.AllDirectories))
            texts.Add((Path.GetFileName(file), File.ReadAllText(file)));
        foreach (var language in new LanguageTableBase[] { new RomanianLanguageProvider(), new EnglishLanguageProvider() })
            foreach (var (key, text) in language.texts)
                texts.Add((language.GetType().Name + " " + key, text));

        // The pattern takes whole words in any case: "Protejate" and "safely" fail, "unsafe" does
        // not. The message gives the place and the word found.
        Assert.All(texts, t => Assert.False(Promise.IsMatch(t.Text), $"{t.Where}: \"{Promise.Match(t.Text).Value}\""));
    }
}
