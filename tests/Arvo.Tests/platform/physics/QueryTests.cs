/*
 * Checks the scene's spatial queries: raycasts, sphere casts, overlaps, closest points and bounds.
 * Most tests start from Lane, a row of three unit boxes along +Z, and compare hits with distances
 * worked out from the box faces. Cases feeds the same mask and trigger combinations to the raycast
 * and the sphere cast, so both must choose the same collider.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 2 m, a box on layer 8 at 4 m, a box on layer 0 at 6 m.</summary>
    private static (Scene scene, BoxCollider trigger, BoxCollider layered, BoxCollider plain) Lane()
    {
        var scene = PhysicsScenes.Create();
        // Unit boxes reach 0.5 m either side of their centres, so the three span z = 1.5 to 2.5,
        // 3.5 to 4.5 and 5.5 to 6.5, with 1 m gaps. The distances expected by the tests rest on
        // these numbers.
        var trigger = PhysicsScenes.StaticBox(scene, "Trigger", new Vector3(0f, 0f, 2f), Vector3.One);
        trigger.IsTrigger = true;
        var layered = PhysicsScenes.StaticBox(scene, "Layered", new Vector3(0f, 0f, 4f), Vector3.One);
        layered.SceneObject.Layer = 8;
        var plain = PhysicsScenes.StaticBox(scene, "Plain", new Vector3(0f, 0f, 6f), Vector3.One);
        return (scene, trigger, layered, plain);
    }

    /// <summary>
    /// Each row holds a layer mask, a trigger rule and the name of the first collider that should
    /// be hit, or null for a miss. In the fourth row triggers count, yet the mask 1 &lt;&lt; 8
    /// leaves out the nearer trigger, so "Layered" is hit. No box is on layer 3, so the last row
    /// finds nothing.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, string?> Cases => new()
    {
        { ~0, QueryTriggerInteraction.Collide, "Trigger" },
        { ~0, QueryTriggerInteraction.Ignore, "Layered" },
        { ~(1 << 8), QueryTriggerInteraction.Ignore, "Plain" },
        { 1 << 8, QueryTriggerInteraction.Collide, "Layered" },
        { 1 << 3, QueryTriggerInteraction.Collide, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaycastHonoursMaskAndTriggerRule(int mask, QueryTriggerInteraction triggers, string? expected)
    {
        var (scene, _, _, _) = Lane();
        bool hit = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null)
            return;
        Assert.Equal(expected, info.Collider.Name);
        // Near face of the expected box: its centre z less 0.5.
        float front = expected == "Trigger" ? 1.5f : expected == "Layered" ? 3.5f : 5.5f;
        Assert.Equal(front, info.Distance, 1e-3f);
        Assert.Equal(new Vector3(0f, 0f, front), info.Point);
        Assert.True(Vector3.Dot(info.Normal, -Vector3.UnitZ) > 0.999f);
        Assert.Same(info.Collider.Transform, info.Transform);
        // The boxes in Lane have colliders but no RigidBody, so a hit has no body to report.
        Assert.Null(info.Body);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void SphereCastHonoursMaskAndTriggerRule(int mask, QueryTriggerInteraction triggers, string? expected)
    {
        var (scene, _, _, _) = Lane();
        // Starting at y = 0.3, the sphere's centre line still meets the flat face, which spans
        // -0.5 to 0.5, so contact is face-on and not at an edge.
        bool hit = scene.Physics.SphereCast(new Vector3(0f, 0.3f, 0f), 0.25f, Vector3.UnitZ, out var info, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null)
            return;
        Assert.Equal(expected, info.Collider.Name);
        float front = expected == "Trigger" ? 1.5f : expected == "Layered" ? 3.5f : 5.5f;
        // Distance is how far the centre travels, one radius short of the face: 1.5 - 0.25 = 1.25
        // for the trigger. The hit point lies on the face itself.
        Assert.Equal(front - 0.25f, info.Distance, 2e-3f);
        Assert.Equal(front, info.Point.Z, 2e-3f);
        Assert.True(Vector3.Dot(info.Normal, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void RaycastAllSortsByDistanceAndStopsAtMaxDistance()
    {
        var (scene, _, _, _) = Lane();
        // The 5 m limit falls between the near faces at 3.5 and 5.5, so "Plain" is left out.
        var hits = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.All, QueryTriggerInteraction.Collide);
        Assert.Equal(["Trigger", "Layered"], hits.Select(h => h.Collider.Name));
        Assert.True(hits[0].Distance < hits[1].Distance);
    }

    [Fact]
    public void DefaultRaycastSkipsTheIgnoreRaycastLayer()
    {
        var (scene, trigger, _, _) = Lane();
        trigger.SceneObject.Layer = LayerNames.IgnoreRaycast;
        // No mask is passed, so the default one is under test; it must still let through layer 8,
        // where "Layered" is.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Layered", hit.Collider.Name);
    }

    [Fact]
    public void OverlapsFindWhatTheyTouch()
    {
        var (scene, trigger, layered, plain) = Lane();
        // The sphere spans z = 2.4 to 3.4: it reaches into the trigger, which ends at 2.5, but
        // stops short of "Layered" at 3.5.
        Assert.Equal([trigger], scene.Physics.OverlapSphere(new Vector3(0f, 0f, 2.9f), 0.5f, null, QueryTriggerInteraction.Collide));
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0f, 0f, 2.9f), 0.5f, null, QueryTriggerInteraction.Ignore));
        // Now z = 1.9 to 4.1, which touches the trigger and "Layered" but not "Plain".
        var both = scene.Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 1.1f, null, QueryTriggerInteraction.Collide);
        Assert.Equal(2, both.Length);
        Assert.Contains(layered, both);
        // A box turned 45 degrees about Y reaches farther along Z than its half size.
        var half = new Vector3(0.5f, 0.5f, 0.5f);
        // Turned, the half reach along Z is 0.5 x 1.414 = 0.707, so the box spans about 4.44 to
        // 5.86 and touches both neighbours. Unturned it spans 4.65 to 5.65 and touches only
        // "Plain". Names are sorted so that the order of the results does not matter.
        var turned = scene.Physics.OverlapBox(new Vector3(0f, 0f, 5.15f), half, MathX.FromEuler(0f, 45f, 0f), null, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Layered", "Plain"], turned.Select(c => c.Name).Order());
        Assert.Equal([plain], scene.Physics.OverlapBox(new Vector3(0f, 0f, 5.15f), half, Quaternion.Identity));
        // This thin box spans z = 5.2 to 5.4, inside the gap between "Layered" and "Plain".
        Assert.Empty(scene.Physics.OverlapBox(new Vector3(0f, 0f, 5.3f), new Vector3(0.5f, 0.5f, 0.1f), Quaternion.Identity, 1 << 8));
    }

    [Fact]
    public void ClosestPointAndBounds()
    {
        var (_, _, _, plain) = Lane();
        // A point outside is brought to the surface, here x from 3 to 0.5; a point inside comes
        // back unchanged.
        Assert.Equal(new Vector3(0.5f, 0f, 6f), plain.ClosestPoint(new Vector3(3f, 0f, 6f)), new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(0.1f, 0.2f, 6f), plain.ClosestPoint(new Vector3(0.1f, 0.2f, 6f)));
        var bounds = plain.Bounds;
        Assert.Equal(new Vector3(-0.5f, -0.5f, 5.5f), bounds.Min, new Vector3Comparer(0.02f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 6.5f), bounds.Max, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void RotatedAndScaledCollidersMatchTheirTransform()
    {
        var scene = PhysicsScenes.Create();
        var o = scene.CreateObject("Beam");
        o.Transform.Position = new Vector3(0f, 0f, 5f);
        o.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        o.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        var box = o.AddComponent<BoxCollider>();
        // The centre offset is in local units and is scaled too: 0.25 x 4 = 1 m. The beam is 4 m
        // long, so it spans z = 2 to 6, and the two rays measure 2 - 0 and 10 - 6. Without the
        // offset both would read 3.
        box.Center = new Vector3(0.25f, 0f, 0f);

        // Turned right by 90 degrees, the beam's local +X points along world -Z, so it spans z = 5 - 1 - 2 .. 5 - 1 + 2.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, LayerMask.All));
        Assert.Equal(2f, hit.Distance, 1e-3f);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, out hit, 100f, LayerMask.All));
        Assert.Equal(4f, hit.Distance, 1e-3f);
    }

    [Theory]
    [InlineData(4f)]    // inside "Layered"
    [InlineData(3.5f)]  // on its near face
    public void CastsStartingInsideAColliderSkipItAndFindWhatLiesAhead(float startZ)
    {
        var (scene, _, _, plain) = Lane();
        var start = new Vector3(0f, 0f, startZ);

        Assert.True(scene.Physics.Raycast(start, Vector3.UnitZ, out var ray, 10f, LayerMask.All, QueryTriggerInteraction.Ignore));
        Assert.Same(plain, ray.Collider);
        Assert.Equal(5.5f - startZ, ray.Distance, 1e-3f);

        Assert.True(scene.Physics.SphereCast(start, 0.2f, Vector3.UnitZ, out var sphere, 10f, LayerMask.All, QueryTriggerInteraction.Ignore));
        Assert.Same(plain, sphere.Collider);
        // The centre stops 0.2 m before the face at 5.5, so from z = 4 it travels 1.3 m.
        Assert.Equal(5.3f - startZ, sphere.Distance, 1e-3f);

        var all = scene.Physics.RaycastAll(start, Vector3.UnitZ, 10f, LayerMask.All, QueryTriggerInteraction.Ignore);
        Assert.Same(plain, Assert.Single(all).Collider);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.NaN)]
    public void NonFiniteQueriesFindNothing(float originX, float directionX)
    {
        // Each row spoils one input of both queries: a NaN directionX also makes the radius NaN.
        // With finite values the ray and the sphere would both meet a box.
        var (scene, _, _, _) = Lane();
        Assert.False(scene.Physics.Raycast(new Vector3(originX, 0f, 0f), new Vector3(directionX, 0f, 1f), out _, 100f, LayerMask.All));
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(originX, 0f, 6f), 1f + directionX));
    }
}
