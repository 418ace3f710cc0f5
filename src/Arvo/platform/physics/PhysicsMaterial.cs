namespace Arvo.Platform.Physics;

/// <summary>Surface properties of a collider; where two colliders touch, the physics library combines both sides' values.</summary>
public sealed class PhysicsMaterial
{
    public string Name = "";

    public float DynamicFriction = 0.6f;

    public float StaticFriction = 0.6f;

    /// <summary>0 (no bounce) .. 1 (elastic).</summary>
    public float Bounciness;
}
