/*
 * Checks that ActualFontSize reports the size a Label's best fit settles on, cut to a whole
 * number, and follows a later text change. Label and reader share one object under a canvas. The
 * reading is refreshed as frames run, so the test advances one frame before comparing.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Tests.Visual;

public sealed class ActualFontSizeTests : IDisposable
{
    private readonly Fixture _f = new();

    public ActualFontSizeTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_size_chosen_by_best_fit_is_read_every_frame()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var labelObj = new SceneObject("Title", canvasObj.Transform);
        labelObj.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 60);
        var label = labelObj.AddComponent<Label>();
        // 30 lies inside the 8 to 120 range, so readings above it for short text and below it for
        // long text can't be this nominal size.
        label.FontSize = 30;
        label.FontSizeMin = 8;
        label.FontSizeMax = 120;
        // Without wrapping, long text has to shrink to fit the 400 width.
        label.EnableWordWrapping = false;
        label.EnableAutoSizing = true;
        label.Text = "Bravo";
        var reader = labelObj.AddComponent<ActualFontSize>();

        _f.Frames(1);
        Assert.Equal((int)label.FontSizeUsed, reader.FontSize);
        Assert.True(reader.FontSize > 30, reader.FontSize.ToString());

        label.Text = "Felicitări pentru un răspuns foarte bun";
        _f.Frames(1);
        Assert.Equal((int)label.FontSizeUsed, reader.FontSize);
        Assert.True(reader.FontSize < 30, reader.FontSize.ToString());
    }
}
