/*
 * Exercises a FadeScreen through a frame-stepped Fixture, checking its states, the cover's alpha
 * and whether its object is active. Create attaches a handler to FadeEvent that logs every
 * reported state with the engine time in _events, and the tests compare that log with the expected
 * order. Fades move on only as the tests run frames, while the first transition event and the
 * results of KillFade are expected within the call itself. Durations are therefore turned into
 * frame counts at 60 frames a second.
 */
using ZelkEngine;
using ZelkUtils.Visual.FadeScreen;

namespace ZelkUtils.Tests.Visual;

public sealed class FadeScreenTests : IDisposable
{
    /// <summary>
    /// Used as tolerance where a wait may end up to one frame late.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly Fixture _f = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log starts empty every time.
    /// </summary>
    private readonly List<(FadeState State, float Time)> _events = new();

    public FadeScreenTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The handler is attached once CreateFadeScreen has returned, so the log holds only what is
    /// raised after creation.
    /// </summary>
    private FadeScreen Create(FadeState initial = FadeState.INVISIBLE)
    {
        var screen = FadeScreen.CreateFadeScreen(initial, "foreground9");
        screen.FadeEvent += (s, state) =>
        {
            Assert.Same(screen, s);
            _events.Add((state, Time.TimeSinceStart));
        };
        return screen;
    }

    [Fact]
    public void Creation_builds_a_hidden_black_cover_over_the_whole_view()
    {
        var screen = Create();
        Assert.Equal("FadeScreen", screen.SceneObject.Name);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(FadeState.INVISIBLE, screen.CurrentState);
        Assert.Equal("foreground9", screen.sRenderer!.SortingLayerName);
        Assert.Equal(new Color(0, 0, 0, 0), screen.sRenderer.Color);
        Assert.Equal(new System.Numerics.Vector3(3552, 2000, 1), screen.Transform.LocalScale);
        var sprite = screen.sRenderer.Sprite!;
        Assert.Equal((1, 1), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Empty(_events);
    }

    [Fact]
    public void Fade_in_and_out_follows_its_timeline_and_ends_hidden()
    {
        var screen = Create();
        screen.FadeInOut(0.4f, 0.7f);
        Assert.True(screen.SceneObject.ActiveSelf);
        // The transition is reported inside FadeInOut, at time 0, before a frame has run.
        Assert.Equal([(FadeState.IN_TRANSITION, 0f)], _events);

        _f.Frames(12);
        // 12 frames are 0.2 s, half of the 0.4 s fade, so a linear fade has reached alpha 0.5.
        Assert.Equal(0.5f, screen.sRenderer!.Color.A, 3);
        // The whole course takes about 0.4 + 0.7 + 0.4 = 1.5 s, roughly 90 frames, well below 200.
        _f.FramesUntil(() => _events.Count == 4, 200);

        Assert.Equal([FadeState.IN_TRANSITION, FadeState.VISIBLE, FadeState.IN_TRANSITION, FadeState.INVISIBLE], _events.Select(e => e.State));
        Assert.Equal(0.4f, _events[1].Time, 3);
        // The hold ends at 0.4 + 0.7 = 1.1 s but may be noticed a frame later, so the last event
        // is measured from this recorded time and not from 1.5 s.
        Assert.InRange(_events[2].Time, 1.1f - 0.001f, 1.1f + Frame + 0.001f);
        Assert.Equal(_events[2].Time + 0.4f, _events[3].Time, 3);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(FadeState.INVISIBLE, screen.CurrentState);
        Assert.Equal(0f, screen.sRenderer.Color.A);
    }

    [Fact]
    public void Fade_out_goes_from_black_to_hidden()
    {
        var screen = Create();
        screen.FadeIn(0.5f);
        _f.Frames(30);
        Assert.Equal(FadeState.VISIBLE, screen.CurrentState);
        Assert.Equal(1f, screen.sRenderer!.Color.A);
        screen.FadeOut(0.5f);
        // A fade of 0.5 s takes 30 frames: after 29 the cover must still be active, and the 30th
        // hides it.
        _f.Frames(29);
        Assert.True(screen.SceneObject.ActiveSelf);
        _f.Frames(1);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal([FadeState.IN_TRANSITION, FadeState.VISIBLE, FadeState.IN_TRANSITION, FadeState.INVISIBLE], _events.Select(e => e.State));
    }

    [Fact]
    public void A_fade_requested_during_a_fade_only_warns()
    {
        var screen = Create();
        screen.FadeIn(0.4f);
        _f.Frames(5);
        screen.FadeIn(0.4f);
        screen.FadeOut(0.4f);
        screen.FadeInOut(0.4f, 0.1f);
        Assert.Single(_events);
        Assert.Equal(3, _f.Texts(LogKind.Warning).Count(t => t == "Cannot start new fade operation because one is already in progress!"));
        // 5 + 30 frames exceed the 24 that 0.4 s needs, so the first fade finishes, and a queued
        // request would show up as further events.
        _f.Frames(30);
        Assert.Equal([FadeState.IN_TRANSITION, FadeState.VISIBLE], _events.Select(e => e.State));
    }

    [Fact]
    public void A_kill_during_a_fade_in_completes_it_first_and_ends_the_instance()
    {
        var screen = Create();
        screen.FadeIn(0.4f);
        _f.Frames(6);
        // Only 0.1 s of 0.4 s has passed, yet VISIBLE is logged before INVISIBLE with no frame in
        // between.
        screen.KillFade(FadeState.INVISIBLE, true);
        Assert.Equal([FadeState.IN_TRANSITION, FadeState.VISIBLE, FadeState.INVISIBLE], _events.Select(e => e.State));
        Assert.True(screen.Killed);
        Assert.Equal(FadeState.INVISIBLE, screen.CurrentState);
        Assert.Equal(0f, screen.sRenderer!.Color.A);

        screen.FadeIn(0.4f);
        screen.FadeInOut(0.4f, 0.4f);
        _f.Frames(60);
        Assert.Equal(3, _events.Count);
        Assert.Equal(2, _f.Texts(LogKind.Warning).Count(t => t == "Fade screen instance cannot be re-used after kill! Method call will be ignored!"));
    }

    [Fact]
    public void A_kill_during_fade_in_and_out_stops_the_fade_out_and_may_stay_silent()
    {
        var screen = Create();
        screen.FadeInOut(0.4f, 0.7f);
        // 40 frames are about 0.67 s, inside the hold that lasts from 0.4 s to 1.1 s, so VISIBLE
        // is already logged and the silent kill must add nothing.
        _f.Frames(40);
        screen.KillFade(FadeState.VISIBLE, false);
        // Two more seconds run past the 1.5 s at which the fade out would have ended.
        _f.Frames(120);
        Assert.Equal([FadeState.IN_TRANSITION, FadeState.VISIBLE], _events.Select(e => e.State));
        Assert.Equal(1f, screen.sRenderer!.Color.A);
        Assert.True(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_kill_towards_the_transition_state_is_refused()
    {
        var screen = Create();
        var e = Assert.Throws<ArgumentException>(() => screen.KillFade(FadeState.IN_TRANSITION, true));
        Assert.Equal("Invalid state for kill!", e.Message);
        // A refused target state must leave the instance unkilled.
        Assert.False(screen.Killed);
    }
}
