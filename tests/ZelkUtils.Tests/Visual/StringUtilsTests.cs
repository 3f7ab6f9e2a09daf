/*
 * Tests the text helpers of StringUtils, mostly as tables of input and expected output: wrapping,
 * Base64, resolutions, integer checks, accents, line ends and file names. The calls are static and
 * need no engine fixture, so the tests share no state. Expected values that depend on the platform
 * are taken from Environment and Path.
 */
using ZelkEngine;
using ZelkUtils.Common;

namespace ZelkUtils.Tests.Visual;

public sealed class StringUtilsTests
{
    /// <summary>
    /// A break replaces all the spaces around it: "ana are" has 7 characters, and adding " mere"
    /// would make 12, over the limit of 10. A word longer than the limit is never cut, but it moves
    /// to a new line even at the start, which leaves an empty first line.
    /// </summary>
    [Theory]
    [InlineData("ana are mere", 10, new[] { "ana are", "mere" })]
    [InlineData("ana are mere", 100, new[] { "ana are mere" })]
    [InlineData("ana\nare mere", 100, new[] { "ana", "are mere" })]
    [InlineData("unu doi  trei", 7, new[] { "unu doi", "trei" })]
    [InlineData("lunglunglung x", 5, new[] { "", "lunglunglung", "x" })]
    public void Word_wrap(string input, int limit, string[] expected)
    {
        Assert.Equal(expected, StringUtils.WordWrap(input, limit, "\n"));
    }

    [Fact]
    public void Base64_of_the_utf8_text_round_trips()
    {
        // The letter ă takes two bytes in UTF-8, so six characters become 7 bytes and the result
        // ends in two padding signs.
        Assert.Equal("TcSDIGpvYw==", StringUtils.Base64Encode("Mă joc"));
        Assert.Equal("Mă joc", StringUtils.Base64Decode("TcSDIGpvYw=="));
    }

    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("1024x768", 1024, 768)]
    public void Resolution_text_round_trips(string text, int width, int height)
    {
        var r = StringUtils.stringToResolution(text);
        Assert.Equal((width, height), (r.Width, r.Height));
        Assert.Equal(text, StringUtils.resolutionToString(r));
    }

    /// <summary>
    /// Exactly two non-negative numbers around a lower-case x are accepted; the other forms, empty
    /// text included, end in the same FormatException message.
    /// </summary>
    [Theory]
    [InlineData("1920x1080x2")]
    [InlineData("1920")]
    [InlineData("ax1080")]
    [InlineData("-1x1080")]
    [InlineData("1920X1080")]
    [InlineData("")]
    public void Resolution_text_in_another_form_is_refused(string text)
    {
        var e = Assert.Throws<FormatException>(() => StringUtils.stringToResolution(text));
        Assert.Equal(StringUtils.ResolutionFormatError, e.Message);
    }

    /// <summary>
    /// Text must fit an int: 99999999999 is all digits but exceeds 2147483647.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("-7", true)]
    [InlineData("1.5", false)]
    [InlineData("99999999999", false)]
    [InlineData("x", false)]
    public void Integer_text(string text, bool expected) => Assert.Equal(expected, StringUtils.isInt(text));

    [Fact]
    public void Integer_character()
    {
        Assert.True(StringUtils.isInt('7'));
        Assert.False(StringUtils.isInt('a'));
    }

    /// <summary>
    /// Covers s and t with a comma below as well as the separate cedilla characters, which look
    /// nearly the same.
    /// </summary>
    [Theory]
    [InlineData("ăâîșț", "aaist")]
    [InlineData("ĂÂÎȘȚ", "AAIST")]
    [InlineData("şţ", "st")]
    [InlineData("Învăță și mâine", "Invata si maine")]
    public void Accents_are_removed(string text, string expected) => Assert.Equal(expected, StringUtils.RemoveAccents(text));

    /// <summary>
    /// The pair \r\n must be recognised as a whole before its single characters, and it wins in the
    /// first row although a lone \n follows later.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\nc", "\r\n")]
    [InlineData("a\nb", "\n")]
    [InlineData("a\rb", "\r")]
    public void Line_end_is_detected(string text, string expected) => Assert.Equal(expected, StringUtils.DetectNewLine(text));

    [Fact]
    public void Text_without_line_end_gets_the_platforms() => Assert.Equal(Environment.NewLine, StringUtils.DetectNewLine("abc"));

    /// <summary>
    /// Each run of blanks, tabs, line breaks and brackets becomes one underscore. Leading blanks
    /// vanish, while a closing bracket at the end still leaves an underscore.
    /// </summary>
    [Theory]
    [InlineData("my  (file)", "my_file_")]
    [InlineData("  Lecția 1\t(partea a\r\ndoua)  ", "Lectia_1_partea_a_doua_")]
    [InlineData("plain", "plain")]
    public void File_names_get_single_underscores_and_no_accents(string name, string expected)
    {
        var result = StringUtils.NormalizeFileName(name);
        Assert.Equal(expected, result);
        Assert.DoesNotContain("__", result);
    }

    [Fact]
    public void Directory_separators_become_the_platforms()
    {
        var sep = Path.DirectorySeparatorChar;
        Assert.Equal($"a{sep}b{sep}c", StringUtils.ReplaceDirSeparators("a/b\\c"));
    }

    [Fact]
    public void Resolution_string_is_compact_unlike_the_engine_text()
    {
        // The third value, 75, must not appear in the text.
        Assert.Equal("800x600", StringUtils.resolutionToString(new Resolution(800, 600, 75)));
    }
}
