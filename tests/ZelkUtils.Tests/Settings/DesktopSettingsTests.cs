/*
 * Checks that DesktopSettings repairs stored values, matches a window size to an offered one and
 * remembers the window mode. Each test starts a new Fixture and works on the SaveDataManager
 * singleton, whose values it sets before calling the static DesktopSettings methods.
 */
using ZelkEngine;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.UI;

namespace ZelkUtils.Tests.Settings;

/// <summary>Stored display and sound values brought into range at start-up.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly SaveDataManager _settings;

    public DesktopSettingsTests()
    {
        _f.Start();
        _settings = SaveDataManager.getInstance();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Values_out_of_range_are_brought_to_the_nearest_valid_one_with_one_warning_each_and_stored_so()
    {
        var largest = DesktopSettings.WindowSizes()[^1];
        // Four bad values go in under their raw keys, while sfxVolume is valid. Clamp must
        // therefore return 4 and leave the 0.5 alone.
        _settings.saveFile["BACKGROUND_VOLUME"] = 7f;
        _settings.saveFile["MOVIE_VOLUME"] = -2f;
        _settings.saveFile["QUALITY"] = 42;
        _settings.saveFile["RESOLUTION"] = "9000x6000";
        _settings.sfxVolume = 0.5f;
        // Warnings logged before this point are skipped later, so only those from Clamp are
        // counted.
        int before = _f.Texts(LogKind.Warning).Count();

        Assert.Equal(4, DesktopSettings.Clamp(_settings));

        Assert.Equal(1f, _settings.backgroundVolume);
        Assert.Equal(0f, _settings.MovieVolume);
        Assert.Equal(0.5f, _settings.sfxVolume);
        // An index that is too high, here 42, ends at the last quality level, not at the first.
        Assert.Equal(AppInfo.QualityNames.Count - 1, _settings.QualityLevel);
        Assert.Equal(new Resolution(largest.Width, largest.Height), _settings.resolution);
        var warnings = _f.Texts(LogKind.Warning).Skip(before).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("music volume 7", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("window size 9000 × 6000", StringComparison.Ordinal));

        // Once mended, a second start has nothing to say.
        Assert.Equal(0, DesktopSettings.Clamp(_settings));
        Assert.Equal(warnings.Count, _f.Texts(LogKind.Warning).Skip(before).Count());
    }

    /// <summary>
    /// The rows cover a size near an offered one, a size below them that goes to 1024 × 768, and an
    /// exact match that stays unchanged.
    /// </summary>
    [Theory]
    [InlineData(1300, 700, 1280, 720)]
    [InlineData(100, 100, 1024, 768)]
    [InlineData(1920, 1080, 1920, 1080)]
    public void A_size_is_matched_to_the_closest_the_display_offers(int w, int h, int nearW, int nearH) =>
        Assert.Equal(new Resolution(nearW, nearH, 0), DesktopSettings.Nearest(new Resolution(w, h)));

    [Fact]
    public void The_window_mode_follows_the_screen_until_a_choice_is_stored_and_then_is_kept_across_a_reopened_store()
    {
        Assert.Equal(Screen.FullScreen, DesktopSettings.FullScreen(_settings));
        // Stores the opposite of the current screen mode, since an equal value could not be told
        // from the fallback.
        DesktopSettings.SetFullScreen(_settings, !Screen.FullScreen);
        Assert.Equal(!Screen.FullScreen, _settings.isFullScreen);
        // Drops the singleton, so the next getInstance must read the choice back from the store;
        // _settings still refers to the old instance.
        SaveDataManager.ResetForTests();
        Assert.Equal(!Screen.FullScreen, DesktopSettings.FullScreen(SaveDataManager.getInstance()));
        Assert.DoesNotContain(_f.Texts(LogKind.Warning), t => t.Contains("Custom flag", StringComparison.Ordinal));
    }
}
