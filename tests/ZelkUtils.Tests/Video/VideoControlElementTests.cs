/*
 * Moves a control bar between its visible and hidden positions and samples it at set times on the
 * fixture's host. Show and Hide are given the time of the full trip, so a move that starts part of
 * the way takes a proportional share. killCurrent ends a running move, and with true it also lands
 * on the target.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Video;

public sealed class VideoControlElementTests : IDisposable
{
    private readonly Fixture _f = new();

    public VideoControlElementTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private static VideoControlElement Element(bool anchored)
    {
        var o = new SceneObject("Bar");
        if (anchored) o.AddComponent<RectTransform>();
        var e = o.AddComponent<VideoControlElement>();
        e.visiblePosition = new Vector3(0, 100, 0);
        e.hiddenPosition = new Vector3(0, -100, 0);
        return e;
    }

    /// <summary>
    /// A bar with a RectTransform moves by its two-component AnchoredPosition, one without by
    /// LocalPosition.
    /// </summary>
    private static Vector3 Position(VideoControlElement e) =>
        e.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.AnchoredPosition, 0) : e.Transform.LocalPosition;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hiding_from_the_visible_position_takes_the_whole_trips_time_at_a_steady_pace(bool anchored)
    {
        var e = Element(anchored);
        e.Show(2f);
        e.killCurrent(true);
        Assert.Equal(e.visiblePosition, Position(e));
        e.Hide(2f);
        Assert.False(e.showing);
        _f.Host.RunSeconds(1);
        // The trip is 200 units in 2 s, so y is near 0 after 1 s; 5 units allow for frame steps.
        Assert.InRange(Position(e).Y, -5f, 5f);
        _f.Host.RunSeconds(1.1);
        Assert.Equal(e.hiddenPosition, Position(e));
        Assert.Null(e.CurrentMove);
    }

    [Fact]
    public void Showing_half_way_stops_the_hiding_and_takes_half_the_time()
    {
        var e = Element(false);
        e.Transform.LocalPosition = e.visiblePosition;
        e.Hide(2f);
        _f.Host.RunSeconds(1);
        // 100 of 200 units remain, so the way back needs 1 s; a full 2 s would still be running at
        // the check.
        e.Show(2f);
        Assert.True(e.showing);
        _f.Host.RunSeconds(1.05);
        Assert.Equal(e.visiblePosition, Position(e));
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_target()
    {
        var e = Element(false);
        e.Transform.LocalPosition = e.visiblePosition;
        e.Hide(2f);
        e.killCurrent(true);
        Assert.Equal(e.hiddenPosition, Position(e));
        e.killCurrent(false);
    }
}
