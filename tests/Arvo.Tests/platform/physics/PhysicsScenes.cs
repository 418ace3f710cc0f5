/*
 * Builds the scenes that the physics tests share and advances them in whole fixed steps. Create
 * sets the scene's fixed step to Step, the box and sphere helpers add objects to that scene, and
 * Run then moves time on by the same Step. A test turns seconds into a count with StepsFor and
 * passes it to Run.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

/// <summary>Small physics scenes built in code: a floor, boxes, spheres, and stepping by fixed steps.</summary>
internal static class PhysicsScenes
{
    public const float Step = 0.02f;

    public static Scene Create()
    {
        var scene = new Scene("physics test");
        scene.Time.FixedDeltaTime = Step;
        return scene;
    }

    public static BoxCollider Floor(Scene scene, float size = 20f, float y = 0f)
    {
        var floor = scene.CreateObject("Floor");
        // y is the height of the top surface: the slab is 1 m thick, so its centre lies 0.5 m
        // lower, and y = 0 gives a slab from -1 to 0.
        floor.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static BoxCollider StaticBox(Scene scene, string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        // Null stands for no rotation, because default(Quaternion) is all zeros and not a
        // rotation.
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static RigidBody DynamicBox(Scene scene, string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public static RigidBody DynamicSphere(Scene scene, string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Runs <paramref name="steps"/> frames of exactly one fixed step each.</summary>
    public static void Run(Scene scene, int steps)
    {
        // One frame equals one fixed step only while the scene keeps the FixedDeltaTime that
        // Create gave it.
        for (int i = 0; i < steps; i++)
            scene.Step(Step);
    }

    /// <summary>
    /// Rounds because the float quotient can land just below a whole number, where a plain cast
    /// would lose a step; 2 s gives 100.
    /// </summary>
    public static int StepsFor(float seconds) => (int)MathF.Round(seconds / Step);
}
