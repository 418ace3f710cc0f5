using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>A target carriage: moves its kinematic body back and forth along its local x, <see cref="Travel"/> metres each way from where it starts.</summary>
public class MovingTarget : Component
{
    public float Travel = 1.5f;
    /// <summary>Metres per second.</summary>
    public float Speed = 0.8f;

    private RigidBody? body;
    private Vector3 centre;
    private float phase;

    public override void Start()
    {
        body = GetComponent<RigidBody>();
        centre = Transform.Position;
    }

    public override void FixedUpdate()
    {
        if (body == null || !body.IsKinematic || Travel <= 0f)
            return;
        phase += Scene.Time.FixedDeltaTime * Speed / Travel;
        body.MovePosition(centre + Transform.Right * (MathF.Sin(phase) * Travel));
    }
}
