namespace Arvo.Platform.Physics;

/// <summary>
/// Surface properties of a collider; where two colliders touch, the physics library combines both sides' values.
/// A rigid body takes the material of its first solid collider (the library keeps one surface per body).
/// </summary>
public sealed class PhysicsMaterial
{
    public string Name = "";

    public float DynamicFriction = 0.6f;

    /// <summary>Kept for scene files; the solver uses one friction value, <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction = 0.6f;

    /// <summary>0 (no bounce) .. 1 (elastic).</summary>
    public float Bounciness;
}
