using System.Numerics;

namespace Arvo.Platform.Physics;

/// <summary>One point of a contact, seen from the collider that receives the report.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
