/*
 * Carries one body's state between its scene transform and component and the simulated body, on
 * either side of the library's step. A body without a component gets SyncStatic; any other gets
 * Before, then the library's step, then After. Before turns edits, move targets and pending forces
 * into poses and velocities, and clears those requests so that they act in one step only. After
 * copies the simulated pose back to the transform. The Refused flag on the body cuts both short.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>What each physics step does for one body around the library's step.</summary>
internal static class BodyStep
{
    /// <summary>A body without a rigid body component: follow its transform and its colliders' sizes.</summary>
    public static void SyncStatic(PhysicsWorld world, PhysicsBody body)
    {
        // Resizes a lone controller in place. On success TryResizeShape stores the new geometry
        // key; on false the rebuild below takes over.
        if (!body.ShapesDirty && body.GeometryChanged() && body.Colliders is [CharacterController character] && character.TryResizeShape())
        {
            // TryResizeShape succeeds only with exactly one shape, so index 0 exists. Its box and
            // tree entry still describe the old size until updated here.
            var shape = character.Shapes[0];
            shape.UpdateWorldBoundingBox();
            world.Jitter.DynamicTree.Update(shape);
            body.J.SetActivationState(true);
        }
        // The last two conditions belong together: a refused body is tried again only once its
        // transform has moved.
        if (body.ShapesDirty || body.GeometryChanged() || body.Refused && body.TransformMoved())
            body.RebuildShapes(world, world.ShapeScratch);
        else if (body.TransformMoved())
        {
            // On refusal the transform has already been given the body's own pose, so there is
            // nothing to teleport to.
            if (!TransformIsSound(body))
                return;
            body.TeleportToTransform();
        }
        body.ApplySurface();
        CheckColliders(world, body);
    }

    /// <summary>A collider put under another parent may now belong to another body (or none); a trigger needs the collision rules.</summary>
    private static void CheckColliders(PhysicsWorld world, PhysicsBody body)
    {
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The rebind is only queued, so the list being walked here stays as it is.
            if (c.Transform.Parent != c.BoundParent)
                world.QueueRebind(c);
            if (c.IsTrigger)
                world.Rules.InUse();
        }
    }

    /// <summary>Before the library steps: settings, shapes, transform edits, kinematic moves, forces.</summary>
    public static void Before(PhysicsWorld world, PhysicsBody body, float dt)
    {
        var rb = body.Component!;
        BodyConfiguration.Apply(body, dt, force: false);
        if (!rb.DetectCollisions)
            world.Rules.InUse();
        CheckColliders(world, body);
        if (body.ShapesDirty || body.GeometryChanged() || body.Refused && body.TransformMoved())
            body.RebuildShapes(world, world.ShapeScratch);
        else if (body.TransformMoved() && TransformIsSound(body))
        {
            // Kept across the teleport so that editing a dynamic body's transform does not cost it
            // its motion; a kinematic body gets new velocities below.
            var v = body.J.Velocity;
            var w = body.J.AngularVelocity;
            body.TeleportToTransform();
            if (body.IsDynamic)
            {
                body.J.Velocity = v;
                body.J.AngularVelocity = w;
            }
        }

        var j = body.J;
        if (body.Refused)
        {
            // Requests made while the body is refused are dropped, or they would all act at once
            // when it is accepted again.
            rb.HasMoveTarget = rb.HasRotateTarget = false;
            rb.PendingForce = rb.PendingTorque = Vector3.Zero;
            return;
        }
        if (body.IsKinematic)
        {
            // A kinematic body is moved by velocity: the distance to the target divided by dt, so
            // 0.1 m in a 0.02 s step gives 5 m/s.
            body.ReadPose(out var pos, out var rot);
            var linear = Vector3.Zero;
            var angular = Vector3.Zero;
            if (rb.HasMoveTarget)
                linear = (rb.MoveTarget - pos) / dt;
            if (rb.HasRotateTarget)
                angular = AngularVelocityBetween(rot, rb.RotateTarget, dt);
            // The library turns the body about its centre of mass; keep the transform origin on its path.
            if (rb.HasRotateTarget && body.CenterOfMass != Vector3.Zero)
            {
                // Turning from identity by 90 degrees about Y with the centre of mass at (1, 0, 0)
                // and no move target takes that centre to (0, 0, -1), so it must travel (-1, 0,
                // -1) for the origin to stay put.
                var targetPos = rb.HasMoveTarget ? rb.MoveTarget : pos;
                var comNow = j.Position.ToV();
                var comThen = targetPos + Vector3.Transform(body.CenterOfMass, rb.RotateTarget);
                linear = (comThen - comNow) / dt;
            }
            else if (rb.HasMoveTarget)
                linear = (rb.MoveTarget + Vector3.Transform(body.CenterOfMass, rot) - j.Position.ToV()) / dt;
            j.Velocity = linear.ToJ();
            j.AngularVelocity = angular.ToJ();
            // Forces do not move a kinematic body, and must not pile up until it turns dynamic.
            rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        }
        else if (body.IsDynamic)
        {
            // For a dynamic body a target is a jump, not a velocity: the pose is written to the
            // transform, the body follows, and its velocities are put back.
            if (rb.HasMoveTarget || rb.HasRotateTarget)
            {
                body.ReadPose(out var pos, out var rot);
                var v = j.Velocity;
                var w = j.AngularVelocity;
                body.WritePose(rb.HasMoveTarget ? rb.MoveTarget : pos, rb.HasRotateTarget ? rb.RotateTarget : rot);
                body.TeleportToTransform();
                j.Velocity = v;
                j.AngularVelocity = w;
            }
            ApplyPendingForces(body, rb, dt);
            // Limited after the forces, so that spin added by torque counts too. A negative or
            // non-finite limit means none; zero stops all spin.
            float maxW = rb.MaxAngularVelocity;
            var av = j.AngularVelocity.ToV();
            if (float.IsFinite(maxW) && maxW >= 0f && av.LengthSquared() > maxW * maxW)
                j.AngularVelocity = (Vector3.Normalize(av) * maxW).ToJ();
        }
        rb.HasMoveTarget = rb.HasRotateTarget = false;
        body.PreStepVelocity = j.Velocity.ToV();
        body.PreStepAngularVelocity = j.AngularVelocity.ToV();
    }

    /// <summary>
    /// Turns force and torque into velocity changes over dt: 10 units of force on mass 2 for 0.02 s
    /// add 0.1 to the speed. Torque goes through the world-space inverse inertia.
    /// </summary>
    private static void ApplyPendingForces(PhysicsBody body, RigidBody rb, float dt)
    {
        if (rb.PendingForce == Vector3.Zero && rb.PendingTorque == Vector3.Zero)
            return;
        var j = body.J;
        j.Velocity += (rb.PendingForce * (dt / rb.AppliedMass)).ToJ();
        var torque = (rb.PendingTorque * dt).ToJ();
        var inverse = j.Data.InverseInertiaWorld;
        j.AngularVelocity += JVector.Transform(torque, inverse);
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
    }

    /// <summary>
    /// Gives the constant spin that turns one rotation into the other within dt. A 90 degree turn
    /// has sinHalf and W near 0.707, so the angle is pi/2, and a dt of 0.02 gives about 78.5 rad/s.
    /// </summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way, so 270 degrees becomes 90 the other way.
        if (delta.W < 0f)
            delta = -delta;
        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        // With almost no turn the axis is undefined, and dividing by sinHalf would blow up.
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    /// <summary>After the library stepped: the body's pose goes to its transform.</summary>
    public static void After(PhysicsBody body)
    {
        var j = body.J;
        // Done ahead of the early returns, so a body that fell asleep ends with previous and
        // current pose equal.
        body.PreviousPosition = body.CurrentPosition;
        body.PreviousRotation = body.CurrentRotation;
        if (!j.IsActive && !body.IsKinematic || body.Refused)
            return;
        if (!JitterMath.IsFinite(j.Position.ToV()) || !JitterMath.IsFinite(j.Orientation.ToQ()) || !JitterMath.IsFinite(j.Velocity.ToV()))
        {
            Log.Warning($"{body.Component}: the simulation produced a non-finite state; the body is put back to its last good pose.");
            // The transform has not been written since the step, so it still holds the pose to go
            // back to.
            body.TeleportToTransform();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        // A kinematic child whose parent body was just written back moved with it; the next step takes it from there.
        if (body.IsKinematic && body.TransformMoved())
            return;
        // A kinematic body keeps the velocity of its last move until the next step sets a new one, so it can be read.
        body.ReadPose(out var pos, out var rot);
        body.CurrentPosition = pos;
        body.CurrentRotation = rot;
        body.WritePose(pos, rot);
    }

    /// <summary>
    /// Also has a side effect: on refusal it overwrites the transform with the body's pose, so the
    /// two agree again.
    /// </summary>
    private static bool TransformIsSound(PhysicsBody body)
    {
        var position = body.Transform.Position;
        var rotation = body.Transform.Rotation;
        if (JitterMath.IsFinite(position) && PhysicsWorld.IsRotation(rotation) && PhysicsWorld.WithinWorld(position))
            return true;
        Log.Warning(JitterMath.IsFinite(position) && JitterMath.IsFinite(rotation)
            ? $"{body.Transform}: refused a transform pose beyond the world limit or without a unit rotation ({position}, {rotation}); the body keeps its last good state."
            : $"{body.Transform}: refused a non-finite transform pose; the body keeps its last good state.");
        body.ReadPose(out var pos, out var rot);
        body.WritePose(pos, rot);
        return false;
    }
}
