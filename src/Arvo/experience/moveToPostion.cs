using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Brings Zidu back to the user: beyond <see cref="return_distance"/> (or after touching a "return" trigger) Zidu
/// flies toward <see cref="target"/> without gravity, and inside <see cref="stop_distance"/> it parks, kinematic.
/// </summary>
public class moveToPostion : Component
{
    /// <summary>Flying speed, metres per second.</summary>
    public float movementSpeed = 5f;

    /// <summary>What Zidu returns to, normally the player.</summary>
    public SceneObject? target;

    /// <summary>Zidu's rigid body.</summary>
    public RigidBody? rb;

    public bool return_to_player;

    /// <summary>Metres from the target within which Zidu parks.</summary>
    public float stop_distance;

    /// <summary>Metres from the target beyond which Zidu flies back.</summary>
    public float return_distance;

    public override void Update()
    {
        if (target == null || rb == null)
            return;
        float d = Vector3.Distance(target.Transform.Position, rb.Transform.Position);
        if (d < stop_distance)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            return_to_player = false;
        }
        if (d > return_distance)
        {
            rb.IsKinematic = false;
            rb.UseGravity = false;
            return_to_player = true;
        }
        else if (!return_to_player)
            return;
        rb.UseGravity = false;
        var toward = target.Transform.Position - Transform.Position;
        if (toward.LengthSquared() < 1e-12f)
            return;
        rb.MovePosition(Transform.Position + Vector3.Normalize(toward) * movementSpeed * Scene.Time.DeltaTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "return")
            return_to_player = true;
    }
}
