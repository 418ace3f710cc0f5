using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Arvo.Platform.Physics.RigidBody;

namespace Arvo.Bench.Platform.Physics;

/// <summary>
/// Unit boxes on a square floor, built twice the same way: as an Arvo scene's objects and as bodies of a bare
/// Jitter2 world, so a benchmark steps the same bodies in both.
/// </summary>
internal static class BoxField
{
    public static void AddTo(Scene scene, float floorSize, int boxes, Func<int, Vector3> boxPosition)
    {
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(floorSize, 1f, floorSize);
        for (int i = 0; i < boxes; i++)
        {
            var box = scene.CreateObject("Box");
            box.Transform.Position = boxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
        }
    }

    /// <summary>The same floor and boxes in a bare world, with the friction and damping Arvo gives its bodies; returns the floor.</summary>
    public static JBody AddTo(World world, float floorSize, int boxes, Func<int, Vector3> boxPosition, float step)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(floorSize, 1f, floorSize));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < boxes; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = boxPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * step));
        }
        return ground;
    }
}
