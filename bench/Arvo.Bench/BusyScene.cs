using Arvo.Platform;

namespace Arvo.Bench;

/// <summary>
/// A scene of many objects with three components each, every component overriding FixedUpdate, Update and
/// LateUpdate with trivial work: what hook dispatch costs. The tests link this file to check that its
/// steady-state frames allocate nothing.
/// </summary>
public static class BusyScene
{
    public static Scene Create(int objects)
    {
        var scene = new Scene("Busy");
        for (int i = 0; i < objects; i++)
        {
            var o = scene.CreateObject($"o{i}");
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
            o.AddComponent<Follower>();
        }
        return scene;
    }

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
}
