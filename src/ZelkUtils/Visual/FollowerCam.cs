/*
 * Moves a camera after a target, once per frame, per physics step or after the frame, as
 * updateToUse selects. The first OnEnable records the camera's position and its offset from the
 * target, and Move builds each new position from them. Move picks a direct or smoothed position,
 * then puts unfollowed axes back to their original values, and applies the limits last. The
 * look-ahead, the velocity and the target's last position carry over from one step to the next.
 */
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>A camera that follows a target on the chosen axes, directly or smoothly with a look-ahead, within optional limits.</summary>
public sealed class FollowerCam : Component
{
    public enum UpdateType
    {
        PerFrame = 0,
        PerPhysicsStep = 1,
        AfterFrame = 2,
    }

    /// <summary>A move of the target larger than this in x (per step) turns the look-ahead that way.</summary>
    public const float LookAheadTrigger = 0.1f;

    public const float LookAheadDistance = 2f;

    /// <summary>Units per second at which the look-ahead returns to zero.</summary>
    public const float LookAheadReturnSpeed = 0.7f;

    public Transform? target;
    public bool followOnY;
    public bool followOnX;
    public bool constrainedOnX;
    public bool constrainedOnY;
    public bool useSmoothFollow;
    public bool useOffsetForSmooth;
    public float smoothing = 0.8f;
    public UpdateType updateToUse = UpdateType.PerFrame;
    public float minY;
    public float maxY;
    public float minX;
    public float maxX;
    public Vector3 offset;
    public Vector3 originalPosition;
    public Vector3 targetLastPostion;
    public Vector3 lookAheadPosition;
    public Vector3 currentVelocity;

    private bool _enabledOnce;

    protected override void OnEnable()
    {
        // Only the first enabling records positions, so switching the camera off and on keeps the
        // original offset. Without a live target at that moment, offset keeps the value it had.
        if (_enabledOnce) return;
        _enabledOnce = true;
        originalPosition = Transform.Position;
        if (target.IsAlive())
        {
            offset = originalPosition - target.Position;
            targetLastPostion = target.Position;
        }
    }

    protected override void Update()
    {
        if (updateToUse == UpdateType.PerFrame) Move(ZelkEngine.Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (updateToUse == UpdateType.PerPhysicsStep) Move(ZelkEngine.Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (updateToUse == UpdateType.AfterFrame) Move(ZelkEngine.Time.DeltaTime);
    }

    private void Move(float deltaTime)
    {
        // With neither axis followed the camera is left alone, and the limits are not applied
        // either.
        if (!target.IsAlive() || (!followOnX && !followOnY)) return;
        var targetPosition = target.Position;
        Vector3 next;
        if (!useSmoothFollow)
        {
            next = targetPosition + offset;
        }
        else
        {
            // Without the offset, smooth following heads for the target's own position instead of
            // keeping the starting distance.
            var goal = useOffsetForSmooth ? targetPosition + offset : targetPosition;
            var moved = targetPosition.X - targetLastPostion.X;
            // A step of 0.15 to the right sets the look-ahead to 2 at once. When the target then
            // stands still it shrinks by 0.7 per second, reaching zero after about 2.9 seconds.
            lookAheadPosition = MathF.Abs(moved) > LookAheadTrigger
                ? new Vector3(LookAheadDistance * MathF.Sign(moved), 0f, 0f)
                : new Vector3(Mathf.MoveTowards(lookAheadPosition.X, 0f, LookAheadReturnSpeed * deltaTime), 0f, 0f);
            var current = Transform.Position;
            var destination = goal + lookAheadPosition;
            destination.Z = current.Z;
            // The velocity is passed by reference and kept in a field, since each smoothing step
            // continues from the last one.
            next = Mathf.SmoothDamp(current, destination, ref currentVelocity, smoothing, float.PositiveInfinity, deltaTime);
        }
        if (!followOnX) next.X = originalPosition.X;
        if (!followOnY) next.Y = originalPosition.Y;
        // The limits also apply to an axis that is not followed. If minX exceeds maxX, minX wins.
        if (constrainedOnX) next.X = MathF.Max(minX, MathF.Min(maxX, next.X));
        if (constrainedOnY) next.Y = MathF.Max(minY, MathF.Min(maxY, next.Y));
        next.Z = originalPosition.Z;
        Transform.Position = next;
        // Stored in direct mode too, so that after a switch to smooth following the first
        // look-ahead measures a single step.
        targetLastPostion = targetPosition;
    }
}
