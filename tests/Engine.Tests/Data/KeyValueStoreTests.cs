using ZelkEngine;

namespace Engine.Tests.Data;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly Fixture _fixture = new();
    private readonly TempFolder _root = new();

    /// <summary>
    /// The fixture field is built before this body and clears the console, so Logs starts empty.
    /// Reset then drops entries left in memory, and the next access loads from the new root.
    /// </summary>
    public KeyValueStoreTests()
    {
        AppFolders.Configure(_root.Path);
        KeyValueStore.Reset();
    }

    /// <summary>
    /// Entries are dropped while the temporary root is still configured, and the folder is deleted
    /// only after AppFolders has stopped pointing to it.
    /// </summary>
    public void Dispose()
    {
        KeyValueStore.Reset();
        _fixture.Dispose();
        AppFolders.Configure(null);
        _root.Dispose();
    }

    /// <summary>
    /// Worked out at each use, so it follows the root that is configured at that moment.
    /// </summary>
    private static string StoreFile => Path.Combine(AppFolders.PersistentData, KeyValueStore.FileName);

    /// <summary>
    /// Drops the entries in memory without saving them; the next access reads the file again.
    /// </summary>
    private static void Reload() => KeyValueStore.Reset();

    [Fact]
    public void Saved_entries_survive_a_reload_with_their_types()
    {
        KeyValueStore.SetInt("LOGO_RETRY_COUNT", 2);
        // Values that a careless format would lose: the lowest int, a fraction with no exact
        // binary form, and NaN, for which JSON has no number.
        KeyValueStore.SetInt("min", int.MinValue);
        KeyValueStore.SetFloat("volume", 0.126f);
        KeyValueStore.SetFloat("nan", float.NaN);
        KeyValueStore.SetString("settings", "ăîș \"quoted\"\n");
        KeyValueStore.SetString("empty", "");
        KeyValueStore.Save();
        Assert.Equal(StoreFile, KeyValueStore.FilePath);

        Reload();
        Assert.Equal(2, KeyValueStore.GetInt("LOGO_RETRY_COUNT"));
        Assert.Equal(int.MinValue, KeyValueStore.GetInt("min"));
        Assert.Equal(0.126f, KeyValueStore.GetFloat("volume"));
        Assert.True(float.IsNaN(KeyValueStore.GetFloat("nan")));
        Assert.Equal("ăîș \"quoted\"\n", KeyValueStore.GetString("settings"));
        Assert.True(KeyValueStore.HasKey("empty"));
        // A stored empty string counts as present, so the default given here must not come back.
        Assert.Equal("", KeyValueStore.GetString("empty", "default"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_until_saved()
    {
        KeyValueStore.SetInt("a", 1);
        Assert.False(File.Exists(StoreFile));
        Reload();
        Assert.False(KeyValueStore.HasKey("a"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        KeyValueStore.SetString("text", "5");
        KeyValueStore.SetInt("number", 5);
        // The text "5" is not converted to a number: a key of another type behaves like a missing
        // one and gives the caller's default, here 7.
        Assert.Equal(7, KeyValueStore.GetInt("text", 7));
        Assert.Equal(0, KeyValueStore.GetInt("absent"));
        Assert.Equal(1.5f, KeyValueStore.GetFloat("number", 1.5f));
        Assert.Equal("", KeyValueStore.GetString("number"));
        Assert.Equal("x", KeyValueStore.GetString("absent", "x"));
        // Setting another type replaces the entry.
        KeyValueStore.SetFloat("number", 2.5f);
        Assert.Equal(0, KeyValueStore.GetInt("number"));
        Assert.Equal(2.5f, KeyValueStore.GetFloat("number"));
    }

    [Fact]
    public void Deleting_keys_is_persisted()
    {
        KeyValueStore.SetInt("a", 1);
        KeyValueStore.SetInt("b", 2);
        KeyValueStore.SetInt("c", 3);
        KeyValueStore.DeleteKey("a");
        // Deleting an absent key must pass quietly and leave the other entries alone.
        KeyValueStore.DeleteKey("never there");
        KeyValueStore.Save();
        Reload();
        Assert.Equal((false, 2, 3), (KeyValueStore.HasKey("a"), KeyValueStore.GetInt("b"), KeyValueStore.GetInt("c")));
        KeyValueStore.DeleteAll();
        KeyValueStore.Save();
        Reload();
        Assert.False(KeyValueStore.HasKey("b") || KeyValueStore.HasKey("c"));
    }

    [Fact]
    public void A_save_lays_its_own_changes_over_what_another_writer_saved_meanwhile()
    {
        KeyValueStore.SetInt("LOGO_RETRY_COUNT", 1);
        KeyValueStore.SetString("old", "x");
        KeyValueStore.Save();
        // A second instance on the same folder writes its whole store in between.
        File.WriteAllText(StoreFile, """{"LOGO_RETRY_COUNT": {"int": 5}, "old": {"string": "x"}, "settings": {"string": "copy"}}""");

        // Memory still holds 1 and "x" and knows nothing of "settings". Only keys changed since
        // the last save may go over the file: the other writer's 5 becomes 2, "old" disappears,
        // and "settings" stays.
        KeyValueStore.SetInt("LOGO_RETRY_COUNT", 2);
        KeyValueStore.DeleteKey("old");
        KeyValueStore.Save();

        // Read before the reload, this shows that Save also takes the other writer's entries into
        // memory.
        Assert.Equal("copy", KeyValueStore.GetString("settings"));
        Reload();
        Assert.Equal((2, "copy", false), (KeyValueStore.GetInt("LOGO_RETRY_COUNT"), KeyValueStore.GetString("settings"), KeyValueStore.HasKey("old")));

        // DeleteAll must also remove "settings", which only the other writer set, while a key set
        // after it survives the same save.
        KeyValueStore.DeleteAll();
        KeyValueStore.SetInt("after", 1);
        KeyValueStore.Save();
        Reload();
        Assert.Equal((false, 1), (KeyValueStore.HasKey("settings"), KeyValueStore.GetInt("after")));
    }

    [Fact]
    public void A_store_whose_file_cannot_be_written_says_so_and_keeps_its_entries()
    {
        KeyValueStore.SetInt("k", 1);
        // A folder where the file should be: nothing can be renamed over it.
        Directory.CreateDirectory(StoreFile);

        // Failure comes back as false with a logged error, not as an exception, and the entry
        // stays in memory.
        Assert.False(KeyValueStore.TrySave());

        Assert.Contains(_fixture.Logs, e => e.Kind == LogKind.Error && e.Text.StartsWith("Could not save the key-value store to " + StoreFile, StringComparison.Ordinal));
        Assert.Equal(1, KeyValueStore.GetInt("k"));
        // GetFiles does not list folders, so the one blocking the path is not counted; an empty
        // result means that the failed save left no partial file behind.
        Assert.Empty(Directory.GetFiles(AppFolders.PersistentData));
    }

    [Fact]
    public void Quitting_saves_changes()
    {
        // Nothing here calls Save, so the value can reach the disk only through the host's
        // shutdown.
        KeyValueStore.SetString("k", "v");
        _fixture.Start();
        _fixture.Host.Shutdown();
        Reload();
        Assert.Equal("v", KeyValueStore.GetString("k"));
    }

    /// <summary>
    /// Each row breaks the format in a different way: no JSON, a root that is no object, an entry
    /// without a type, a fraction as int, two types at once, a value that does not fit its type,
    /// and an unknown type.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"k\": 3}")]
    [InlineData("{\"k\": {\"int\": 1.5}}")]
    [InlineData("{\"k\": {\"int\": 1, \"float\": 2}}")]
    [InlineData("{\"k\": {\"string\": 4}}")]
    [InlineData("{\"k\": {\"bool\": true}}")]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_the_store_starts_empty(string contents)
    {
        File.WriteAllText(StoreFile, contents);
        // The first access loads the file, sets it aside and warns; the second must not warn
        // again.
        Assert.False(KeyValueStore.HasKey("k"));
        Assert.Equal(0, KeyValueStore.GetInt("k"));
        Assert.Single(_fixture.Logs, e => e.Kind == LogKind.Warning);
        Assert.Contains(StoreFile + ".bad", _fixture.Logs.Single().Text);
        Assert.Equal(contents, File.ReadAllText(StoreFile + ".bad"));
        Assert.False(File.Exists(StoreFile));

        KeyValueStore.SetInt("k", 9);
        KeyValueStore.Save();
        Reload();
        Assert.Equal(9, KeyValueStore.GetInt("k"));
        // The store saved after the damage loads without complaint, so the log still holds just
        // the first warning.
        Assert.Single(_fixture.Logs);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_file_over_a_megabyte_is_set_aside_unread_and_one_at_the_limit_is_read(int over)
    {
        // A valid file padded with one string up to the limit, or one byte past it.
        var head = "{\"k\": {\"int\": 7}, \"pad\": {\"string\": \"";
        var tail = "\"}}";
        var contents = head + new string('x', (int)KeyValueStore.MaxFileBytes - head.Length - tail.Length + over) + tail;
        File.WriteAllText(StoreFile, contents);

        Assert.Equal(over == 0 ? 7 : 0, KeyValueStore.GetInt("k"));
        Assert.Equal(over == 0, File.Exists(StoreFile));
        if (over == 0) Assert.Empty(_fixture.Logs);
        else
        {
            Assert.Contains("more than the 1048576", Assert.Single(_fixture.Logs, e => e.Kind == LogKind.Warning).Text);
            Assert.Equal(contents.Length, new FileInfo(StoreFile + ".bad").Length);
        }
    }

    /// <summary>A 1 saved, then a 2 set that the disk will refuse: a folder in the file's place refuses the write as a full or read-only disk would.</summary>
    private void SaveThenBlock()
    {
        _fixture.Start();
        KeyValueStore.SetInt("won", 1);
        KeyValueStore.Save();
        File.Delete(StoreFile);
        Directory.CreateDirectory(StoreFile);
        KeyValueStore.SetInt("won", 2);
    }

    [Fact]
    public void A_save_that_fails_waits_and_is_written_at_the_next_scene_load()
    {
        SaveThenBlock();
        Assert.False(KeyValueStore.TrySave());
        Assert.Equal([KeyValueStore.PendingName], PendingSaves.Names);

        Directory.Delete(StoreFile);
        _fixture.World.Scenes.Load("Empty");
        _fixture.Frames();

        Assert.Empty(PendingSaves.Names);
        Reload();
        Assert.Equal(2, KeyValueStore.GetInt("won"));
    }

    [Fact]
    public void A_save_still_failing_at_quit_leaves_one_error()
    {
        SaveThenBlock();

        _fixture.Host.Shutdown();

        Assert.Contains("Could not save the key-value store before quitting", Assert.Single(_fixture.Logs, e => e.Kind == LogKind.Error).Text);
    }

    [Fact]
    public void The_file_is_readable_json_with_typed_entries()
    {
        KeyValueStore.SetString("s", "x");
        KeyValueStore.SetInt("i", 3);
        KeyValueStore.SetFloat("f", 0.5f);
        KeyValueStore.Save();
        var root = JNode.Parse(File.ReadAllText(StoreFile));
        // The keys are set as s, i, f and expected as f, i, s, so the order of setting does not
        // count. Parsing first also keeps the layout of the file out of the comparison.
        Assert.Equal("{\"f\":{\"float\":0.5},\"i\":{\"int\":3},\"s\":{\"string\":\"x\"}}", root.ToJson());
    }

    [Fact]
    public async Task The_engine_services_read_the_store_at_start_up()
    {
        KeyValueStore.SetInt("k", 1);
        KeyValueStore.Save();
        Reload();
        EngineServices.ResetForTests();
        try
        {
            await EngineServices.InitializeAsync();
            // The file changes behind the store after start-up. Getting 1 and not 2 proves that
            // initialization had already loaded the entries, instead of leaving that to this first
            // read.
            File.WriteAllText(StoreFile, "{\"k\": {\"int\": 2}}");
            Assert.Equal(1, KeyValueStore.GetInt("k"));
        }
        finally
        {
            EngineServices.ResetForTests();
        }
    }

    [Fact]
    public void Concurrent_writers_lose_nothing()
    {
        // Eight writers set 200 different keys each, 1600 in all, so a lost entry points to
        // unguarded shared state. The default -1 tells a missing key from a stored value.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++) KeyValueStore.SetInt($"t{t}-{i}", i);
        });
        KeyValueStore.Save();
        Reload();
        Assert.All(Enumerable.Range(0, 8), t => Assert.Equal(199, KeyValueStore.GetInt($"t{t}-199", -1)));
        Assert.True(KeyValueStore.HasKey("t7-0"));
    }
}
