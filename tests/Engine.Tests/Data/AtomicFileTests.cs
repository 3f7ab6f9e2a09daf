/*
 * Tests that AtomicFile replaces a file completely or leaves it as it was, and that it can clear
 * temporaries left by interrupted writers. Each test works in its own temporary folder and usually
 * compares the folder's whole listing, so a forgotten temporary file shows up as an extra entry.
 */
using System.Text;
using ZelkEngine;

namespace Engine.Tests.Data;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Sorted names of the files and folders directly inside the temporary folder, without
    /// descending into subfolders.
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(_temp.Path).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Text_is_written_as_utf8_without_byte_order_mark_and_replaces_the_old_file()
    {
        var path = _temp.File("a.json");
        File.WriteAllText(path, "old and longer content");
        AtomicFile.WriteAllText(path, "ăș");
        // Compares raw bytes, because reading the file as text would silently skip a byte order
        // mark.
        Assert.Equal("ăș"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(["a.json"], Entries());
    }

    [Fact]
    public void A_given_encoding_is_used_and_missing_folders_are_created()
    {
        var path = Path.Combine(_temp.Path, "deep", "er", "b.txt");
        AtomicFile.WriteAllText(path, "ab", Encoding.Unicode);
        // Here a mark is expected: FF FE is the UTF-16 little-endian one that belongs to the given
        // encoding.
        Assert.Equal([0xFF, 0xFE, (byte)'a', 0, (byte)'b', 0], File.ReadAllBytes(path));
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failing_write_leaves_the_old_file_intact_and_no_temporary_file()
    {
        var path = _temp.File("settings.sav");
        File.WriteAllText(path, "previous");
        // Enough text to be partly written before the encoder meets the character it cannot encode.
        var text = new string('x', 100_000) + "ș";
        // With the default fallback the encoder would write "?" and succeed. The exception
        // fallback makes the write fail partway.
        var strictAscii = Encoding.GetEncoding("us-ascii", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        Assert.Throws<EncoderFallbackException>(() => AtomicFile.WriteAllText(path, text, strictAscii));
        Assert.Equal("previous", File.ReadAllText(path));
        Assert.Equal(["settings.sav"], Entries());
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_fails_without_leaving_a_temporary_file()
    {
        var path = _temp.File("folder");
        // A folder occupies the target name, so putting a file in its place has to fail.
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.True(Directory.Exists(path));
        Assert.Equal(["folder"], Entries());
    }

    [Fact]
    public void Temporaries_left_by_killed_writers_are_removed_and_every_other_file_stays()
    {
        string[] ours = [Path.GetFileName(AtomicFile.TemporaryPathFor(_temp.File("settings.sav"))), ".keyvalue.json.0123456789abcdef0123456789abcdef.tmp"];
        // Near misses, each breaking the pattern of a leading dot, a name, 32 lowercase
        // hexadecimal digits and a final ".tmp": no digits, uppercase digits, 31 digits, no
        // leading dot, or a further extension.
        string[] others = ["settings.sav", "keyvalue.json", "notes.tmp", ".settings.sav.tmp", ".settings.sav.0123456789ABCDEF0123456789ABCDEF.tmp",
            ".x.0123456789abcdef0123456789abcde.tmp", "a.0123456789abcdef0123456789abcdef.tmp", ".x.0123456789abcdef0123456789abcdef.tmp.bak"];
        foreach (var name in ours.Concat(others)) File.WriteAllText(_temp.File(name), "");
        Directory.CreateDirectory(Path.Combine(_temp.Path, "sub"));
        // This name matches, but it lies in a subfolder. The count of 2 below shows that the
        // cleanup does not descend.
        File.WriteAllText(Path.Combine(_temp.Path, "sub", ours[1]), "");

        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(_temp.Path));

        // Both sides are sorted ordinally so that culture rules for dots and case cannot affect
        // the comparison.
        Assert.Equal([.. others.Append("sub").Order(StringComparer.Ordinal)], Entries().Order(StringComparer.Ordinal));
        Assert.Equal(0, AtomicFile.RemoveStaleTemporaries(Path.Combine(_temp.Path, "missing")));
    }
}
