/*
 * Tallies rendering calls without drawing and enforces their order. BeginFrame opens a frame,
 * views follow one after another without nesting, and EndFrame closes it; a call out of order
 * throws before any counter moves. Totals run over the device's life, except the per-frame draw
 * call count.
 */
namespace ZelkEngine;

/// <summary>Draws nothing and counts what it is asked to draw (headless host, tests, benchmarks).</summary>
public sealed class NullRenderDevice : IRenderDevice
{
    /// <summary>
    /// A view can be open only inside a frame, since EndFrame refuses an open view, so checks for
    /// drawing and clipping test _inView alone.
    /// </summary>
    private bool _inFrame, _inView;

    public int FrameCount { get; private set; }
    public int ViewCount { get; private set; }
    public int SpriteCount { get; private set; }
    public int LineCount { get; private set; }
    public int TextCount { get; private set; }

    /// <summary>Sprite, line and text calls of the last finished frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>
    /// Kept apart from DrawCallsLastFrame so that a read in mid-frame still gets the last finished
    /// total.
    /// </summary>
    private int _drawCallsThisFrame;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame inside a frame.");
        _inFrame = true;
        _drawCallsThisFrame = 0;
    }

    public void BeginView(in RenderView view)
    {
        if (!_inFrame || _inView) throw new InvalidOperationException("BeginView needs an open frame and no open view.");
        _inView = true;
        ViewCount++;
    }

    public void DrawSprite(in SpriteDrawCall draw)
    {
        // Must come first: it throws outside a view, leaving SpriteCount unchanged.
        CountCall();
        SpriteCount++;
    }

    public void DrawLine(in LineDrawCall draw)
    {
        CountCall();
        LineCount++;
    }

    public void DrawText(in TextDrawCall draw)
    {
        CountCall();
        TextCount++;
    }

    /// <summary>The clipping rectangle now in force, if any.</summary>
    public Rect? Clip { get; private set; }

    /// <summary>Clipping changes over the device's life.</summary>
    public int ClipCount { get; private set; }

    public void SetClip(Rect? screenRect)
    {
        if (!_inView) throw new InvalidOperationException("Clipping belongs inside a view.");
        Clip = screenRect;
        // Null counts too: setting a rectangle and then lifting it adds 2, while the reset in
        // EndView adds nothing.
        ClipCount++;
    }

    public void EndView()
    {
        Clip = null;
        if (!_inView) throw new InvalidOperationException("EndView without BeginView.");
        _inView = false;
    }

    public void EndFrame()
    {
        if (!_inFrame || _inView) throw new InvalidOperationException("EndFrame needs an open frame and no open view.");
        _inFrame = false;
        FrameCount++;
        // Spans all the frame's views: two sprites in one and a text in the next give 3.
        DrawCallsLastFrame = _drawCallsThisFrame;
    }

    private void CountCall()
    {
        if (!_inView) throw new InvalidOperationException("Draw calls belong inside a view.");
        _drawCallsThisFrame++;
    }
}
