/*
 * Moves a target object and checks where a FollowerCam ends up after a number of frames.
 * MakeFollower places the camera at (0, 0, -10) and the target starts at (1, 1, 0), so direct
 * following works with an offset of -1 on both axes. The tests cover direct following, clamping,
 * smoothing with look-ahead, and the choice of update phase. MoveInUpdate shifts the target during
 * a frame to make that phase visible.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Visual;

public sealed class FollowerCamTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly SceneObject _target;

    public FollowerCamTests()
    {
        _f.Start();
        _target = SceneObject.Create("Target", new Vector3(1, 1, 0));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fields are set while the construction scope is open, and it closes as the method returns.
    /// Callers read offset straight away without running a frame, so the follower must have seen
    /// target and flags by then.
    /// </summary>
    private FollowerCam MakeFollower(Action<FollowerCam> setup)
    {
        using var _ = ConstructionScope.Begin();
        var cam = SceneObject.Create("Camera", new Vector3(0, 0, -10)).AddComponent<FollowerCam>();
        cam.target = _target.Transform;
        setup(cam);
        return cam;
    }

    [Fact]
    public void Direct_follow_keeps_the_offset_and_the_depth()
    {
        var cam = MakeFollower(c => { c.followOnX = true; c.followOnY = true; });
        // Camera minus target: (0, 0, -10) - (1, 1, 0).
        Assert.Equal(new Vector3(-1, -1, -10), cam.offset);

        _target.Transform.Position = new Vector3(5, 3, 4);
        _f.Frames();

        // 5 - 1 = 4 and 3 - 1 = 2, while the target's depth of 4 is ignored.
        Assert.Equal(new Vector3(4, 2, -10), cam.Transform.Position);
    }

    [Fact]
    public void Axis_not_followed_keeps_its_coordinate_and_constraints_clamp()
    {
        var cam = MakeFollower(c =>
        {
            c.followOnX = true;
            c.constrainedOnX = true;
            c.minX = -2;
            c.maxX = 3;
        });
        _target.Transform.Position = new Vector3(10, 8, 0);
        _f.Frames();
        // 10 - 1 = 9 is clamped to maxX, and y stays 0 although the target rose to 8.
        Assert.Equal(new Vector3(3, 0, -10), cam.Transform.Position);

        _target.Transform.Position = new Vector3(-10, 8, 0);
        _f.Frames();
        // -10 - 1 = -11 is clamped to minX.
        Assert.Equal(new Vector3(-2, 0, -10), cam.Transform.Position);
    }

    [Fact]
    public void Neither_axis_followed_never_moves()
    {
        var cam = MakeFollower(c => c.constrainedOnX = true);
        _target.Transform.Position = new Vector3(10, 8, 0);
        _f.Frames(3);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);
    }

    [Fact]
    public void Smooth_follow_looks_ahead_in_the_direction_of_the_move_then_lets_it_fade()
    {
        var cam = MakeFollower(c => { c.followOnX = true; c.followOnY = true; c.useSmoothFollow = true; });
        _target.Transform.Position = new Vector3(2, 1, 0);
        _f.Frames();

        // Look-ahead takes its sign from the move but not its size: a step of +1 gives 2 here, and
        // the later step of -2 gives -2.
        Assert.Equal(2f, cam.lookAheadPosition.X);
        var x = cam.Transform.Position.X;
        Assert.InRange(x, 0.001f, 3.999f);
        Assert.Equal(-10f, cam.Transform.Position.Z);

        _f.Frames(60);
        // Target still: the look-ahead returns towards zero at 0.7 units a second.
        Assert.Equal(2f - 0.7f, cam.lookAheadPosition.X, 2);
        // The camera goes on catching up while the target rests.
        Assert.True(cam.Transform.Position.X > x);

        _target.Transform.Position = new Vector3(0, 1, 0);
        _f.Frames();
        Assert.Equal(-2f, cam.lookAheadPosition.X);
    }

    [Fact]
    public void Smooth_follow_settles_on_the_target_without_overshoot()
    {
        var cam = MakeFollower(c => { c.followOnX = true; c.followOnY = true; c.useSmoothFollow = true; c.smoothing = 0.2f; });
        _target.Transform.Position = new Vector3(1, 4, 0);
        var ys = new List<float>();
        for (int i = 0; i < 180; i++)
        {
            _f.Frames();
            ys.Add(cam.Transform.Position.Y);
        }
        Assert.All(ys, y => Assert.True(y <= 4f + 1e-4f));
        // Smooth following heads for the target's own y of 4; direct following would stop at 3
        // because of the offset. The 180 frames give it 3 s to settle.
        Assert.Equal(4f, ys[^1], 2);
    }

    /// <summary>
    /// The mover shifts the target to x = 6 during Update. AfterFrame reads it later in the same
    /// frame and gives 6 - 1 = 5, whereas PerFrame has already run and leaves the camera at 0.
    /// </summary>
    [Theory]
    [InlineData(FollowerCam.UpdateType.AfterFrame, 5f)]
    [InlineData(FollowerCam.UpdateType.PerFrame, 0f)]
    public void Update_choice_decides_whether_a_move_made_in_update_is_seen_that_frame(FollowerCam.UpdateType mode, float expectedX)
    {
        var cam = MakeFollower(c => { c.followOnX = true; c.updateToUse = mode; });
        // Added after the camera, so it moves the target after the camera's per-frame update.
        var mover = _target.AddComponent<MoveInUpdate>();
        mover.To = new Vector3(6, 1, 0);
        _f.Frames();
        Assert.Equal(expectedX, cam.Transform.Position.X, 4);
    }

    [Fact]
    public void Physics_step_choice_moves_in_fixed_steps()
    {
        var cam = MakeFollower(c => { c.followOnX = true; c.updateToUse = FollowerCam.UpdateType.PerPhysicsStep; });
        _target.Transform.Position = new Vector3(6, 1, 0);
        // Several frames are run so that a physics step falls among them; one step covers the
        // whole distance to 6 - 1 = 5.
        _f.Frames(3);
        Assert.Equal(5f, cam.Transform.Position.X, 4);
    }

    private sealed class MoveInUpdate : Component
    {
        public Vector3 To;

        protected internal override void Update() => Transform.Position = To;
    }
}
