using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// How a held <see cref="Grabbable"/>'s body is driven toward its hands: steered by velocity and angular
/// velocity, or moved (kinematically, swept against static geometry), with the collision mode that suits it.
/// </summary>
internal sealed class HeldSteering(Grabbable g)
{
    /// <summary>Within 2 mm of its target a steered body is placed there and stopped, so it does not hover about it.</summary>
    private const float PlaceDistance = 0.002f;

    /// <summary>A steer changes the body's velocity by at most 1 m/s per step, so it accelerates rather than jumps.</summary>
    private const float MaxVelocityChange = 1f;

    /// <summary>The most the steering gain may be, in units of 1 / step, before it overshoots by more than half the gap (and diverges at 2).</summary>
    private const float MaxGainPerStep = 1.5f;

    /// <summary>With instant movement, the slerp applies only after this long (s) free of contacts.</summary>
    private const float InstantMovementSettleSeconds = 0.5f;

    /// <summary>A critically damped approach settles in about this many smoothing times; the smoothing time is this over the force.</summary>
    private const float SettleTimeConstants = 3f;

    /// <summary>Rotation errors below this many degrees are closed at once.</summary>
    private const float RotationSnapDegrees = 1f;

    /// <summary>Steers the body's velocity toward the hands' target; within 2 mm it is placed there and stopped.</summary>
    public void MoveWithVelocity()
    {
        var rigid = g.rigid;
        if (rigid == null)
            return;
        var position = g.Transform.Position;
        var target = HeldTarget(position);

        float dt = g.Scene.Time.FixedDeltaTime;
        float gain = MathF.Min(g.MoveVelocityForce * dt, MaxGainPerStep / dt);
        if (Vector3.Distance(position, target) > PlaceDistance)
            rigid.Velocity = MathX.MoveTowards(rigid.Velocity, (target - position) * gain, MaxVelocityChange);
        else
        {
            rigid.MovePosition(target);
            rigid.Velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Steers the body's angular velocity toward the hands' rotation, the short way round: a critically damped
    /// approach in radians that settles in about 3 / <see cref="Grabbable.MoveAngularVelocityForce"/> seconds
    /// (0.033 s by default) without overshoot at any physics step, capped at the body's maximum angular velocity.
    /// Errors below a degree are closed at once. With <see cref="Grabbable.InstantMovement"/> and free of contacts
    /// it slerps there instead.
    /// </summary>
    public void RotateWithVelocity()
    {
        var rigid = g.rigid;
        if (rigid == null)
            return;
        float dt = g.Scene.Time.FixedDeltaTime;
        var target = g.GetGrabbersAveragedRotation();
        if (g.InstantMovement && g.collisions.Count == 0 && g.lastNoCollisionSeconds >= InstantMovementSettleSeconds)
        {
            rigid.MoveRotation(MathX.Slerp(g.Transform.Rotation, target, dt * g.SecondHandLookSpeed));
            return;
        }

        var delta = MathX.Combine(target, Quaternion.Inverse(g.Transform.Rotation));
        ToAngleAxis(delta, out g.angle, out g.axis);
        float angle = g.angle;
        var axis = g.axis;
        // Also at no error: a body that arrived still turns until it is stopped.
        if (angle < RotationSnapDegrees)
        {
            rigid.MoveRotation(target);
            rigid.AngularVelocity = Vector3.Zero;
            return;
        }
        float error = angle * MathX.Deg2Rad;
        // The error shrinks at the rate the body already turns about the axis.
        float errorRate = -Vector3.Dot(rigid.AngularVelocity, axis);
        float cap = float.IsFinite(rigid.MaxAngularVelocity) && rigid.MaxAngularVelocity > 0f ? rigid.MaxAngularVelocity : float.MaxValue;
        float smoothTime = g.MoveAngularVelocityForce > 0f ? SettleTimeConstants / g.MoveAngularVelocityForce : 1f;
        float next = MathX.SmoothDamp(error, 0f, ref errorRate, smoothTime, cap, dt);
        g.angularTarget = axis * MathF.Min((error - next) / dt, cap);
        g.angularMovement = g.angularTarget;
        rigid.AngularVelocity = g.angularMovement;
    }

    /// <summary>Moves the rigid body (or the transform without one) to a world pose.</summary>
    public void MoveBody(Vector3 position, Quaternion rotation)
    {
        if (g.rigid != null)
        {
            g.rigid.MovePosition(position);
            g.rigid.MoveRotation(rotation);
        }
        else
            g.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// A kinematic body goes where it is put, through anything: the move is swept from the body's last pose and
    /// stops at walls and table tops (sliding along them), so the object presses against them instead.
    /// </summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation)
    {
        var rigid = g.rigid;
        float holdRadius = g.Guard.HoldRadius;
        if (rigid != null && holdRadius > 0f)
        {
            var from = rigid.Position;
            position = StaticSweep.NearSide(g.Scene.Physics, from, position, holdRadius, g.col);
            // A parent hand carried the transform along already; the body moves on from where it was.
            if (Vector3.DistanceSquared(g.Transform.Position, from) > 1e-12f)
                g.Transform.Position = from;
        }
        MoveBody(position, rotation);
    }

    /// <summary>
    /// Discrete for a kinematic body. A dynamic one uses continuous detection while it or its hand moves fast, and
    /// its authored mode otherwise: continuous detection stops a slow body short of a surface it is steered onto, so
    /// a held object would hover a centimetre or more above the table it is put on.
    /// </summary>
    public void SetFollowCollisionMode()
    {
        var rigid = g.rigid;
        if (rigid == null)
            return;
        float fast = Grabbable.ContinuousFlightSpeed * Grabbable.ContinuousFlightSpeed;
        float handSpeed = g.Guard.HandSpeed;
        bool moving = rigid.Velocity.LengthSquared() >= fast || handSpeed * handSpeed >= fast;
        rigid.CollisionDetection = rigid.IsKinematic ? CollisionDetectionMode.Discrete
            : moving ? CollisionDetectionMode.ContinuousDynamic : g.initialCollisionMode;
    }

    /// <summary>Where the hands want the object, or in front of the wall or table top that lies in the way.</summary>
    public Vector3 HeldTarget(Vector3 position)
    {
        var target = g.GetGrabbersAveragedPosition();
        float holdRadius = g.Guard.HoldRadius;
        return holdRadius > 0f && g.rigid != null ? StaticSweep.NearSide(g.Scene.Physics, position, target, holdRadius, g.col) : target;
    }

    /// <summary>Angle in degrees within [0, 180] (the short way round) and unit axis of a rotation (+X for none).</summary>
    private static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 rotationAxis)
    {
        q = MathX.Normalize(q);
        if (q.W < 0f)
            q = Quaternion.Negate(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * MathX.Rad2Deg;
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        rotationAxis = s > 1e-7f ? v / s : Vector3.UnitX;
    }
}
