using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// A spring between the anchor and the connected anchor: it pulls when they are farther apart than
/// <see cref="MaxDistance"/> (or pushes when nearer than <see cref="MinDistance"/>). With both distances 0 it pulls
/// the anchors together. A spring and damper of 0 leave the bodies free.
/// </summary>
public sealed class SpringJoint : Joint
{
    public float Spring = 10f;

    public float Damper = 0.2f;

    public float MinDistance;

    public float MaxDistance;

    private DistanceLimit? distance;
    private LinearServo? servo;
    private (Vector3, Vector3, float, float) built;

    private (Vector3, Vector3, float, float) Current() => (Anchor, ConnectedAnchor, MinDistance, MaxDistance);

    internal override bool StructureChanged() => Current() != built;

    internal override void Build(PhysicsWorld world, JBody body1, JBody body2, float dt)
    {
        built = Current();
        distance = null;
        servo = null;
        var build = BeginBuild(body1, body2, Vector3.UnitY);
        try
        {
            float min = float.IsFinite(MinDistance) ? MathF.Max(0f, MinDistance) : 0f;
            float max = float.IsFinite(MaxDistance) ? MathF.Max(min, MaxDistance) : min;
            if (max < 1e-4f)
            {
                // A distance limit has no direction at zero length; a point servo pulls the anchors together instead.
                servo = Create<LinearServo>(build);
                servo.Initialize(build.Anchor1.ToJ(), build.Anchor2.ToJ());
            }
            else
            {
                distance = Create<DistanceLimit>(build);
                distance.Initialize(build.Anchor1.ToJ(), build.Anchor2.ToJ(), Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(min, max));
            }
        }
        finally
        {
            EndBuild(build);
        }
    }

    internal override void UpdateDrives(float dt)
    {
        bool on = SoftConstraint.TryMap(Spring, Damper, dt, out float softness, out float bias);
        if (servo != null)
        {
            servo.IsEnabled = on;
            servo.Softness = softness;
            servo.Bias = bias;
            servo.MaximumForce = float.PositiveInfinity;
        }
        if (distance != null)
        {
            distance.IsEnabled = on;
            distance.Softness = softness;
            distance.Bias = bias;
        }
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = servo?.Impulse.ToV() ?? new Vector3(distance?.Impulse ?? 0f, 0f, 0f);
        angular = Vector3.Zero;
    }
}
