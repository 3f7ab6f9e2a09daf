/*
 * Checks the settings manager against what really reaches the disk: initial values, upgrades of
 * older files, range checks, events and custom values. Fresh stands for a program start; it drops
 * the static manager and the cached key-value store, so the new manager has to load from the
 * stored copies. Stored decrypts the file copy for comparison, and StoreOldFile plants a prepared
 * file, which must happen before Fresh. Change events from the managers made by Fresh end up in
 * one shared list.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Data;

public sealed class SaveDataManagerTests : IDisposable
{
    /// <summary>
    /// No product configuration exists in these tests, so the manager falls back to this name, as
    /// the warning in the first-start test confirms.
    /// </summary>
    private const string FileName = SaveDataManager.FallbackSettingsFileName;

    private readonly Fixture _f = new();
    private readonly List<SettingsType> _changes = new();

    public SaveDataManagerTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Both resets come before getInstance, because a kept manager or store would answer from
    /// memory and hide what was saved. The handler is attached after loading, so the list holds
    /// changes made from then on. A second call keeps adding to the same list.
    /// </summary>
    private SaveDataManager Fresh()
    {
        SaveDataManager.ResetForTests();
        KeyValueStore.Reset();
        var m = SaveDataManager.getInstance();
        m.SettingsChanged += _changes.Add;
        return m;
    }

    /// <summary>
    /// Reads and decrypts the file anew at each access, so a text taken before an action can be
    /// compared with one taken after it.
    /// </summary>
    private static string Stored => TestCipher.ReadFileCopy(FileName);

    /// <summary>Leaves a settings file written by an older version in both layers.</summary>
    private static void StoreOldFile(string json)
    {
        // Both layers get the same text, so the result does not depend on which one the manager
        // reads first.
        TestCipher.WriteFileCopy(FileName, TestCipher.Encrypt(json));
        TestCipher.WriteStoreCopy(FileName, TestCipher.Encrypt(json));
    }

    /// <summary>
    /// The exact text fixes key order and value format: numbers and flags are stored as strings,
    /// the Android API as a number and the Windows API by name. A change to either form would
    /// affect files already saved.
    /// </summary>
    [Fact]
    public void First_start_writes_the_initial_values_in_order()
    {
        var m = Fresh();

        Assert.Same(m, SaveDataManager.instance);
        Assert.Equal(
            "{\"RESOLUTION\":\"1920x1080\", \"BACKGROUND_VOLUME\":\"0.126\", \"SFX_VOLUME\":\"0.7\", \"VOICE_VOLUME\":\"1\", "
            + "\"MOVIE_VOLUME\":\"1\", \"QUALITY\":\"2\", \"PLAYED_INTRO\":\"false\", \"GGS_ASK_STATE\":\"true\", \"GGS_AUTO_LOGIN\":\"true\", "
            + "\"VERSION\":\"11\", \"PROMPT_FOR_UPDATE\":\"true\", \"ACCEPTED_PRIVACY_POLICY\":\"false\", \"OFFLINE_VIDEO\":\"false\", "
            + "\"MOBILE_VIDEO_LOAD_MODE\":\"0\", \"ANDROID_VIDEO_API\":\"0\", \"WINDOWS_VIDEO_API\":\"FORCE_MF_HW\"}",
            Stored);
        Assert.Equal(Stored, TestCipher.ReadStoreCopy(FileName));
        Assert.Equal((0.126f, WindowsVideoAPI.FORCE_MF_HW, new Resolution(1920, 1080)), (m.backgroundVolume, m.WindowsVideoAPI, m.resolution));
        Assert.True(m.isFullScreen);
        Assert.Equal("Înaltă", m.QualityLevelName);
        Assert.Contains("No product configuration; the settings file is named \"settings\".", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void Stored_changes_survive_a_restart()
    {
        var m = Fresh();
        m.sfxVolume = 0.25f;
        m.playedIntro = true;
        m.resolution = new Resolution(1280, 720);
        m.WindowsVideoAPI = WindowsVideoAPI.FORCE_DIRECTSHOW_HW;
        m.MobileVideoLoadMode = MobileVideoPlaybackMode.FROM_FILE_SYSTEM;
        // Full screen is not part of the stored JSON, so this change is lost and the restarted
        // manager reports true again.
        m.isFullScreen = false;

        var again = Fresh();

        Assert.Equal((0.25f, true, new Resolution(1280, 720), WindowsVideoAPI.FORCE_DIRECTSHOW_HW, MobileVideoPlaybackMode.FROM_FILE_SYSTEM),
            (again.sfxVolume, again.playedIntro, again.resolution, again.WindowsVideoAPI, again.MobileVideoLoadMode));
        Assert.True(again.isFullScreen);
        Assert.Contains("\"WINDOWS_VIDEO_API\":\"FORCE_DIRECTSHOW_HW\"", Stored);
        Assert.Contains("\"RESOLUTION\":\"1280x720\"", Stored);
    }

    [Fact]
    public void Each_stored_change_writes_the_file_then_raises_one_event()
    {
        var m = Fresh();
        string? storedWhenRaised = null;
        // This handler reads the file while the event is being raised, which proves that the write
        // comes first. A listener may therefore rely on the stored value.
        m.SettingsChanged += _ => storedWhenRaised = Stored;

        m.voiceVolume = 0.5f;

        Assert.Equal([SettingsType.VOICE_VOLUME], _changes);
        Assert.Contains("\"VOICE_VOLUME\":\"0.5\"", storedWhenRaised);
        // Removes the handlers, so the next change is saved but no longer recorded and the list
        // stays at one entry. The last line starts a new manager to show that the value did reach
        // the disk.
        m.resetSettingsChangedEvent();
        m.AcceptedPrivacyPolicy = true;
        Assert.Single(_changes);
        Assert.True(Fresh().AcceptedPrivacyPolicy);
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.5f)]
    public void Out_of_range_volumes_are_refused_and_nothing_changes(float value)
    {
        var m = Fresh();
        var before = Stored;
        // The four volumes share one rule, so each setter is tried with the same bad value. The
        // stored text, the event list and the value in memory must all stay as they were.
        Action[] setters = [() => m.backgroundVolume = value, () => m.sfxVolume = value, () => m.voiceVolume = value, () => m.MovieVolume = value];

        foreach (var set in setters)
            Assert.Equal("Invalid value, must be between 0f and 1f!", Assert.Throws<ArgumentException>(set).Message);

        Assert.Equal(before, Stored);
        Assert.Empty(_changes);
        Assert.Equal(0.126f, m.backgroundVolume);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Volumes_at_the_ends_of_the_range_are_accepted(float value)
    {
        var m = Fresh();
        m.backgroundVolume = value;
        // The restart proves the end value was stored, and the list still holds just the one event
        // from the setter.
        Assert.Equal(value, Fresh().backgroundVolume);
        Assert.Equal([SettingsType.BACKGROUND_VOLUME], _changes);
    }

    /// <summary>
    /// The engine has the levels 0 to 3. The 4 in the message is their count and is itself refused;
    /// the earlier level 2 stays in force.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Quality_outside_the_engine_levels_is_refused(int level)
    {
        var m = Fresh();
        Assert.Equal("Invalid value, must be between 0 and 4!", Assert.Throws<ArgumentException>(() => m.QualityLevel = level).Message);
        Assert.Equal(2, m.QualityLevel);
    }

    /// <summary>
    /// Level 3 is the highest index below the count of 4.
    /// </summary>
    [Fact]
    public void The_last_quality_level_is_accepted()
    {
        var m = Fresh();
        m.QualityLevel = 3;
        Assert.Equal("Foarte înaltă", m.QualityLevelName);
        Assert.Equal([SettingsType.QUALITY], _changes);
    }

    [Fact]
    public void Android_video_api_set_to_its_current_value_does_nothing()
    {
        var m = Fresh();
        // Clears the messages of the first start, so that a flush found in the log could only come
        // from the setter below.
        ZelkEngine.Console.Clear();
        // EXO_PLAYER is the initial value, stored as 0, so this assignment must neither write nor
        // raise an event.
        m.AndroidVideoAPI = AndroidVideoAPI.EXO_PLAYER;
        Assert.Empty(_changes);
        Assert.DoesNotContain("Flushing save file settings", _f.Texts(LogKind.Log));

        m.AndroidVideoAPI = AndroidVideoAPI.MEDIA_PLAYER;
        Assert.Equal([SettingsType.ANDROID_VIDEO_API], _changes);
    }

    [Fact]
    public void Missing_video_api_keys_read_as_their_defaults()
    {
        // Version 11 is the current one, so no upgrade step fills in the missing keys and the
        // getters have to cope alone. A missing volume reads as 0, not as the 0.7 written at a
        // first start.
        StoreOldFile("{\"VERSION\":\"11\"}");
        var m = Fresh();
        Assert.Equal((AndroidVideoAPI.EXO_PLAYER, WindowsVideoAPI.FORCE_MF_HW, 0f, false), (m.AndroidVideoAPI, m.WindowsVideoAPI, m.sfxVolume, m.playedIntro));
    }

    /// <summary>
    /// One text has * where the resolution needs x, the other names an unknown video API. Loading
    /// accepts both; the error comes only when the value is read.
    /// </summary>
    [Theory]
    [InlineData("{\"VERSION\":\"11\", \"RESOLUTION\":\"1024*768\"}")]
    [InlineData("{\"VERSION\":\"11\", \"WINDOWS_VIDEO_API\":\"FORCE_VLC\"}")]
    public void Stored_text_in_a_wrong_form_makes_its_getter_fail(string json)
    {
        StoreOldFile(json);
        var m = Fresh();
        // Picks the getter that matches the damaged key. The cast to object gives the two branches
        // a common type.
        Assert.Throws<FormatException>(() => json.Contains("RESOLUTION") ? m.resolution : (object)m.WindowsVideoAPI);
    }

    /// <summary>
    /// Starting from 5, the values for offline video and the two GGS keys survive, while the later
    /// steps overwrite the privacy consent with false and the update prompt with true. Overwritten
    /// keys keep their place in the text and the new load mode is added at the end.
    /// </summary>
    [Fact]
    public void Version_five_gets_the_later_steps_and_keeps_the_earlier_values()
    {
        StoreOldFile("{\"VERSION\":\"5\", \"OFFLINE_VIDEO\":\"true\", \"GGS_ASK_STATE\":\"false\", \"GGS_AUTO_LOGIN\":\"false\", \"ACCEPTED_PRIVACY_POLICY\":\"true\", \"PROMPT_FOR_UPDATE\":\"false\"}");

        Fresh();

        Assert.Equal("{\"VERSION\":\"11\", \"OFFLINE_VIDEO\":\"true\", \"GGS_ASK_STATE\":\"false\", \"GGS_AUTO_LOGIN\":\"false\", "
            + "\"ACCEPTED_PRIVACY_POLICY\":\"false\", \"PROMPT_FOR_UPDATE\":\"true\", \"MOBILE_VIDEO_LOAD_MODE\":\"0\"}", Stored);
        Assert.Contains("Performed SaveFileUpdate", _f.Texts(LogKind.Log));
        Assert.Empty(_changes);
    }

    [Fact]
    public void Version_ten_carries_the_old_playback_mode_key_over()
    {
        // The new key already holds 0, so the result 1 shows that the old key's value wins over
        // it. The old key stays in the file.
        StoreOldFile("{\"VERSION\":\"10\", \"MOBILE_VIDEO_PLAYBACK_MODE\":\"1\", \"MOBILE_VIDEO_LOAD_MODE\":\"0\"}");

        var m = Fresh();

        Assert.Equal(MobileVideoPlaybackMode.FROM_FILE_SYSTEM, m.MobileVideoLoadMode);
        Assert.Equal("{\"VERSION\":\"11\", \"MOBILE_VIDEO_PLAYBACK_MODE\":\"1\", \"MOBILE_VIDEO_LOAD_MODE\":\"1\"}", Stored);
    }

    /// <summary>
    /// With no version stored, all upgrade steps apply, yet the volume of 0.3 is untouched. VERSION
    /// comes last because it is a new key here, while in the other upgrades it keeps its first
    /// place.
    /// </summary>
    [Fact]
    public void A_file_without_version_runs_every_step()
    {
        StoreOldFile("{\"SFX_VOLUME\":\"0.3\"}");

        var m = Fresh();

        Assert.Equal("{\"SFX_VOLUME\":\"0.3\", \"OFFLINE_VIDEO\":\"false\", \"GGS_ASK_STATE\":\"true\", \"GGS_AUTO_LOGIN\":\"true\", "
            + "\"PROMPT_FOR_UPDATE\":\"true\", \"ACCEPTED_PRIVACY_POLICY\":\"false\", \"MOBILE_VIDEO_LOAD_MODE\":\"0\", \"VERSION\":\"11\"}", Stored);
        Assert.Equal(0.3f, m.sfxVolume);
    }

    [Fact]
    public void A_current_file_is_not_upgraded()
    {
        Fresh();
        // The first start leaves a current file behind; clearing the log limits the check to the
        // second start, which loads that file.
        ZelkEngine.Console.Clear();
        Fresh();
        Assert.DoesNotContain("Performed SaveFileUpdate", _f.Texts(LogKind.Log));
    }

    /// <summary>
    /// Custom values share the file with the settings, so a name such as VERSION would overwrite
    /// one of them. Number text is refused with its own message, negative numbers included.
    /// </summary>
    [Theory]
    [InlineData("VERSION", "Invalid custom flag name, cannot be the same as a flag name defined in SettingsType!")]
    [InlineData("SFX_VOLUME", "Invalid custom flag name, cannot be the same as a flag name defined in SettingsType!")]
    [InlineData("42", "Custom flag name cannot be number.")]
    [InlineData("-7", "Custom flag name cannot be number.")]
    public void Custom_names_of_settings_or_numbers_are_refused(string name, string message)
    {
        var m = Fresh();
        var before = Stored;
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => m.SetCustom(name, 1)).Message);
        Assert.Equal(before, Stored);
    }

    /// <summary>
    /// The type must match exactly: 1.0 is a double and not a float, and long is not accepted in
    /// place of int.
    /// </summary>
    [Fact]
    public void Custom_values_of_other_types_are_refused_both_ways()
    {
        var m = Fresh();
        const string message = "Invalid type for custom flag, it can be string, int, bool or float!";
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => m.SetCustom("D", 1.0)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => m.GetCustom<long>("D", out _)).Message);
    }

    [Fact]
    public void Custom_values_are_written_at_once_without_an_event_and_read_back_typed()
    {
        var m = Fresh();
        m.SetCustom("stars", 3);
        m.SetCustom("name", "Ana");
        m.SetCustom("done", true);
        m.SetCustom("ratio", 0.5f);

        // No explicit save is made after the four calls, so reading the values through a new
        // manager proves that each call wrote to disk.
        var again = Fresh();

        Assert.Empty(_changes);
        Assert.True(again.GetCustom<int>("stars", out var stars));
        Assert.True(again.GetCustom<string>("name", out var name));
        Assert.True(again.GetCustom<bool>("done", out var done));
        Assert.True(again.GetCustom<float>("ratio", out var ratio));
        Assert.Equal((3, "Ana", true, 0.5f), (stars, name, done, ratio));
    }

    /// <summary>
    /// A missing flag is no error: the return value tells it apart from a stored 0, which would
    /// come with true.
    /// </summary>
    [Fact]
    public void A_custom_value_never_stored_reads_as_false_and_empty_with_a_warning()
    {
        var m = Fresh();
        Assert.False(m.GetCustom<int>("never", out var value));
        Assert.Equal(0, value);
        Assert.Contains("Custom flag was not defined, returning null/0/false", _f.Texts(LogKind.Warning));
    }

    /// <summary>
    /// The second call passes the very same manager and still fails, so registration is not
    /// repeatable even without a change.
    /// </summary>
    [Fact]
    public void The_settings_are_registered_once()
    {
        SettingsFactory.SetSettingsReference(Fresh());
        Assert.Same(SaveDataManager.instance, SettingsFactory.Settings);
        Assert.Equal("Settings reference already set!",
            Assert.Throws<InvalidOperationException>(() => SettingsFactory.SetSettingsReference(SaveDataManager.getInstance())).Message);
    }

    [Fact]
    public void Unwritable_copies_leave_the_settings_working_in_memory()
    {
        // Folders standing at both file paths make the writes fail. The store's file has to be
        // deleted first, because a folder cannot be created where a file exists, and the reset
        // drops what the store had in memory.
        Directory.CreateDirectory(TestCipher.FileCopyPath(FileName));
        File.Delete(KeyValueStore.FilePath);
        KeyValueStore.Reset();
        Directory.CreateDirectory(KeyValueStore.FilePath);

        var m = Fresh();
        m.sfxVolume = 0.4f;

        // A failed write costs only persistence: the new value is readable, its event is raised,
        // and the failure appears as a warning.
        Assert.Equal(0.4f, m.sfxVolume);
        Assert.Equal([SettingsType.SFX_VOLUME], _changes);
        Assert.Contains(_f.Texts(LogKind.Warning), w => w.StartsWith("Failed to write data: settings - {", StringComparison.Ordinal));
    }

    /// <summary>
    /// The refresh rate is expected as 0, so this value equals another resolution only if that one
    /// also leaves the rate at 0.
    /// </summary>
    [Fact]
    public void Actual_resolution_is_the_screen_without_refresh_rate()
    {
        Assert.Equal(new Resolution(Screen.Width, Screen.Height, 0), Fresh().getActualCurrentResolution());
    }
}
