/*
 * Welds two bodies, or one to the world, with a ball socket for position and a fixed angle for
 * rotation, which the base class rebuilds when an anchor changes and reads after each step for
 * breaking.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>Holds the connected body (or the world) at the place and rotation it had relative to this body when it connected.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? socket;
    private FixedAngle? angle;
    private (Vector3, Vector3) builtAnchors;

    internal override bool StructureChanged() => builtAnchors != (Anchor, ConnectedAnchor);

    internal override void Build(PhysicsWorld world, JBody body1, JBody body2, float dt)
    {
        // Recorded before anything can throw, so a failed build is not retried until an anchor
        // changes.
        builtAnchors = (Anchor, ConnectedAnchor);
        var build = BeginBuild(body1, body2, Vector3.UnitY);
        try
        {
            socket = Create<BallSocket>(build);
            socket.Initialize(build.Anchor1.ToJ());
            // Initialize put both sides at Anchor1; this gives the second body its own point, so
            // separated anchors are pulled together.
            socket.Anchor2 = build.Anchor2.ToJ();
            angle = Create<FixedAngle>(build);
            // Takes the bodies' present relative rotation as zero, so it must run before EndBuild
            // undoes the rest pose.
            angle.Initialize();
        }
        finally
        {
            EndBuild(build);
        }
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = socket?.Impulse.ToV() ?? Vector3.Zero;
        angular = angle?.Impulse.ToV() ?? Vector3.Zero;
    }
}
