using System.Numerics;

namespace Arvo.Platform.Physics;

/// <summary>What the physics debug view hands to a drawer: collider outlines as line segments, contacts as points with normals.</summary>
public interface IPhysicsDebugDrawer
{
    void DrawLine(Vector3 from, Vector3 to, PhysicsDebugColor color);

    void DrawContact(Vector3 point, Vector3 normal);
}
