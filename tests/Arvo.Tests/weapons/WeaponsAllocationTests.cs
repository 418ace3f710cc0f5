using Arvo.Bench.Weapons;

namespace Arvo.Tests.Weapons;

public class WeaponsAllocationTests
{
    /// <summary>
    /// 100 arrows in flight and 20 automatic guns leaving impact effects from the pool: warm frames allocate nothing.
    /// (Casings are left out: a pooled casing's rigid body is rebuilt by the physics world when it comes back.)
    /// </summary>
    [Fact]
    public void ArrowsInFlightAndGunsFiringAllocateNothingOnceThePoolsAreWarm()
    {
        var scene = WeaponsBenchScene.Create(out var arrows, casings: false);
        for (int i = 0; i < 150; i++)
            scene.Step(WeaponsBenchScene.Frame);

        long bytes = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 50; i++)
                scene.Step(WeaponsBenchScene.Frame);
        });

        Assert.All(arrows, a => Assert.True(a.Flying));
        Assert.Equal(0, bytes);
    }
}
