/*
 * Runs the render system against a software device that can keep its frame, and checks partial
 * redraws pixel by pixel. The constructor puts one such device, _kept, into the render system of a
 * started world, and each test then changes sprites or the camera and steps frames. After a frame
 * that was drawn, DrawnWhole replays the same record on a fresh device that keeps nothing, and the
 * two pixel arrays must be equal. Equal pixels alone would also come from redrawing everything, so
 * the tests read Written and Straight as well to see how the frame was made.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Rendering;

/// <summary>A device that keeps its frame is redrawn only where sprites changed, and ends with the same pixels as a whole redraw.</summary>
public sealed class DamagedFrameTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly RenderSystem _render;
    private readonly PixelDevice _kept = new(keeps: true);

    public DamagedFrameTests()
    {
        _f.Start();
        // The 160 * 90 totals in the tests rest on this size, which is also small enough to
        // compare pixel by pixel.
        Screen.SetResolution(160, 90, false);
        _f.Frames();
        _render = _f.World.GetSystem<RenderSystem>()!;
        _render.Device = _kept;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Paints each sprite's screen rectangle in its colour, within the view, clip and frame region. Like a window, it
    /// draws kept frames into a copy it keeps and shows, and frames not kept straight onto a screen that holds nothing
    /// certain (filled with a colour no scene draws), leaving the kept copy as it was.
    /// </summary>
    private sealed class PixelDevice(bool keeps) : IRenderDevice
    {
        private RenderView _view;
        /// <summary>
        /// Null means no limit. It is only read in SetClip, which BeginView calls, so a region set
        /// later in a view does nothing until the next clip.
        /// </summary>
        private Rect? _region;
        private Rect _scissor;
        private uint[] _keptCopy = [];
        /// <summary>
        /// _keepNext is the wish for coming frames, and BeginFrame turns it into _keeping, which
        /// holds until EndFrame. _keptValid says whether the last ended frame is the one in
        /// _keptCopy.
        /// </summary>
        private bool _keptValid, _keepNext = true, _keeping;

        public uint[] Pixels { get; private set; } = [];
        public int Width { get; private set; }
        /// <summary>
        /// Counts writes in the current frame, not distinct pixels: one painted by the view's clear
        /// and then by two sprites counts three times.
        /// </summary>
        public int Written { get; private set; }
        /// <summary>
        /// Unlike Written this is never reset, so tests compare its value between frames.
        /// </summary>
        public int Straight { get; private set; }
        /// <summary>
        /// False until a kept frame has ended, and again after a frame drawn straight or a new
        /// buffer size, since the copy then no longer matches what was last shown.
        /// </summary>
        public bool KeepsFrame => keeps && _keptValid;

        public void KeepFrame(bool keep) => _keepNext = keep;

        public void BeginFrame(int screenWidth, int screenHeight) => BeginFrame(screenWidth, screenHeight, true);

        public void BeginFrame(int screenWidth, int screenHeight, bool clear)
        {
            Written = 0;
            _keeping = keeps && _keepNext;
            // New buffers hold nothing drawn, so the kept copy stops being valid along with the
            // swap.
            if (Pixels.Length != screenWidth * screenHeight)
                (Pixels, _keptCopy, Width, _keptValid) = (new uint[screenWidth * screenHeight], new uint[screenWidth * screenHeight], screenWidth, false);
            // Starting from the copy is what lets a partial frame work: pixels outside the region
            // stay as the last kept frame left them.
            if (_keeping) Array.Copy(_keptCopy, Pixels, Pixels.Length);
            else
            {
                Array.Fill(Pixels, 0xff00ff00u);
                Straight++;
            }
            // This bypasses Fill, so a frame clear does not show up in Written.
            if (clear) Array.Fill(Pixels, 0xff000000u);
        }

        public void SetFrameRegion(Rect? region) => _region = region;

        public void BeginView(in RenderView view)
        {
            _view = view;
            // Must follow the new _view and precede the clear below, which fills _scissor: the
            // clear is thereby held to the frame region too.
            SetClip(null);
            if (view.ClearColor is { } c) Fill(_scissor, Pack(c));
        }

        public void SetClip(Rect? screenRect)
        {
            // Each call starts again from the view's rectangle, so a clip replaces the one before
            // it instead of nesting in it, and null lifts it.
            var s = screenRect is { } r ? Cut(_view.PixelRect, r) : _view.PixelRect;
            _scissor = _region is { } g ? Cut(s, g) : s;
        }

        public void DrawSprite(in SpriteDrawCall draw)
        {
            // Two opposite corners describe the sprite only while it is not turned, which holds
            // for each Block. Min and Max put them in order whichever way the pixel y axis runs.
            var q = draw.Corners;
            var a = _view.WorldToPixel(q.BottomLeft);
            var b = _view.WorldToPixel(q.TopRight);
            Fill(Cut(Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), _scissor), Pack(draw.Color));
        }

        public void DrawLine(in LineDrawCall draw) { }
        public void DrawText(in TextDrawCall draw) { }
        public void EndView() { }

        public void EndFrame()
        {
            // A straight frame leaves the copy untouched but marks it invalid on the next line, so
            // KeepsFrame turns false until another frame is kept.
            if (_keeping) Array.Copy(Pixels, _keptCopy, Pixels.Length);
            _keptValid = _keeping;
        }

        private void Fill(Rect r, uint colour)
        {
            // Pixels whose centres lie inside, as a rasteriser fills them.
            int height = Pixels.Length / Math.Max(1, Width);
            // A rectangle from 2.5 to 4.5 gives Ceiling(2) = 2 up to, but not including,
            // Ceiling(4) = 4, so pixels 2 and 3. Rectangles sharing an edge thus never both fill a
            // pixel along it. The bounds are held to the buffer, and colours overwrite without
            // blending.
            for (int y = Math.Max(0, (int)MathF.Ceiling(r.YMin - 0.5f)); y < Math.Min(height, (int)MathF.Ceiling(r.YMax - 0.5f)); y++)
                for (int x = Math.Max(0, (int)MathF.Ceiling(r.XMin - 0.5f)); x < Math.Min(Width, (int)MathF.Ceiling(r.XMax - 0.5f)); x++)
                {
                    Pixels[y * Width + x] = colour;
                    Written++;
                }
        }

        /// <summary>
        /// Rectangles that do not meet give an empty one, not a negative size: 0 to 2 cut with 5 to
        /// 7 starts at 5 with width Max(0, 2 - 5) = 0, and Fill then paints nothing.
        /// </summary>
        private static Rect Cut(Rect a, Rect b)
        {
            float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
            return new Rect(x0, y0, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x0), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y0));
        }

        /// <summary>
        /// Red goes in the lowest byte and alpha in the highest, so opaque red is 0xff0000ff.
        /// </summary>
        private static uint Pack(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return (uint)(a << 24 | b << 16 | g << 8 | r);
        }
    }

    /// <summary>The pixels the last drawn record gives when drawn whole on a fresh device.</summary>
    private uint[] DrawnWhole()
    {
        var whole = new PixelDevice(keeps: false);
        var shown = _render.Shown!;
        // Shown is null until a frame has been drawn, so tests step frames before they call this.
        shown.Replay(whole, shown.FindHidden());
        return whole.Pixels;
    }

    private static SpriteRenderer Block(string name, Color colour, Vector3 at, float size, int order)
    {
        var r = RenderKit.MakeSpriteRenderer(name, order: order, position: at);
        r.Color = colour;
        // MakeSprite's 100 pixels at 100 a unit make one unit, so the scale is the block's side in
        // world units.
        r.Transform.LocalScale = new Vector3(size, size, 1);
        return r;
    }

    [Fact]
    public void Sprites_moving_over_and_under_others_leave_the_same_pixels_as_drawing_the_frame_whole()
    {
        RenderKit.MakeCamera();
        Block("ground", new Color(0, 1, 0), new Vector3(0, -3, 0), 8, 0);
        var cloud = Block("cloud", new Color(1, 1, 1), new Vector3(-6, 2, 0), 2, 1);
        Block("sign", new Color(1, 0, 0), new Vector3(0, 1, 0), 3, 2);
        var blink = Block("light", new Color(1, 1, 0), new Vector3(5, 3, 0), 1, 3);
        _f.Frames(2);
        // Starts at the whole screen, so it can only end below half if some frame was really drawn
        // in part.
        int screen = 160 * 90, smallest = screen;

        cloud.Transform.MoveTo(new Vector3(6, 1, 0), 1f);
        for (int frame = 0; frame < 70; frame++)
        {
            if (frame % 20 == 0) blink.Color = blink.Color == new Color(1, 1, 0) ? new Color(0, 0, 1) : new Color(1, 1, 0);
            _f.Frames();
            // A skipped frame leaves Written and Pixels from an earlier one, so there is nothing
            // new to check.
            if (!_render.LastFrameDrawn) continue;
            smallest = Math.Min(smallest, _kept.Written);
            Assert.True(DrawnWhole().SequenceEqual(_kept.Pixels), $"frame {frame}: the kept frame differs from the frame drawn whole");
        }
        // The cloud is a small part of the screen: frames were drawn in part.
        Assert.True(smallest < screen / 2, $"at least {smallest} of {screen} pixels were drawn every frame");
    }

    [Fact]
    public void A_request_or_a_changed_view_draws_the_frame_whole()
    {
        var cam = RenderKit.MakeCamera();
        Block("a", new Color(1, 0, 0), Vector3.Zero, 1, 0);
        _f.Frames(2);
        _render.RequestRedraw();
        _f.Frames();
        // With no region the view's clear alone writes all 14400 pixels and the sprite adds more,
        // hence at least and not equal.
        Assert.True(_kept.Written >= 160 * 90);
        cam.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        _f.Frames();
        Assert.True(_kept.Written >= 160 * 90);
        Assert.True(DrawnWhole().SequenceEqual(_kept.Pixels));
    }

    [Fact]
    public void A_frame_changed_all_over_goes_straight_to_the_screen_and_the_next_change_in_places_is_kept_before_frames_are_drawn_in_part()
    {
        RenderKit.MakeCamera();
        var wall = Block("wall", new Color(0, 0, 1), new Vector3(-2, 0, 0), 40, 0);
        var light = Block("light", new Color(1, 1, 0), new Vector3(5, 3, 0), 1, 1);
        _f.Frames(2);
        var checkedFrames = new List<(int Written, int Straight)>();

        wall.Transform.MoveTo(new Vector3(2, 0, 0), 0.3f);
        for (int frame = 0; frame < 40; frame++)
        {
            // The light starts yellow, turns cyan at frame 30 and yellow at 31, so each of the
            // last ten frames has a change to draw.
            if (frame >= 30) light.Color = frame % 2 == 0 ? new Color(0, 1, 1) : new Color(1, 1, 0);
            _f.Frames();
            if (!_render.LastFrameDrawn) continue;
            Assert.True(DrawnWhole().SequenceEqual(_kept.Pixels), $"frame {frame}: the screen differs from the frame drawn whole");
            checkedFrames.Add((_kept.Written, _kept.Straight));
        }
        // Frames 30 to 39 are the last ten entries, so ^11 is the last frame drawn before the
        // blinking, ^10 is the first blink and TakeLast(9) the other blinks.
        int screen = 160 * 90, movedStraight = checkedFrames[^11].Straight;
        // The wall, wider than the screen, moved under all of it: straight after its first frame. The light's first
        // blink was drawn whole and kept, the rest in part.
        Assert.True(movedStraight >= 3, $"{movedStraight} frames went straight to the screen");
        Assert.Equal(movedStraight, checkedFrames[^1].Straight);
        // The sweep's straight frames left the kept copy out of date, so this frame has to be
        // drawn whole before later ones can build on it.
        Assert.True(checkedFrames[^10].Written >= screen / 2, "the first frame after the sweep was drawn in part over a stale kept frame");
        Assert.All(checkedFrames.TakeLast(9), f => Assert.True(f.Written < screen / 10, $"{f.Written} pixels drawn for a blink"));
    }
}
