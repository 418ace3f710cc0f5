using Arvo.Platform;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Weapons;

/// <summary>One frame of the busy range (<see cref="WeaponsBenchScene"/>) once its pools are warm.</summary>
[MemoryDiagnoser]
public class WeaponsBench
{
    private Scene scene = null!;

    /// <summary>With casings, 200 a second are thrown as rigid bodies (at most 64 out at once, the oldest reused).</summary>
    [Params(false, true)]
    public bool Casings;

    [GlobalSetup]
    public void Setup()
    {
        scene = WeaponsBenchScene.Create(out _, Casings);
        // A minute: the pools reach their size within seconds, but the guns' timers drift against the effects' life,
        // so once in a while a gun needs one more effect than before, until about fifty seconds in.
        for (int i = 0; i < 3000; i++)
            scene.Step(WeaponsBenchScene.Frame);
    }

    [Benchmark]
    public void Frame() => scene.Step(WeaponsBenchScene.Frame);
}
