/*
 * Checks the one-slot static mailbox that hands a movie request on: Create fills the slot and
 * returns the record, Exists looks without taking, and Consume takes the record and empties the
 * slot. The tests share that static slot, so the constructor drains it before a test body runs.
 * The last theory stands apart and pins numbers behind the video enumerations.
 */
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Video;

public sealed class MovieConfigTests
{
    /// <summary>
    /// xUnit builds a new instance per test case, so a record left behind, as the defaults test
    /// does, is gone before the next case starts.
    /// </summary>
    public MovieConfigTests() => MovieConfig.Consume();

    [Fact]
    public void Second_record_replaces_an_unconsumed_first()
    {
        MovieConfig.Create("first.mp4");
        var second = MovieConfig.Create("second.mp4", "Interface");
        Assert.True(MovieConfig.Exists());
        // A single Consume empties the slot, which shows that first.mp4 was dropped, not queued.
        Assert.Same(second, MovieConfig.Consume());
        Assert.False(MovieConfig.Exists());
    }

    [Fact]
    public void Consuming_an_empty_mailbox_gives_nothing()
    {
        Assert.Null(MovieConfig.Consume());
        Assert.Null(MovieConfig.Consume());
        Assert.False(MovieConfig.Exists());
    }

    [Fact]
    public void Record_with_only_the_movie_has_the_defaults()
    {
        var c = MovieConfig.Create("c1i2.mp4");
        Assert.Equal(("c1i2.mp4", null, null), (c.targetMovie, c.targetScene, c.prevScene));
        Assert.True(c.skipable);
        Assert.False(c.useLoadingScreen || c.showControlUI || c.showRestartAndContinue || c.useActionListForNavigation || c.hideBackButton);
        Assert.Equal(MovieType.NORMAL, c.type);
    }

    [Fact]
    public void Arguments_land_in_their_fields()
    {
        // Neighbouring flags get opposite values, so two adjacent ones stored the wrong way round
        // would fail the comparison.
        var c = MovieConfig.Create("m.mp4", "T", "P", skipable: false, useLoadingScreen: true, showControlUI: false,
            showRestartAndContinue: true, useActionListForNavigation: false, type: MovieType.STREAMING_ASSETS, hideBackButton: true);
        Assert.Equal(("T", "P", false, true, false, true, false, MovieType.STREAMING_ASSETS, true),
            (c.targetScene, c.prevScene, c.skipable, c.useLoadingScreen, c.showControlUI, c.showRestartAndContinue, c.useActionListForNavigation, c.type, c.hideBackButton));
    }

    // The settings store keeps these numbers, so they must not move.
    [Theory]
    [InlineData(MovieType.FORCED_TEMP_FILE, 2)]
    [InlineData(MobileVideoPlaybackMode.FROM_FILE_SYSTEM, 1)]
    [InlineData(AndroidVideoAPI.MEDIA_PLAYER, 1)]
    [InlineData(WindowsVideoAPI.FORCE_MF_HW, 3)]
    [InlineData(WindowsVideoAPI.FORCE_DIRECTSHOW_HW, 1)]
    public void Stored_numbers_of_the_enumerations(Enum value, int number)
    {
        Assert.Equal(number, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
