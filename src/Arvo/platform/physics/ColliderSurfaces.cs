using Jitter2;

namespace Arvo.Platform.Physics;

/// <summary>
/// Friction and bounciness per collider. The library keeps one surface per body and, when a contact begins, combines
/// the two bodies' values (the larger of each). A body whose colliders carry different materials would so touch
/// everything with one of them; before each step's solve, the contacts of such bodies, and of bodies whose materials
/// combine friction in another way, get the combination of the two touching colliders' own values instead. Other
/// bodies cost nothing here.
/// </summary>
internal sealed class ColliderSurfaces
{
    private readonly PhysicsWorld world;
    private readonly World jitter;
    private bool pending;

    /// <summary>Bodies with colliders of different surfaces, kept up to date as bodies' settings are applied.</summary>
    public int MixedBodies;

    public ColliderSurfaces(PhysicsWorld world, World jitter)
    {
        this.world = world;
        this.jitter = jitter;
        jitter.PreSubStep += MixContacts;
    }

    /// <summary>Call before the library steps, once the bodies' settings are applied.</summary>
    public void BeginStep() => pending = MixedBodies > 0;

    // The first substep comes after the step's collision detection, so new contacts are there too.
    private void MixContacts(TimeStep step)
    {
        if (!pending)
            return;
        pending = false;
        var active = jitter.RawData.ActiveContacts;
        for (int i = 0; i < active.Length; i++)
        {
            ref var cd = ref active[i];
            var a = world.ColliderOf(cd.Key.Key1);
            var b = world.ColliderOf(cd.Key.Key2);
            if (a == null || b == null || !(a.Body is { MixedSurfaces: true } || b.Body is { MixedSurfaces: true }))
                continue;
            var sa = Of(a);
            var sb = Of(b);
            cd.Friction = Combine(sa.Friction, sb.Friction, (PhysicsMaterialCombine)Math.Min((int)sa.Combine, (int)sb.Combine));
            cd.Restitution = MathF.Max(sa.Bounciness, sb.Bounciness);
        }
    }

    private static float Combine(float a, float b, PhysicsMaterialCombine how) => how switch
    {
        PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicsMaterialCombine.Multiply => a * b,
        PhysicsMaterialCombine.Average => (a + b) * 0.5f,
        _ => MathF.Max(a, b),
    };

    /// <summary>A collider's own friction, bounciness and way of combining: its material's, else the defaults (0.6, no bounce); bad values made safe.</summary>
    public static (float Friction, float Bounciness, PhysicsMaterialCombine Combine) Of(Collider c)
    {
        var material = c.Material;
        if (material == null)
            return (PhysicsWorld.DefaultFriction, 0f, PhysicsMaterialCombine.Maximum);
        float friction = float.IsFinite(material.DynamicFriction) ? MathF.Max(0f, material.DynamicFriction) : PhysicsWorld.DefaultFriction;
        float bounciness = float.IsFinite(material.Bounciness) ? Math.Clamp(material.Bounciness, 0f, 1f) : 0f;
        var combine = Enum.IsDefined(material.FrictionCombine) ? material.FrictionCombine : PhysicsMaterialCombine.Maximum;
        return (friction, bounciness, combine);
    }

    /// <summary>
    /// The surface a body shows as a whole (its first solid collider's), and whether its contacts need mixing: its solid
    /// colliders differ, or one combines friction other than by the larger value.
    /// </summary>
    public static (float Friction, float Bounciness) OfBody(PhysicsBody body, out bool mixed)
    {
        mixed = false;
        var surface = (PhysicsWorld.DefaultFriction, 0f, PhysicsMaterialCombine.Maximum);
        bool first = true;
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger)
                continue;
            var own = Of(c);
            if (own.Combine != PhysicsMaterialCombine.Maximum)
                mixed = true;
            if (first)
            {
                surface = own;
                first = false;
            }
            else if (own != surface)
                mixed = true;
        }
        return (surface.Item1, surface.Item2);
    }
}
