/*
 * Runs the start-up scene in the Fixture's world and checks that the settings reach
 * SettingsFactory, the quality level and the sound layers. The constructor only registers the
 * scenes and listens for quality changes; the world starts in RunStartup, which steps frames until
 * VideoPlayer is active. Settings that start-up should find must therefore be stored with
 * StoreSettings before RunStartup is called.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Sound;

namespace ZelkUtils.Tests.Data;

public sealed class StartupWiringTests : IDisposable
{
    private const string FileName = SaveDataManager.FallbackSettingsFileName;

    private readonly Fixture _f = new();
    /// <summary>
    /// Records each level the event reports, so a test can tell a level that was set again from one
    /// left alone.
    /// </summary>
    private readonly List<int> _qualityChanges = new();

    public StartupWiringTests()
    {
        _f.World.Scenes.Register("Startup", _ => new SceneObject("GlobalInit").AddComponent<GlobalInit>());
        _f.World.Scenes.Register("VideoPlayer", _ => { });
        _f.World.Scenes.Register("PrivacyPolicy", _ => { });
        AppInfo.QualityLevelChanged += _qualityChanges.Add;
    }

    public void Dispose() => _f.Dispose();

    private void StoreSettings(string json)
    {
        // The world has not been started at this point, and File.WriteAllText does not create
        // missing folders.
        Directory.CreateDirectory(AppFolders.PersistentData);
        TestCipher.WriteFileCopy(FileName, TestCipher.Encrypt(json));
    }

    private void RunStartup()
    {
        _f.Start("Startup");
        Assert.True(_f.FramesUntilReal(() => _f.World.Scenes.ActiveSceneName == "VideoPlayer"));
    }

    private static float Layer(string name) => SoundManager.getInstance().getLayerByName(name)!.Volume;

    [Fact]
    public void Start_up_registers_the_settings_and_applies_quality_and_clamped_volumes()
    {
        StoreSettings("{\"VERSION\":\"11\", \"QUALITY\":\"0\", \"BACKGROUND_VOLUME\":\"1.5\", \"SFX_VOLUME\":\"0.3\", \"VOICE_VOLUME\":\"-2\"}");

        RunStartup();

        Assert.Same(SaveDataManager.instance, SettingsFactory.Settings);
        Assert.Equal(0, AppInfo.QualityLevel);
        Assert.Equal([0], _qualityChanges);
        // Volumes outside 0 to 1 are clamped on loading: 1.5 becomes 1 and -2 becomes 0, while 0.3
        // passes unchanged.
        Assert.Equal((1f, 0.3f, 0f), (Layer(SoundManager.BACKGROUND), Layer(SoundManager.SFX), Layer(SoundManager.VOICE)));
    }

    [Fact]
    public void The_first_scene_opened_again_keeps_the_registered_settings_and_opens_the_logo_again()
    {
        RunStartup();
        var registered = SettingsFactory.Settings;

        // Loading the scene again creates a second GlobalInit, which must neither replace the
        // registered settings nor throw.
        _f.World.Scenes.Load("Startup");
        Assert.True(_f.FramesUntilReal(() => _f.World.Scenes.ActiveSceneName == "VideoPlayer"));

        Assert.Same(registered, SettingsFactory.Settings);
        Assert.Empty(_f.Texts(LogKind.Exception));
    }

    [Fact]
    public void A_stored_quality_equal_to_the_current_one_is_not_set_again()
    {
        RunStartup();

        // Nothing was stored beforehand, so the default settings apply; their quality equals the
        // current level and raises no event.
        Assert.Empty(_qualityChanges);
        Assert.Equal(0.126f, Layer(SoundManager.BACKGROUND));
        Assert.True(File.Exists(TestCipher.FileCopyPath(FileName)));
    }

    [Fact]
    public void Settings_volume_changes_reach_their_layers_and_refused_ones_do_not()
    {
        RunStartup();
        var settings = SaveDataManager.getInstance();

        settings.sfxVolume = 0.2f;
        settings.voiceVolume = 0.9f;
        settings.backgroundVolume = 0f;
        // Unlike a stored value, an out-of-range assignment is refused rather than clamped, so the
        // layer keeps the 0 set just before.
        Assert.Throws<ArgumentException>(() => settings.backgroundVolume = 2f);
        settings.MovieVolume = 0.5f;

        Assert.Equal((0f, 0.2f, 0.9f), (Layer(SoundManager.BACKGROUND), Layer(SoundManager.SFX), Layer(SoundManager.VOICE)));
    }

    [Theory]
    [InlineData(true, "VideoPlayer")]
    [InlineData(false, "PrivacyPolicy")]
    public void The_privacy_policy_scene_opens_until_the_policy_is_accepted(bool accepted, string scene)
    {
        RunStartup();
        SaveDataManager.getInstance().AcceptedPrivacyPolicy = accepted;
        // Moves to the opposite scene first, so that reaching the expected one proves that
        // loadPrivacyPolicy opened it.
        _f.World.Scenes.Load("PrivacyPolicy" == scene ? "VideoPlayer" : "PrivacyPolicy");
        var init = new SceneObject("Init").AddComponent<GlobalInit>();
        // Start-up may already have logged a "Loading:" line, which would satisfy the last
        // assertion by itself.
        ZelkEngine.Console.Clear();

        init.loadPrivacyPolicy();
        _f.FramesUntil(() => _f.World.Scenes.ActiveSceneName == scene, 30);

        Assert.Equal(scene, _f.World.Scenes.ActiveSceneName);
        Assert.Contains("Loading:" + scene, _f.Texts(LogKind.Log));
    }

    [Fact]
    public void After_start_up_the_data_folder_holds_the_settings_the_store_and_a_general_log()
    {
        RunStartup();

        Assert.True(File.Exists(TestCipher.FileCopyPath(FileName)));
        Assert.True(File.Exists(KeyValueStore.FilePath));
        Assert.True(KeyValueStore.HasKey(FileName));
        Assert.Single(Directory.GetFiles(AppFolders.PersistentData, "GENERAL_*.log"));
    }
}
