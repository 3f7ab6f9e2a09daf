/*
 * Checks ProductConfig: the start-up report of undefined fields, its survival across scene loads,
 * the removal of temporary files at shutdown, and the cleaning of the updater suffix. Build starts
 * the fixture on a scene that holds one configuration, so the constructor does not start it.
 * Complete fills in all that the check looks at, and tests spoil single fields from there to see
 * exactly what is reported. One more test covers the cloning of a chapter's action list.
 */
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;

namespace ZelkUtils.Tests.Startup;

public sealed class ProductConfigTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The setup runs inside the scene callback, after the component is added but before the first
    /// scene is finished, so the start-up check sees the values it sets. The fixture must not have
    /// been started before.
    /// </summary>
    private ProductConfig Build(string objectName, Action<ProductConfig> setup)
    {
        ProductConfig? config = null;
        _f.World.Scenes.Register("First", _ =>
        {
            config = new SceneObject(objectName).AddComponent<ProductConfig>();
            setup(config);
        });
        _f.Start("First");
        return config!;
    }

    /// <summary>
    /// Leaves nothing for the check to report, so a warning in a test built on it comes from what
    /// that test changed.
    /// </summary>
    private static void Complete(ProductConfig c)
    {
        c.PRODUCT_NAME = "Invat";
        c.PACKAGE_NAME = "ro.example.invat";
        c.PRODUCT_ID = "P1";
        c.VERSION_STRING = "1.2.3";
        c.SAVEFILE_FOLDER_NAME = "Invat";
        c.SETTINGS_FILE_NAME = "settings";
        c.STREAMING_URL_BASE = "https://example.org/media/";
        c.DOWNLOAD_URL_BASE = "https://example.org/get/";
        c.CRASH_REPORTING_UUID = "uuid";
        c.UPDATER_PACKAGE_SUFFIX = "linux";
        var chapter = new CapitolList(1);
        chapter[0] = new InterfaceAction(ActionType.MOVIE, "cap1part1", ActionSubType.PART);
        c.chapters.Add(chapter);
    }

    [Fact]
    public void Complete_configuration_logs_its_version_and_is_kept_across_loads()
    {
        var config = Build("CONFIG", Complete);

        Assert.Contains("VERSION:1.2.3", _f.Texts(LogKind.Log));
        Assert.Empty(_f.Texts(LogKind.Warning));
        Assert.Same(config, ProductConfig.getInstance());

        _f.World.Scenes.Load("Empty");
        Assert.True(config.IsAlive());
        // The object has moved to the persistent scene, which is why loading "Empty" does not
        // destroy it.
        Assert.Same(_f.World.Persistent, config.SceneObject.Scene);
    }

    [Fact]
    public void A_temporary_movie_copy_left_by_a_scene_that_has_gone_is_removed_when_the_product_quits()
    {
        Build("CONFIG", Complete);
        var copy = ZelkUtils.Data.IO.IOUtility.WriteToTempFile(new byte[] { 1, 2, 3 }, ".mp4");
        // Leaving the scene must not delete the file; only the shutdown does. The check between
        // the two tells them apart.
        _f.World.Scenes.Load("Empty");
        _f.Frames();
        Assert.True(File.Exists(copy));

        _f.Host.Shutdown();

        Assert.False(File.Exists(copy));
    }

    [Fact]
    public void One_field_left_undefined_is_named_in_one_warning()
    {
        Build("CONFIG", c =>
        {
            Complete(c);
            // Changed after Complete, so this is the one field at fault and the warning must name
            // it alone.
            c.PACKAGE_NAME = ProductConfig.Undefined;
        });
        Assert.Equal(["The following are/is UNDEFINED: PACKAGE_NAME"], _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void Nothing_set_names_every_field_in_order_then_chapters()
    {
        Build("CONFIG", _ => { });
        // The names are joined with bare commas in a fixed order, with chapters last. The version
        // is still logged, showing its default value.
        Assert.Equal(
            ["The following are/is UNDEFINED: PRODUCT_NAME,PACKAGE_NAME,PRODUCT_ID,VERSION_STRING,SAVEFILE_FOLDER_NAME,SETTINGS_FILE_NAME,"
             + "STREAMING_URL_BASE,DOWNLOAD_URL_BASE,CRASH_REPORTING_UUID,UPDATER_PACKAGE_SUFFIX,chapters"],
            _f.Texts(LogKind.Warning));
        Assert.Contains("VERSION:UNDEFINED", _f.Texts(LogKind.Log));
    }

    [Fact]
    public void Missing_chapters_are_named()
    {
        Build("CONFIG", c =>
        {
            Complete(c);
            // A null list is reported just like the empty default list in the test above.
            c.chapters = null!;
        });
        Assert.Equal(["The following are/is UNDEFINED: chapters"], _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void Debug_configuration_is_not_checked()
    {
        // No field is filled in, so a normal configuration would warn here; the debug one is left
        // unchecked.
        var config = Build(ProductConfig.DebugObjectName, c => c._isDebugConfig = true);
        Assert.Empty(_f.Texts(LogKind.Warning));
        Assert.True(config.isDebugConfig);
    }

    /// <summary>
    /// The suffix is trimmed first, then null, blank text and the word "undefined" in any case all
    /// become null. The whole text has to match: " UnDeFiNeD " gives null while "undefined-x" is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(" UnDeFiNeD ", null)]
    [InlineData("  linux \t", "linux")]
    [InlineData("undefined-x", "undefined-x")]
    public void Update_package_suffix_is_cleaned(string? suffix, string? expected)
    {
        Assert.Equal(expected, ProductConfig.GetUpdatePackageSuffix(suffix));
    }

    [Fact]
    public void Update_package_suffix_of_the_configuration()
    {
        var config = Build("CONFIG", _ => { });
        // The field still has its undefined default, which counts as no suffix.
        Assert.Null(config.GetUpdatePackageSuffix());
        config.UPDATER_PACKAGE_SUFFIX = " win ";
        Assert.Equal("win", config.GetUpdatePackageSuffix());
    }

    [Fact]
    public void Chapter_clone_has_new_actions_with_the_same_values()
    {
        var chapter = new CapitolList(2);
        // Only the first of the two slots is filled. The clone must copy that action into a new
        // object and keep the empty slot as null without failing on it.
        chapter[0] = new InterfaceAction(ActionType.GAME, "cap1game1", ActionSubType.GAME_DIFICULTY);
        var copy = chapter.Clone();
        Assert.Equal(2, copy.Length);
        Assert.NotSame(chapter[0], copy[0]);
        Assert.Equal("cap1game1 - GAME - GAME_DIFICULTY", copy[0].ToString());
        Assert.Null(copy[1]);
    }
}
