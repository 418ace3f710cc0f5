using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using static Arvo.Tests.Weapons.WeaponScenes;

namespace Arvo.Tests.Weapons;

public class ExplosiveTests
{
    private readonly Scene scene = Create();

    private Explosive Barrel(string name, Vector3 position, float damage)
    {
        var d = Target(scene, name, position, health: 10f, size: new Vector3(0.6f, 1f, 0.6f), configure: d => d.DestroyOnDeath = true);
        var e = d.SceneObject.AddComponent<Explosive>();
        e.ExplosionDamage = damage;
        e.ExplosionRadius = 4f;
        d.onDestroyed.AddListener(e.DoExplosion);
        return e;
    }

    [Fact]
    public void AnExplosiveOfDamageZeroStillPushesButDamagesNothing()
    {
        var e = Barrel("Barrel", Vector3.Zero, 0f);
        var crate = Body(scene, "Crate", new Vector3(2f, 0f, 0f));
        var victim = Target(scene, "Victim", new Vector3(-2f, 0f, 0f), size: new Vector3(0.3f));
        Run(scene, 1);

        e.DoExplosion();
        Run(scene, 3);

        Assert.Equal(100f, victim.Health);
        Assert.True(crate.Velocity.X > 0.5f, $"crate pushed away: {crate.Velocity}");
        Assert.True(crate.Velocity.Y > 0f, "and upward");
    }

    [Fact]
    public void AChainedExplosiveGoesOffATenthOfASecondAfterTheFirst()
    {
        var first = Barrel("First", Vector3.Zero, 50f);
        var second = Barrel("Second", new Vector3(3f, 0f, 0f), 50f);
        var crate = Target(scene, "Crate", new Vector3(0f, 0f, 2f), size: new Vector3(0.3f));
        float firstAt = -1f, secondAt = -1f;
        first.GetComponent<Damageable>()!.onDestroyed.AddListener(() => firstAt = scene.Time.Now);
        second.GetComponent<Damageable>()!.onDestroyed.AddListener(() => secondAt = scene.Time.Now);
        Run(scene, 1);

        first.GetComponent<Damageable>()!.DealDamage(10f);
        Assert.Equal(50f, crate.Health); // other damageables take theirs at once
        RunFor(scene, 0.5f);

        Assert.True(secondAt > 0f, "the second barrel went off");
        Assert.Equal(0.1f, secondAt - firstAt, 0.021f);
        Assert.True(first.SceneObject.IsDestroyed && second.SceneObject.IsDestroyed);
    }
}
