using System.Numerics;

namespace Arvo.Platform.Physics;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing back toward the ray.</summary>
    public Vector3 Normal;

    public float Distance;

    public Collider Collider;

    /// <summary>The body the collider belongs to, or none for a static collider.</summary>
    public readonly RigidBody? Body => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
