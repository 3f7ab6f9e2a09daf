/*
 * Pins the exact Romanian and English texts, the keys the two tables share and what a lookup gives
 * for an unknown key. The tests either build a provider directly or take the one in
 * LanguageProvider.currentLanguage, then read a text through getText. Misses show up as warnings,
 * which are read back through the fixture. xUnit makes a new instance of the class for each case,
 * so the warning counts start afresh every time.
 */
using ZelkEngine;
using ZelkUtils.Interface;

namespace ZelkUtils.Tests.Language;

public sealed class LanguageTableTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("VIDEO_CEHCK_NOT_RUN", "Vă rugăm să reporniți aplicația pentru a descărca animațiile.", "Please restart the app to start downloading the videos.")]
    [InlineData("MOBILE_VIDEO_PLAYBACK_MODE_FILE", "din fișier", "from file")]
    [InlineData("UPDATE_ETA", "Timp ramas: ", "Time remaining: ")]
    [InlineData("UPDATE_ERROR", "Eroarea primita: ", "Received error: ")]
    [InlineData("UPDATE_QUESTION_IGNORE_FOR_7_DAYS", "Ignora actualizarea pentru 7 zile.", "Ignore this update for 7 days")]
    [InlineData("UPDATE_NO_DISK_SPACE_ERROR",
        "Nu aveti suficient spatiu pe disc-ul \"{0}\" pentru a descarca actualizarea. Va rugam sa eliberati spatiu si sa incercati din nou!",
        "There is not enough space on drive \"{0}\" to download the update. Please free up space and try again.")]
    [InlineData("ANDROID_VIDEO_ERROR_ACKNOWLEDGE", "Am înțeles!", "I understand")]
    [InlineData("DONT_ASK_AGAIN", "Nu mai afișa acest mesaj!", "Do not show this message again!")]
    public void Both_tables_give_the_exact_texts(string key, string romanian, string english)
    {
        Assert.Equal(romanian, new RomanianLanguageProvider().getText(key));
        Assert.Equal(english, new EnglishLanguageProvider().getText(key));
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    [Fact]
    public void The_download_complete_texts_break_the_line_before_the_capitals()
    {
        var ro = new RomanianLanguageProvider().getText("UPDATE_DOWNLOAD_COMPLETE");
        Assert.Contains("(directorul Descarcari). \nVA RUGAM SA NU REPORNITI", ro);
        // The Romanian text holds exactly one line break, and the space before it is part of the
        // expected text.
        Assert.Single(ro, '\n');
        var en = new EnglishLanguageProvider().getText("UPDATE_DOWNLOAD_COMPLETE");
        Assert.Contains("in the Downloads folder. \nPLEASE DO NOT RESTART", en);
    }

    [Fact]
    public void Both_tables_hold_the_same_thirty_three_keys_in_the_same_order()
    {
        var ro = new RomanianLanguageProvider().texts.Keys.ToArray();
        var en = new EnglishLanguageProvider().texts.Keys.ToArray();
        Assert.Equal(33, ro.Length);
        // Arrays are compared element by element, so a key added to one table only, or at another
        // position, fails here.
        Assert.Equal(ro, en);
        Assert.Equal("NO_SPACE", ro[0]);
        Assert.Equal("VIDEO_CEHCK_NOT_RUN", ro[3]);
        Assert.Equal("DONT_ASK_AGAIN", ro[^1]);
        // Keys are groups of capitals or digits joined by single underscores:
        // UPDATE_QUESTION_IGNORE_FOR_7_DAYS passes, while a leading, trailing or doubled
        // underscore does not.
        Assert.All(ro, k => Assert.Matches("^[A-Z0-9]+(_[A-Z0-9]+)*$", k));
    }

    /// <summary>
    /// The tables spell their key VIDEO_CEHCK_NOT_RUN, so the first case misses. The second misses
    /// because the lookup is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("VIDEO_CHECK_NOT_RUN")]
    [InlineData("dont_ask_again")]
    [InlineData("")]
    public void An_unknown_key_gives_the_empty_text_and_one_warning(string key)
    {
        Assert.Equal("", LanguageProvider.currentLanguage.getText(key));
        Assert.Equal(["Invalid language label!"], _f.Texts(LogKind.Warning));
        Assert.Equal("", new EnglishLanguageProvider().getText(key));
        // The warnings add up across both providers, so the second miss brings the count to two.
        Assert.Equal(2, _f.Texts(LogKind.Warning).Count());
    }

    [Fact]
    public void The_table_in_use_is_the_romanian_one()
    {
        Assert.IsType<RomanianLanguageProvider>(LanguageProvider.currentLanguage);
        Assert.Equal("Eroare", LanguageProvider.currentLanguage.getText("UPDATE_ERROR_TITLE"));
    }
}
