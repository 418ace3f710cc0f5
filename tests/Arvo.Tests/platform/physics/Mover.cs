using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

/// <summary>Moves its kinematic body at a constant velocity with rigid-body moves, one per fixed step.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity;
    private RigidBody? body;

    public override void Start() => body = GetComponent<RigidBody>();

    public override void FixedUpdate() => body!.MovePosition(body.Position + Velocity * Scene.Time.FixedDeltaTime);
}
