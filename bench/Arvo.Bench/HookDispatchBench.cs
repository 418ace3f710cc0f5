using Arvo.Platform;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench;

/// <summary>
/// Frame overhead of hook dispatch in a <see cref="BusyScene"/> of 1,000 objects. Each frame is 0.02 s, exactly
/// one fixed step, so a frame makes 1,000 x 3 components x 3 hooks = 9,000 hook calls:
/// ns per component per hook = frame time / 9,000 (target: at most 20 ns, and 0 bytes allocated per frame).
/// </summary>
[MemoryDiagnoser]
public class HookDispatchBench
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = BusyScene.Create(1000);
        for (int i = 0; i < 10; i++)
            scene.Step(0.02f);
    }

    [Benchmark(Description = "frame: 1,000 objects x 3 components x 3 hooks (divide by 9,000 for ns per component per hook)")]
    public void Frame() => scene.Step(0.02f);
}
