namespace Arvo.Platform.Physics;

/// <summary>
/// Surface properties of a collider; where two colliders touch, the two sides' values combine (by default the larger
/// applies). Each collider of a body touches with its own material.
/// </summary>
public sealed class PhysicsMaterial
{
    public string Name = "";

    public float DynamicFriction = 0.6f;

    /// <summary>Kept for scene files; the solver uses one friction value, <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction = 0.6f;

    /// <summary>0 (no bounce) .. 1 (elastic).</summary>
    public float Bounciness;

    /// <summary>How this friction combines with the other side's.</summary>
    public PhysicsMaterialCombine FrictionCombine = PhysicsMaterialCombine.Maximum;
}
