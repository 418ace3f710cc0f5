/*
 * Steps a small scene with a floor, a box resting on it and a trigger, then lets the physics world
 * draw into a recorder that keeps lines and contacts in lists. The assertions then sort the lines
 * by their colour kind and compare positions with the collider's own bounds.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class DebugDrawTests
{
    private sealed class Recorder : IPhysicsDebugDrawer
    {
        public readonly List<(Vector3 From, Vector3 To, PhysicsDebugColor Kind)> Lines = new();
        public readonly List<(Vector3 Point, Vector3 Normal)> Contacts = new();

        public void DrawLine(Vector3 from, Vector3 to, PhysicsDebugColor color) => Lines.Add((from, to, color));

        public void DrawContact(Vector3 point, Vector3 normal) => Contacts.Add((point, normal));
    }

    [Fact]
    public void DrawsColliderOutlinesWhereTheyAreAndTheContacts()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(3f, 0.5f, 0f));
        var zone = PhysicsScenes.StaticBox(scene, "Zone", new Vector3(-3f, 1f, 0f), Vector3.One);
        zone.IsTrigger = true;
        PhysicsScenes.Run(scene, 5);
        var drawer = new Recorder();

        scene.Physics.DebugDraw(drawer);

        var boxBounds = box.GetComponent<Collider>()!.Bounds;
        var boxLines = drawer.Lines.Where(l => l.Kind == PhysicsDebugColor.DynamicBody).ToList();
        Assert.NotEmpty(boxLines);
        // Both ends of a line are tested, so an outline drawn at the origin instead of around the
        // box at x = 3 fails.
        Assert.All(boxLines, l => Assert.True(Inside(boxBounds, l.From) && Inside(boxBounds, l.To)));
        Assert.Contains(drawer.Lines, l => l.Kind == PhysicsDebugColor.Trigger);
        Assert.Contains(drawer.Lines, l => l.Kind == PhysicsDebugColor.StaticCollider);
        Assert.NotEmpty(drawer.Contacts);
        // The box touches the floor at y = 0, so contact points must lie within 0.05 of it.
        Assert.All(drawer.Contacts, c => Assert.Equal(0f, c.Point.Y, 0.05f));
    }

    /// <summary>
    /// Widens the bounds by 0.02 on all sides, because outline points lie on the surface, where
    /// rounding can put them just outside.
    /// </summary>
    private static bool Inside(Bounds b, Vector3 p) =>
        Bounds.FromMinMax(b.Min - new Vector3(0.02f), b.Max + new Vector3(0.02f)).Contains(p);
}
