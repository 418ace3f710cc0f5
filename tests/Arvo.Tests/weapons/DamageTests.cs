using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using static Arvo.Tests.Weapons.WeaponScenes;

namespace Arvo.Tests.Weapons;

public class DamageTests
{
    private readonly Scene scene = Create();

    [Theory]
    [InlineData(new[] { 25f, 25f, 25f }, 25f, false)]
    [InlineData(new[] { 25f, 25f, 25f, 25f }, 0f, true)]
    [InlineData(new[] { 25f, 25f, 25f, 25f, 25f }, 0f, true)] // a fifth hit on the dead changes nothing
    [InlineData(new[] { 150f }, 0f, true)]
    [InlineData(new[] { 50f, -30f }, 80f, false)] // a negative amount heals
    public void HitsTakeHealthAndTheDeathComesOnce(float[] hits, float health, bool dead)
    {
        var target = Target(scene, "Target", Vector3.Zero, configure: d => d.DestroyOnDeath = false);
        int damaged = 0, destroyed = 0;
        target.onDamaged.AddListener(_ => damaged++);
        target.onDestroyed.AddListener(() => destroyed++);
        Run(scene, 1);

        foreach (var hit in hits)
            target.DealDamage(hit);

        Assert.Equal(health, target.Health);
        Assert.Equal(dead, target.IsDead);
        Assert.Equal(dead ? 1 : 0, destroyed);
        Assert.Equal(CountToDeath(hits), damaged); // hits after the death are not heard
    }

    /// <summary>Hits up to and including the one that kills (all of them when none does).</summary>
    private static int CountToDeath(float[] hits)
    {
        float h = 100f;
        for (int i = 0; i < hits.Length; i++)
            if ((h -= hits[i]) <= 0f)
                return i + 1;
        return hits.Length;
    }

    [Fact]
    public void ARespawnRestoresHealthDeathObjectsCollidersAndTheKinematicFlag()
    {
        var wreck = scene.CreateObject("Wreck");
        var whole = scene.CreateObject("Whole");
        Collider? box = null;
        var target = Target(scene, "Target", Vector3.Zero, body: true, configure: d =>
        {
            d.DestroyOnDeath = false;
            d.Respawn = true;
            d.RespawnTime = 1f;
            d.ActivateGameObjectsOnDeath.Add(wreck);
            d.DeactivateGameObjectsOnDeath.Add(whole);
            box = d.GetComponent<Collider>();
            d.DeactivateCollidersOnDeath.Add(box!);
        });
        wreck.SetActive(false);
        int respawned = 0;
        target.onRespawn.AddListener(() => respawned++);
        var body = target.GetComponent<RigidBody>()!;
        Run(scene, 1);

        target.DealDamage(100f);
        Assert.True(body.IsKinematic);
        Assert.True(wreck.ActiveSelf);
        Assert.False(whole.ActiveSelf);
        Assert.False(box!.Enabled);

        RunFor(scene, 0.9f);
        Assert.True(target.IsDead);
        RunFor(scene, 0.2f);

        Assert.False(target.IsDead);
        Assert.Equal(100f, target.Health);
        Assert.False(body.IsKinematic);
        Assert.False(wreck.ActiveSelf);
        Assert.True(whole.ActiveSelf);
        Assert.True(box.Enabled);
        Assert.Equal(1, respawned);
        Assert.False(target.SceneObject.IsDestroyed);
    }

    [Fact]
    public void DestroyOnDeathRemovesTheObjectAfterItsDelay()
    {
        var target = Target(scene, "Target", Vector3.Zero, configure: d => d.DestroyDelay = 0.5f);
        Run(scene, 1);
        target.DestroyThis();
        RunFor(scene, 0.4f);
        Assert.False(target.SceneObject.IsDestroyed);
        RunFor(scene, 0.2f);
        Assert.True(target.SceneObject.IsDestroyed);
    }

    /// <summary>A crate dropped on a damageable floor block; returns the impulse of the impact and whether it counted.</summary>
    private static (float Impulse, bool Damaged) DropCrate(float minForce)
    {
        var scene = Create();
        var floor = Target(scene, "Floor", new Vector3(0f, -0.5f, 0f), size: new Vector3(4f, 1f, 4f));
        var crate = Body(scene, "Crate", new Vector3(0f, 0.5f, 0f), gravity: true);
        var club = crate.SceneObject.AddComponent<DamageCollider>();
        club.MinForce = minForce;
        club.Damage = 10f;
        Run(scene, 40);
        return (club.LastDamageForce, floor.Health < 100f);
    }

    [Fact]
    public void AnImpactOfExactlyMinForceCounts()
    {
        var (impulse, _) = DropCrate(0.1f);
        Assert.True(impulse > 0.1f, $"impulse {impulse}");

        Assert.True(DropCrate(impulse).Damaged, "an impulse equal to MinForce counts");
        Assert.False(DropCrate(impulse * 1.01f).Damaged, "a weaker impulse than MinForce does not");
    }

    [Fact]
    public void ADamageColliderHittingSomethingUndamageableCanWearItselfDown()
    {
        Wall(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var crate = Body(scene, "Crate", new Vector3(0f, 0.5f, 0f), gravity: true);
        var club = crate.SceneObject.AddComponent<DamageCollider>();
        club.TakeCollisionDamage = true;
        var own = crate.SceneObject.AddComponent<Damageable>();
        Run(scene, 40);
        Assert.Equal(95f, own.Health);
    }
}
