using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class SteadyStateAllocationTests
{
    private sealed class Spinner : Component
    {
        private float angle;

        public override void FixedUpdate() => angle += Scene.Time.DeltaTime;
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
        public override void Update() => height += Transform.LocalPosition.Y;
        public override void LateUpdate() => height = MathF.Max(height, 0f);
    }

    [Fact]
    public void ThousandFramesOfABusySceneAllocateNothing()
    {
        var scene = new Scene();
        for (int i = 0; i < 1000; i++)
        {
            var o = scene.CreateObject($"o{i}");
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
            o.AddComponent<Follower>();
        }
        for (int i = 0; i < 120; i++)
            scene.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            scene.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(1120, scene.Time.FrameCount);
    }
}
