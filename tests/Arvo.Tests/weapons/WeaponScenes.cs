/*
 * Builds the scenes the weapon tests share: templates parsed from inline JSON, boxes to shoot at,
 * and a fixed-step clock. A test makes a scene with Create, fills it with Wall, Target or Body,
 * and advances it with Run. Create gives physics the same step as Run gives frames, so at normal
 * time scale they advance together.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Weapons;

/// <summary>Small pieces of weapon scenes: templates written inline, walls, targets and bodies, in 0.02 s frames.</summary>
internal static class WeaponScenes
{
    public const float Frame = 0.02f;

    /// <summary>
    /// The arguments are pasted into the JSON unescaped. Components is a comma-separated list of
    /// objects without brackets, and children follows the root object directly, so it must begin
    /// with a comma when it is not empty.
    /// </summary>
    public static Template Template(string name, string components, string children = "") =>
        Arvo.Platform.Content.Template.Parse($$"""{"objects": [{"id": "root", "name": "{{name}}", "components": [{{components}}]}{{children}}]}""", name);

    /// <summary>A small fast bullet without gravity, carrying a <see cref="Projectile"/> with the given extra fields.</summary>
    public static Template ProjectileTemplate(string projectileFields = "") => Template("Bullet Projectile",
        """{"type": "RigidBody", "UseGravity": false, "CollisionDetection": "ContinuousDynamic"}, {"type": "SphereCollider", "Radius": 0.02}, {"type": "Projectile" """ + projectileFields + "}");

    /// <summary>An impact effect with a decal child, as the range uses.</summary>
    public static Template HoleTemplate() => Arvo.Platform.Content.Template.Parse("""
        {"objects": [
          {"id": "fx", "name": "Bullet Hole", "components": [{"type": "BulletHole", "BulletHoleDecal": {"ref": "decal"}}]},
          {"id": "decal", "name": "Decal", "parent": "fx", "components": []}
        ]}
        """, "Bullet Hole");

    /// <summary>
    /// Static by default. The position is the box's centre, so a wall at 10 with a thickness of 0.2
    /// has its face at 9.9.
    /// </summary>
    public static BoxCollider Wall(Scene scene, string name, Vector3 position, Vector3 size, bool isStatic = true)
    {
        var o = scene.CreateObject(name);
        o.IsStatic = isStatic;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Kept inactive until health is set and configure has run, so the components wake with their
    /// final values. Without a body the target can be damaged but not pushed.
    /// </summary>
    public static Damageable Target(Scene scene, string name, Vector3 position, float health = 100f, Vector3? size = null, bool body = false, Action<Damageable>? configure = null)
    {
        var o = scene.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        if (body)
            o.AddComponent<RigidBody>().UseGravity = false;
        var d = o.AddComponent<Damageable>();
        d.Health = health;
        configure?.Invoke(d);
        o.SetActive(true);
        return d;
    }

    /// <summary>
    /// Active from the start, unlike Target, so gravity is set on a live object; no frame runs in
    /// between.
    /// </summary>
    public static RigidBody Body(Scene scene, string name, Vector3 position, Vector3? size = null, bool gravity = false)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? new Vector3(0.3f);
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        return rb;
    }

    public static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
            scene.Step(Frame);
    }

    /// <summary>
    /// Rounds to the nearest frame, because truncating could lose one to float error: 0.1 s must
    /// give 5 frames even if the division comes out just under 5.
    /// </summary>
    public static void RunFor(Scene scene, float seconds) => Run(scene, (int)MathF.Round(seconds / Frame));

    public static Scene Create()
    {
        var scene = new Scene("weapons test");
        // Keeps one physics step to a frame at normal time scale, which the frame counts in the
        // tests depend on.
        scene.Time.FixedDeltaTime = Frame;
        return scene;
    }
}
