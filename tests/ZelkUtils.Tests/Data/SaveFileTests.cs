/*
 * Checks how SaveFile keeps one set of contents in two encrypted copies, a .sav file and an entry
 * in the key-value store. Opening tries the file first, then the store, and then falls back to the
 * defaults, with a warning for each copy that is present but unreadable. Tests prepare or damage
 * the copies through TestCipher, open the save as a new process would, and compare contents,
 * warnings and both copies. KeyValueStore is shared by the whole process, so Open resets it before
 * each read.
 */
using System.Globalization;
using ZelkEngine;
using ZelkUtils.Data;

namespace ZelkUtils.Tests.Data;

public sealed class SaveFileTests : IDisposable
{
    private const string Name = "scores";
    /// <summary>
    /// Compared as exact text and in order, these three warnings show which copies were tried and
    /// which of them failed.
    /// </summary>
    private const string FileWarning = "Failed to read SaveFile scores using AndroidSaveFileIO.";
    private const string StoreWarning = "Failed to read SaveFile scores using FallbackSaveFileIO.";
    private const string NoneWarning = "Failed to read SaveFile scores using any available method. Will create new file!";

    private readonly Fixture _f = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one begins with a freshly started fixture.
    /// </summary>
    public SaveFileTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private static SaveFile Open(JNode? defaults = null, bool forceNew = false)
    {
        // A new process reads the store from its file.
        KeyValueStore.Reset();
        // Encryption is asked for as false, yet the first test finds Encrypted true and the copies
        // are cipher text: the argument doesn't turn encryption off.
        return new SaveFile("folder", Name, encrypted: false, forceNew, defaults, debug: false);
    }

    /// <summary>Both copies hold {"A":"1"}.</summary>
    private static void WriteValidCopies()
    {
        var file = Open();
        file["A"] = "1";
        file.Flush();
    }

    /// <summary>
    /// Reads the log anew at each use, so it holds the warnings up to that moment, in the order
    /// they were logged.
    /// </summary>
    private string[] Warnings => _f.Texts(LogKind.Warning).ToArray();

    [Fact]
    public void First_start_writes_both_copies_at_once()
    {
        // There is no Flush in this test: the constructor itself writes both copies when it finds
        // none.
        var file = Open();

        Assert.True(file.IsNewSaveFile);
        Assert.True(file.Encrypted);
        Assert.Equal("{}", TestCipher.ReadFileCopy(Name));
        Assert.Equal("{}", TestCipher.ReadStoreCopy(Name));
        Assert.Empty(Warnings);
        Assert.Contains("Flushing save file scores", _f.Texts(LogKind.Log));
    }

    [Fact]
    public void Flushed_contents_come_back_in_order_from_the_file()
    {
        var file = Open();
        file["B"] = "two";
        file["A"] = 1;
        // Assigning to a key again changes its value but not its place, so B stays before A in the
        // stored text. The number 1 is stored as the string "1" and parsed by AsInt.
        file["B"] = "again";
        file.Flush();

        var reopened = Open();

        Assert.False(reopened.IsNewSaveFile);
        Assert.Equal("{\"B\":\"again\", \"A\":\"1\"}", TestCipher.ReadFileCopy(Name));
        Assert.Equal(["B", "A"], reopened.Flags!);
        Assert.Equal(1, reopened["A"].AsInt);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("random bytes")]
    [InlineData("wrong key")]
    [InlineData("not an object")]
    [InlineData("truncated")]
    public void A_damaged_file_copy_is_skipped_for_the_store_copy_and_mended_by_the_next_flush(string damage)
    {
        WriteValidCopies();
        // Only the file copy is damaged, so the value "1" below can come only from the store copy.
        TestCipher.WriteFileCopy(Name, TestCipher.Damaged(damage));

        var file = Open();

        Assert.False(file.IsNewSaveFile);
        Assert.Equal("1", file["A"].Value);
        // Exactly one warning: the store copy was read without trouble, so the search ended there.
        Assert.Equal([FileWarning], Warnings);
        file.Flush();
        Assert.Equal("{\"A\":\"1\"}", TestCipher.ReadFileCopy(Name));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("wrong key")]
    [InlineData("not an object")]
    public void Both_copies_damaged_gives_the_defaults_written_back(string damage)
    {
        WriteValidCopies();
        TestCipher.WriteFileCopy(Name, TestCipher.Damaged(damage));
        TestCipher.WriteStoreCopy(Name, TestCipher.Damaged(damage));
        var defaults = new JObject { ["D"] = "default" };

        var file = Open(defaults);

        Assert.True(file.IsNewSaveFile);
        // The save uses the caller's defaults object itself and not a copy, so later changes to
        // the save show in that object too.
        Assert.Same(defaults, file.CurSaveFile);
        // The order of the warnings is the order of the attempts: file, store, then giving up on
        // both.
        Assert.Equal([FileWarning, StoreWarning, NoneWarning], Warnings);
        Assert.Equal("{\"D\":\"default\"}", TestCipher.ReadFileCopy(Name));
        Assert.Equal("{\"D\":\"default\"}", TestCipher.ReadStoreCopy(Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_larger_than_the_limit_is_refused_unread_and_the_next_copy_is_read(bool fileCopyOversized)
    {
        WriteValidCopies();
        // Valid, but far beyond any real settings: padded with a member until it passes the limit.
        var oversized = TestCipher.Encrypt("{\"A\":\"big\", \"PAD\":\"" + new string('x', 800_000) + "\"}");
        Assert.True(oversized.Length > ZelkUtils.Data.IO.Common.AbstractSaveFileIO<Crypto>.MaxCopyBytes);
        if (fileCopyOversized) TestCipher.WriteFileCopy(Name, oversized);
        else
        {
            // The file copy has to go, or it would be read first and the oversized store copy
            // would never be reached.
            File.Delete(TestCipher.FileCopyPath(Name));
            TestCipher.WriteStoreCopy(Name, oversized);
        }

        var file = Open();

        // An oversized store copy makes the store's own file oversized: the store sets it aside unread.
        if (fileCopyOversized) Assert.Equal([FileWarning], Warnings);
        else Assert.Contains(".bad", Assert.Single(Warnings));
        // "1" is the value from the intact store copy. With no copy left the save is new, and a
        // missing key reads as an empty string.
        Assert.Equal(fileCopyOversized ? "1" : "", file["A"].Value);
        Assert.Equal(!fileCopyOversized, file.IsNewSaveFile);
    }

    [Fact]
    public void A_missing_file_copy_is_read_from_the_store_without_warning_and_recreated_by_the_next_flush()
    {
        WriteValidCopies();
        File.Delete(TestCipher.FileCopyPath(Name));

        var file = Open();

        Assert.False(file.IsNewSaveFile);
        Assert.Equal("1", file["A"].Value);
        // A missing copy is not a damaged one: only a copy that exists and can't be read earns a
        // warning.
        Assert.Empty(Warnings);
        file.Flush();
        Assert.Equal("{\"A\":\"1\"}", TestCipher.ReadFileCopy(Name));
    }

    [Fact]
    public void Only_a_damaged_store_copy_left_warns_twice_and_starts_anew()
    {
        WriteValidCopies();
        File.Delete(TestCipher.FileCopyPath(Name));
        TestCipher.WriteStoreCopy(Name, TestCipher.Damaged("garbage"));

        var file = Open();

        Assert.True(file.IsNewSaveFile);
        // The file copy is missing, so it gives no warning of its own; the two come from the
        // damaged store copy and from starting anew.
        Assert.Equal([StoreWarning, NoneWarning], Warnings);
        Assert.Equal("{}", TestCipher.ReadFileCopy(Name));
    }

    [Fact]
    public void A_copy_encrypted_twice_reads_as_the_plain_contents()
    {
        // One decryption of this copy yields cipher text again, so the reader has to decrypt a
        // second time before it gets an object.
        TestCipher.WriteFileCopy(Name, TestCipher.Encrypt(TestCipher.Encrypt("{\"A\":\"twice\"}")));

        var file = Open();

        Assert.False(file.IsNewSaveFile);
        Assert.Equal("twice", file["A"].Value);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Force_new_ignores_the_copies_and_overwrites_them()
    {
        WriteValidCopies();

        var file = Open(forceNew: true);

        Assert.True(file.IsNewSaveFile);
        Assert.False(file.HasFlag("A"));
        // The store copy is checked as well, since an old one left there would come back the next
        // time the file copy failed.
        Assert.Equal("{}", TestCipher.ReadStoreCopy(Name));
    }

    [Fact]
    public void Reading_a_default_adds_the_shared_node_without_writing_and_a_missing_key_adds_on_assignment()
    {
        var defaults = new JObject { ["D"] = 5 };
        // This first open leaves an empty save on disk, so the second constructor finds a valid
        // copy and treats its defaults as a fallback for missing keys and not as the new contents.
        var file = Open(new JObject());
        var stored = TestCipher.ReadFileCopy(Name);
        file = new SaveFile("folder", Name, true, false, defaults, false);

        var d = file["D"];
        // The node is shared, not cloned: changing it through the save would change the defaults
        // as well. The read adds D in memory only, and the copy on disk stays as it was.
        Assert.Same(defaults["D"], d);
        Assert.True(file.HasFlag("D"));
        Assert.Equal(stored, TestCipher.ReadFileCopy(Name));

        var missing = file["M"];
        // A missing key gives a placeholder that reads as 0, false or an empty string. It joins
        // the save only when a value is assigned to it, as AsFloat does below.
        Assert.Equal((0, false, ""), (missing.AsInt, missing.AsBool, missing.Value));
        Assert.False(file.HasFlag("M"));
        missing.AsFloat = 2.5f;
        Assert.True(file.HasFlag("M"));
        Assert.Equal(["D", "M"], file.Flags!);
    }

    [Fact]
    public void To_string_is_the_name_and_the_contents()
    {
        var file = Open();
        file["K"] = true;
        Assert.Equal("scores - {\"K\":\"true\"}", file.ToString());
    }

    /// <summary>
    /// Numbers are written with the decimal sign of the current culture, so 0.126 is stored as
    /// "0,126" under ro-RO. Quotes and backslashes in T are escaped with a backslash, line breaks
    /// and tabs as \n and \t.
    /// </summary>
    [Theory]
    [InlineData("en-US", "{\"BACKGROUND_VOLUME\":\"0.126\", \"VERSION\":\"11\", \"FLAG\":\"true\", \"OFF\":\"false\", \"T\":\"a\\\"b\\\\c\\nd\\te\"}")]
    [InlineData("ro-RO", "{\"BACKGROUND_VOLUME\":\"0,126\", \"VERSION\":\"11\", \"FLAG\":\"true\", \"OFF\":\"false\", \"T\":\"a\\\"b\\\\c\\nd\\te\"}")]
    public void Stored_text_is_the_compact_form_in_the_current_number_format(string culture, string expected)
    {
        // The culture belongs to the thread, so it is put back in finally even when an assertion
        // fails; otherwise later tests could inherit it.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var file = Open();
            file["BACKGROUND_VOLUME"] = 0.126f;
            file["VERSION"] = 11;
            file["FLAG"] = true;
            file["OFF"] = false;
            file["T"] = "a\"b\\c\nd\te";
            file.Flush();

            Assert.Equal(expected, TestCipher.ReadFileCopy(Name));
            Assert.Equal(expected, TestCipher.ReadStoreCopy(Name));
            // Read back under the culture it was written in, so that the decimal sign is
            // understood.
            Assert.Equal(0.126f, Open()["BACKGROUND_VOLUME"].AsFloat);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Cipher_text_is_standard_base64_of_whole_des_blocks()
    {
        var file = Open();
        file["ĂÎȘȚ"] = "învăț"; // multi-byte UTF-8
        file.Flush();

        var stored = File.ReadAllText(TestCipher.FileCopyPath(Name));
        var plainBytes = System.Text.Encoding.UTF8.GetByteCount(TestCipher.Decrypt(stored));
        Assert.Equal(file.CurSaveFile!.ToString(), TestCipher.WithoutWriteTime(TestCipher.Decrypt(stored)));
        // Padding adds 1 to 8 bytes: 16 bytes of text give 8 * (16 / 8 + 1) = 24 bytes of cipher.
        // The length is taken from the decrypted text as stored, before WithoutWriteTime is
        // applied.
        Assert.Equal(8 * (plainBytes / 8 + 1), Convert.FromBase64String(stored).Length);
        Assert.DoesNotContain('\n', stored);
        Assert.Equal(stored, KeyValueStore.GetString(Name));
        // The file must begin with the Base64 itself, without a UTF-8 byte order mark.
        Assert.False(File.ReadAllBytes(TestCipher.FileCopyPath(Name)).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
    }

    [Fact]
    public void A_name_ending_in_sav_gets_a_second_extension()
    {
        // The .sav extension is added whatever the name ends in, while the store uses the name
        // unchanged as its key.
        var file = new SaveFile("f", "x.sav", true, false, null, false);
        file.Flush();
        Assert.True(File.Exists(Path.Combine(AppFolders.PersistentData, "x.sav.sav")));
        Assert.True(KeyValueStore.HasKey("x.sav"));
    }

    [Fact]
    public void Writes_refused_by_the_file_system_warn_and_the_contents_stay_in_memory()
    {
        // Opened while writing still works, so the first save succeeds and only the later flush
        // meets the blocked paths.
        var file = Open();
        // A folder where the copies belong refuses every replacement, whoever runs the tests.
        File.Delete(TestCipher.FileCopyPath(Name));
        Directory.CreateDirectory(TestCipher.FileCopyPath(Name));
        File.Delete(KeyValueStore.FilePath);
        Directory.CreateDirectory(KeyValueStore.FilePath);
        // Earlier messages are dropped so that the count below covers this flush alone.
        ZelkEngine.Console.Clear();

        file["A"] = "kept";
        file.Flush();

        // One warning for each refused copy. FileWriteDone is true all the same, so it tells that
        // the attempt ended, not that it succeeded.
        Assert.Equal(2, Warnings.Count(w => w == "Failed to write data: scores - {\"A\":\"kept\"}"));
        Assert.True(file.FileWriteDone);
        Assert.Equal("kept", file["A"].Value);
        // A refused write must also clean up its temporary file, or failed saves would pile up in
        // the folder.
        Assert.Empty(Directory.GetFiles(AppFolders.PersistentData, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Debug_files_log_through_the_facade_with_the_save_file_tag()
    {
        // The logger is initialised before the save is made, because the constructor already
        // flushes and logs. With debug on, the message carries the [SAVE_FILE] tag, which the
        // plain log line in the first test is not asked for.
        ZelkUtils.Common.Logging.ZELKLogger.Init();
        _ = new SaveFile("f", "dbg", true, false, null, debug: true);
        Assert.Contains("[SAVE_FILE] Flushing save file dbg", _f.Texts(LogKind.Log));
    }
}
