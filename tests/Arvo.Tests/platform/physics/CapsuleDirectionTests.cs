/*
 * Checks with one ray along X and one along Z that Direction 0, 1 and 2 lay a capsule along X, Y
 * and Z.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class CapsuleDirectionTests
{
    [Theory]
    [InlineData(0, 4f, 4.75f)]
    [InlineData(1, 4.75f, 4.75f)]
    [InlineData(2, 4.75f, 4f)]
    public void CapsuleLiesAlongItsDirection(int direction, float distanceAlongX, float distanceAlongZ)
    {
        var scene = PhysicsScenes.Create();
        var capsule = scene.CreateObject("Pill").AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        // From 5 away the ray travels 4 to a cap, at half the height of 2, or 4.75 to a side, at
        // radius 0.25. No step runs first, so queries must already see the capsule.
        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit, 10f, LayerMask.All));
        Assert.Equal(distanceAlongX, hit.Distance, 1e-3f);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out hit, 10f, LayerMask.All));
        Assert.Equal(distanceAlongZ, hit.Distance, 1e-3f);
    }
}
