using Arvo.Platform.Prefs;
using System.Diagnostics;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo.Soak;

/// <summary>
/// Runs a shipped scene headless for a number of frames under <see cref="RandomInput"/> and watches it: exceptions,
/// non-finite poses, bodies and the rig leaving the scene's bounds, held objects drifting from the hand, heap growth
/// and bytes allocated per frame.
/// </summary>
public static class SoakRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>How far a held object's grab point may be from its hand before the frame counts as a drift.</summary>
    public const float HeldLimit = 0.02f;

    /// <summary>Bounds are the static colliders' box widened by this much, and by <see cref="Headroom"/> upward for throws.</summary>
    public const float Margin = 1f;

    public const float Headroom = 50f;

    public static SoakReport Run(string sceneName, int frames, int seed, int warmUp = 120)
    {
        // Random input presses the keys that switch the hand look and the locomotion: they are saved in a scratch
        // preferences file, never in the user's own.
        var scratch = Path.Combine(Path.GetTempPath(), $"arvo-soak-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            using (Preferences.Use(new Preferences(scratch)))
                return RunWith(sceneName, frames, seed, warmUp);
        }
        finally
        {
            File.Delete(scratch);
        }
    }

    private static SoakReport RunWith(string sceneName, int frames, int seed, int warmUp)
    {
        var report = new SoakReport { Scene = sceneName, Frames = frames, Seed = seed };
        var scene = new Scene(sceneName);
        scene.LogBook.Written += entry =>
        {
            if (entry.Level == LogLevel.Error && entry.Text.Contains("Exception", StringComparison.Ordinal))
            {
                report.Exceptions++;
                report.FirstException ??= FirstLines(entry.Text);
            }
            else if (entry.Level == LogLevel.Warning)
                report.Warnings++;
        };
        SceneFile.Load(scene, sceneName);
        var input = new RandomInput(seed);
        var watch = new Watch(scene);
        var screen = new Vector2(1280, 720);
        var clock = new Stopwatch();
        long allocatedBefore = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame == warmUp)
            {
                report.HeapAfterWarmUp = Heap();
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
            }
            input.Apply(scene, screen);
            try
            {
                scene.Step(FrameSeconds);
            }
            catch (Exception e)
            {
                report.Exceptions++;
                report.FirstException ??= FirstLines(e.ToString());
            }
            if (frame == 2)
                watch.TakeBounds();
            if (frame >= 2)
                watch.Look(report);
        }
        clock.Stop();
        int measured = Math.Max(1, frames - warmUp);
        report.BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)measured;
        report.MillisecondsPerFrame = clock.Elapsed.TotalMilliseconds / measured;
        report.HeapAtEnd = Heap();
        report.ObjectsOutside = watch.Outside.Count;
        report.OutsideNames.AddRange(watch.Outside);
        GC.KeepAlive(scene);
        return report;
    }

    public static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string FirstLines(string text)
    {
        var lines = text.Split('\n');
        return string.Join(" | ", lines.Take(3)).Trim();
    }

    /// <summary>The per-frame checks, with lists reused so watching adds nothing to the frame's own allocations.</summary>
    private sealed class Watch(Scene scene)
    {
        private readonly List<Collider> colliders = new();
        private readonly List<RigidBody> bodies = new();
        private readonly List<CharacterController> characters = new();
        private readonly List<Grabber> grabbers = new();
        private readonly Dictionary<Grabber, Hold> holds = new();
        private Bounds bounds;
        private bool haveBounds;

        public readonly HashSet<string> Outside = new();

        public void TakeBounds()
        {
            scene.FindAll(colliders);
            foreach (var c in colliders)
            {
                if (c.AttachedRigidbody != null || c.IsTrigger || c is CharacterController)
                    continue;
                var b = c.Bounds;
                if (!haveBounds)
                    (bounds, haveBounds) = (b, true);
                else
                {
                    bounds.Encapsulate(b.Min);
                    bounds.Encapsulate(b.Max);
                }
            }
            if (!haveBounds)
                bounds = new Bounds(Vector3.Zero, new Vector3(20f, 2f, 20f));
            bounds.Encapsulate(bounds.Min - new Vector3(Margin));
            bounds.Encapsulate(bounds.Max + new Vector3(Margin, Headroom, Margin));
            scene.FindAll(grabbers);
        }

        public void Look(SoakReport report)
        {
            bool nonFinite = false;
            var objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var t = objects[i].Transform;
                if (!IsFinite(t.Position) || !IsFinite(t.Rotation) || !IsFinite(t.LocalScale))
                    nonFinite = true;
            }
            if (nonFinite)
                report.NonFiniteFrames++;

            scene.FindAll(bodies);
            foreach (var rb in bodies)
                CheckInside(rb.SceneObject);
            scene.FindAll(characters);
            foreach (var c in characters)
                CheckInside(c.SceneObject);

            foreach (var grabber in grabbers)
            {
                if (!grabber.IsAlive())
                    continue;
                var held = grabber.HeldGrabbable;
                holds.TryGetValue(grabber, out var hold);
                if (held != hold.Object)
                {
                    if (held != null)
                        report.Grabs++;
                    holds[grabber] = new Hold(held, 0, Vector3.Zero);
                    continue;
                }
                if (held == null)
                    continue;
                // The first frames of a hold pull the object in; then the hand's place on the object is noted, and
                // from there on the drift is how far the object has moved from where that hand holds it.
                var hand = grabber.Transform.Position;
                if (hold.Frames < SettleFrames)
                {
                    holds[grabber] = hold with { Frames = hold.Frames + 1, Grip = held.Transform.InverseTransformPoint(hand) };
                    continue;
                }
                report.HeldFrames++;
                float distance = Vector3.Distance(held.Transform.TransformPoint(hold.Grip), hand);
                if (distance > HeldLimit)
                    report.HeldBeyondLimitFrames++;
                if (float.IsFinite(distance))
                    report.MaxHeldDistance = Math.Max(report.MaxHeldDistance, distance);
            }
        }

        private const int SettleFrames = 10;

        /// <summary>What a hand holds, for how many frames, and where on it (in the object's space).</summary>
        private readonly record struct Hold(Grabbable? Object, int Frames, Vector3 Grip);

        private void CheckInside(SceneObject o)
        {
            if (!bounds.Contains(o.Transform.Position) && Outside.Count < 1000)
                Outside.Add(o.Name);
        }

        private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

        private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }
}
