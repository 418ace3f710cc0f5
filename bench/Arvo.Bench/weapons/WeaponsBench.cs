using Arvo.Platform;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Weapons;

/// <summary>One frame of the busy range (<see cref="WeaponsBenchScene"/>) once its pools are warm.</summary>
[MemoryDiagnoser]
public class WeaponsBench
{
    private Scene scene = null!;

    /// <summary>With casings, 200 a second land as rigid bodies (about 1000 on the floor at once).</summary>
    [Params(false, true)]
    public bool Casings;

    [GlobalSetup]
    public void Setup()
    {
        scene = WeaponsBenchScene.Create(out _, Casings);
        for (int i = 0; i < 150; i++) // three seconds: past the impact effects' two-second life, so the pools hold enough
            scene.Step(WeaponsBenchScene.Frame);
    }

    [Benchmark]
    public void Frame() => scene.Step(WeaponsBenchScene.Frame);
}
