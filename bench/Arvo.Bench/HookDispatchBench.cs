using Arvo.Platform;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench;

/// <summary>
/// Frame overhead of hook dispatch: 1,000 objects with three components each, every component overriding
/// FixedUpdate, Update and LateUpdate with trivial work. Each frame is 0.02 s, exactly one fixed step, so a
/// frame makes 3,000 x 3 = 9,000 hook calls: ns per component per hook = frame time / 9,000
/// (target: at most 20 ns, and 0 bytes allocated per frame).
/// </summary>
[MemoryDiagnoser]
public class HookDispatchBench
{
    public const int Objects = 1000;
    public const int HookCallsPerFrame = Objects * 3 * 3;

    private sealed class Spinner : Component
    {
        private float angle;

        public override void FixedUpdate() => angle += 0.5f;
        public override void Update() => angle += 1f;
        public override void LateUpdate() => angle *= 0.5f;
    }

    private sealed class Counter : Component
    {
        private int frames, steps;

        public override void FixedUpdate() => steps++;
        public override void Update() => frames++;
        public override void LateUpdate() => frames += steps & 1;
    }

    private sealed class Follower : Component
    {
        private float height;

        public override void FixedUpdate() => height -= 0.01f;
        public override void Update() => height += 0.02f;
        public override void LateUpdate() => height = MathF.Max(height, 0f);
    }

    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        for (int i = 0; i < Objects; i++)
        {
            var o = scene.CreateObject($"o{i}");
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
            o.AddComponent<Follower>();
        }
        for (int i = 0; i < 10; i++)
            scene.Step(0.02f);
    }

    [Benchmark(Description = "frame: 1,000 objects x 3 components x 3 hooks (divide by 9,000 for ns per component per hook)")]
    public void Frame() => scene.Step(0.02f);
}
