using Arvo.Bench.Weapons;

namespace Arvo.Tests.Weapons;

public class WeaponsAllocationTests
{
    /// <summary>
    /// 100 arrows in flight and 20 automatic guns leaving impact effects and throwing casings from the pool (the
    /// casings' rigid bodies parked with them and taken back): warm frames allocate nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ArrowsInFlightAndGunsFiringAllocateNothingOnceThePoolsAreWarm(bool casings)
    {
        var scene = WeaponsBenchScene.Create(out var arrows, casings);
        for (int i = 0; i < 300; i++) // past the casings' five-second life, so the pools hold enough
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
