using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>The teleport arc's ray test against the scene's physics, keeping the last hit.</summary>
internal struct PhysicsArcCaster(PhysicsWorld world, LayerMask layers) : ITeleportArcCaster
{
    public RaycastHit Hit;

    public bool Cast(Vector3 origin, Vector3 direction, float length, out float distance)
    {
        if (world.Raycast(origin, direction, out Hit, length, layers))
        {
            distance = Hit.Distance;
            return true;
        }
        distance = 0f;
        return false;
    }
}
