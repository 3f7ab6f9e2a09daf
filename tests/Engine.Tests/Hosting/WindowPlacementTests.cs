using Engine.Tests.Data;
using ZelkEngine;

namespace Engine.Tests.Hosting;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1728, 972)]
    [InlineData(1366, 768, 1228, 690)]
    [InlineData(2560, 1600, 2304, 1296)]
    [InlineData(1080, 1920, 972, 546)]
    [InlineData(300, 200, 320, 180)]
    public void A_new_window_is_the_largest_16_by_9_that_fits_the_display(int dw, int dh, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.LargestFitting(dw, dh));
        var g = WindowPlacement.Initial(100, 50, dw, dh, null);
        Assert.Equal((w, h), (g.Width, g.Height));
        Assert.Equal((100 + (dw - w) / 2, 50 + (dh - h) / 2), (g.X, g.Y));
    }

    public static TheoryData<WindowGeometry, bool> Saved => new()
    {
        { new WindowGeometry(10, 20, 1280, 720), true },
        { new WindowGeometry(0, 0, 1920, 1080), true },
        { new WindowGeometry(1000, 500, 1280, 720), false },
        { new WindowGeometry(-10, 20, 1280, 720), false },
        { new WindowGeometry(10, 20, 2560, 1440), false },
        { new WindowGeometry(10, 20, 100, 100), false },
    };

    [Theory]
    [MemberData(nameof(Saved))]
    public void The_last_geometry_is_kept_only_while_it_lies_wholly_on_the_display(WindowGeometry saved, bool kept)
    {
        var g = WindowPlacement.Initial(0, 0, 1920, 1080, saved);
        Assert.Equal(kept ? saved : new WindowGeometry(96, 54, 1728, 972), g);
    }

    [Fact]
    public void The_geometry_is_kept_across_starts_and_a_damaged_value_is_forgotten()
    {
        using var fixture = new Fixture();
        using var root = new TempFolder();
        AppFolders.Configure(root.Path);
        KeyValueStore.Reset();
        try
        {
            WindowPlacement.Save(new WindowGeometry(-5, 7, 1600, 900));
            KeyValueStore.Reset();
            Assert.Equal(new WindowGeometry(-5, 7, 1600, 900), WindowPlacement.Load());
            KeyValueStore.SetString("window.geometry", "12 x 3 4");
            Assert.Null(WindowPlacement.Load());
        }
        finally
        {
            KeyValueStore.Reset();
            AppFolders.Configure(null);
        }
    }
}
