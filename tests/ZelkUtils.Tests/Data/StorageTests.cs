/*
 * Tests the storage layers one at a time: the key-named secondary storage, the documents layer
 * that writes in the background, the store and file layers, and the verified writer that retries
 * over frames. Failures are provoked mostly by putting a directory where a file should go, or a
 * file where a folder should go. Results are then read from disk, from the completion event, or
 * from the fixture's captured log. Background writes must be awaited through LastWrite, and
 * frame-based retries need the fixture to run frames before anything is checked.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;

namespace ZelkUtils.Tests.Data;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// fixture, started in the constructor and disposed afterwards.
    /// </summary>
    private readonly Fixture _f = new();

    public StorageTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Secondary_storage_keeps_base64_text_under_the_normalised_name()
    {
        // The outer spaces are trimmed and the inner one becomes an underscore, so "  my key ",
        // "my key" and "my_key" all reach the file my_key. The letters outside ASCII show that the
        // text is encoded as UTF-8 before Base64.
        AndroidSecondaryStorage.SetKey("  my key ", "Învăț");

        var path = Path.Combine(AppFolders.PersistentData, "my_key");
        Assert.Equal(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Învăț")), File.ReadAllText(path));
        Assert.Equal("Învăț", AndroidSecondaryStorage.GetKey("my key", "none"));
        Assert.True(AndroidSecondaryStorage.Exists("my_key"));
        Assert.Equal("none", AndroidSecondaryStorage.GetKey("other", "none"));
    }

    [Theory]
    [InlineData("a.b", "a.b")]
    [InlineData(" bad/name ", "bad/name")]
    public void Secondary_storage_refuses_names_with_other_characters(string name, string quoted)
    {
        var e = Assert.Throws<FormatException>(() => AndroidSecondaryStorage.SetKey(name, "v"));
        Assert.Equal("The key name '" + quoted + "' contains non-alphanumeric characters. It must only contain A-Z, a-z, 0-9.", e.Message);
        // Exists quotes the name as it was passed, while SetKey quotes it trimmed: for " bad/name
        // " the messages hold ' bad/name ' and 'bad/name'.
        Assert.Contains("'" + name + "'", Assert.Throws<FormatException>(() => AndroidSecondaryStorage.Exists(name)).Message);
    }

    [Fact]
    public void Secondary_storage_gives_the_default_for_text_that_is_not_base64()
    {
        // A percent sign is not in the Base64 alphabet, so decoding fails; the caller gets the
        // default and the failure shows up in the log instead of as an exception.
        File.WriteAllText(Path.Combine(AppFolders.PersistentData, "broken"), "%%%");
        Assert.Equal("fallback", AndroidSecondaryStorage.GetKey("broken", "fallback"));
        Assert.Contains(_f.Texts(LogKind.Error), t => t.StartsWith("Failed to decode Base64 content from ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_documents_layer_writes_in_the_background_and_reports_the_end()
    {
        var layer = new StandaloneSaveFileIO();
        var reports = new List<bool>();
        // The report may come from a background thread, hence the lock around the list.
        layer.FileWriteCompelte += ok => { lock (reports) reports.Add(ok); };

        layer.WriteFile("Game", "profile", "{\"A\":\"1\"}", encrypted: true);
        // Without this wait the file and the report might not exist yet when they are checked.
        await layer.LastWrite;

        var path = Path.Combine(AppFolders.Documents, "Game", "profile.sav");
        Assert.Equal(path, layer.PathOf("Game", "profile"));
        Assert.Equal("{\"A\":\"1\"}", TestCipher.Decrypt(File.ReadAllText(path)));
        Assert.True(layer.SaveFileExists("Game", "profile"));
        Assert.Equal("{\"A\":\"1\"}", layer.ReadFile("Game", "profile", true));
        Assert.Equal([true], reports);
        Assert.Contains("Writing to " + path, _f.Texts(LogKind.Log));
    }

    [Fact]
    public async Task The_documents_layer_tries_five_times_then_reports_one_failure()
    {
        // The pause is static and shared by all instances, so it is shortened for this test and
        // put back in the finally block even if an assertion fails.
        var pause = StandaloneSaveFileIO.RetryPause;
        StandaloneSaveFileIO.RetryPause = TimeSpan.FromMilliseconds(1);
        try
        {
            var layer = new StandaloneSaveFileIO();
            // A directory with something in it occupies the path of the save, so no attempt can
            // put a file there.
            Directory.CreateDirectory(Path.Combine(layer.PathOf("Game", "stuck"), "inside"));
            var reports = new List<bool>();
            layer.FileWriteCompelte += ok => { lock (reports) reports.Add(ok); };

            layer.WriteFile("Game", "stuck", "{}", encrypted: true);
            await layer.LastWrite;

            Assert.Equal([false], reports);
            // Looks for leftover files next to the target; the blocking directory is not counted
            // by GetFiles.
            Assert.Empty(Directory.GetFiles(Path.Combine(AppFolders.Documents, "Game")));
        }
        finally
        {
            StandaloneSaveFileIO.RetryPause = pause;
        }
    }

    [Fact]
    public void The_documents_layer_reports_a_folder_it_cannot_make()
    {
        File.WriteAllText(Path.Combine(AppFolders.Documents, "Taken"), "a file, not a folder");
        var layer = new StandaloneSaveFileIO();
        var reports = new List<bool>();
        layer.FileWriteCompelte += reports.Add;

        layer.WriteFile("Taken", "profile", "{}", encrypted: true);

        // Checked without awaiting LastWrite: a folder that cannot be made is reported before
        // WriteFile returns.
        Assert.Equal([false], reports);
    }

    [Fact]
    public void The_documents_layer_spells_its_own_failure()
    {
        var layer = new StandaloneSaveFileIO();
        Directory.CreateDirectory(Path.Combine(AppFolders.Documents, "G"));
        // The text decrypts properly, so it is the JSON check that rejects it, not the cipher.
        File.WriteAllText(layer.PathOf("G", "p"), TestCipher.Encrypt("not json"));
        Assert.Equal("Cpuld not parse data", Assert.Throws<InvalidDataException>(() => layer.ReadFile("G", "p", true)).Message);
    }

    [Fact]
    public void The_store_layer_refuses_a_missing_entry_and_the_file_layer_text_that_is_not_json()
    {
        Assert.Equal("Could not read SaveFile!", Assert.Throws<FileNotFoundException>(() => new FallbackSaveFileIO().ReadFile("", "none", true)).Message);
        File.WriteAllText(AndroidSaveFileIO.PathOf("p"), TestCipher.Encrypt("plain words"));
        Assert.Equal("Could not parse data", Assert.Throws<InvalidDataException>(() => new AndroidSaveFileIO().ReadFile("", "p", true)).Message);
    }

    [Fact]
    public void The_verified_writer_writes_and_checks_once()
    {
        var path = Path.Combine(AppFolders.PersistentData, "verified.txt");
        RedundantFileWriter.getInstance().WriteFile(path, "{\"A\":\"1\"}", testJSON: true, encrypted: true);

        Assert.Equal("{\"A\":\"1\"}", TestCipher.Decrypt(File.ReadAllText(path)));
        // The writer is a component on a named scene object, and getInstance hands back that same
        // component.
        Assert.Same(RedundantFileWriter.getInstance(), SceneObject.Find(RedundantFileWriter.ObjectName)!.GetComponent<RedundantFileWriter>());
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    [Fact]
    public void The_verified_writer_retries_at_the_end_of_four_frames_then_gives_up()
    {
        var path = Path.Combine(AppFolders.PersistentData, "blocked");
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        RedundantFileWriter.getInstance().WriteFile(path, "text", testJSON: false, encrypted: false);
        // Five attempts fail in all. The one inside WriteFile logs retry count 0, the next three
        // log 1 to 3, and the fourth retry logs the error. Six frames leave room to show that
        // nothing follows.
        _f.Frames(6);

        Assert.Equal(new[] { 0, 1, 2, 3 }.Select(n => "Write to: " + path + " failed temporaraly, will retry next frame.(retry count: " + n + ")"),
            _f.Texts(LogKind.Warning));
        Assert.Equal(["Write to: " + path + " failed permenantly!"], _f.Texts(LogKind.Error));
        Assert.Empty(RedundantFileWriter.getInstance().DelayedWrites);
    }

    [Fact]
    public void A_verified_write_that_gave_up_is_written_at_the_next_scene_load()
    {
        var path = Path.Combine(AppFolders.PersistentData, "blocked");
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        RedundantFileWriter.getInstance().WriteFile(path, "text", testJSON: false, encrypted: false);
        _f.Frames(6);
        // Giving up ends the frame retries but not the write: it moves to PendingSaves under a
        // name made from the path, and waits there for the next scene load.
        Assert.Equal([RedundantFileWriter.PendingName(path)], PendingSaves.Names);

        Directory.Delete(path, recursive: true);
        _f.World.Scenes.Load("Empty");
        _f.Frames(1);

        Assert.Equal("text", File.ReadAllText(path));
        Assert.Empty(PendingSaves.Names);
    }

    [Fact]
    public void A_retry_that_succeeds_stores_the_text_encrypted_twice_which_still_reads()
    {
        var path = Path.Combine(AppFolders.PersistentData, "later.sav");
        Directory.CreateDirectory(path);

        RedundantFileWriter.getInstance().WriteFile(path, "{\"A\":\"2\"}", testJSON: true, encrypted: true);
        // The path is cleared before any frame has run, so the first attempt fails and the first
        // retry succeeds.
        Directory.Delete(path);
        _f.Frames(2);

        var stored = File.ReadAllText(path);
        // Decrypting once would yield the inner cipher text; the plain text appears after the
        // second pass. ReadFile below copes with both layers by itself.
        Assert.Equal("{\"A\":\"2\"}", TestCipher.Decrypt(TestCipher.Decrypt(stored)));
        Assert.Equal("{\"A\":\"2\"}", new AndroidSaveFileIO().ReadFile("", "later", true));
        Assert.Single(_f.Texts(LogKind.Warning));
    }

    [Fact]
    public void A_new_write_cancels_the_pending_retry_of_the_same_path()
    {
        var path = Path.Combine(AppFolders.PersistentData, "twice.txt");
        Directory.CreateDirectory(path);
        var writer = RedundantFileWriter.getInstance();
        writer.WriteFile(path, "first", false, false);
        Assert.Single(writer.DelayedWrites);
        Directory.Delete(path);

        writer.WriteFile(path, "second", false, false);
        // Gives a retry that was not cancelled time to run; it would put "first" back over
        // "second".
        _f.Frames(3);

        Assert.Empty(writer.DelayedWrites);
        Assert.Equal("second", File.ReadAllText(path));
    }
}
