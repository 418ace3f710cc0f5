using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo.Bench;

/// <summary>
/// How held and thrown objects behave in the grab scene, measured headless with the right hand driven directly
/// (the emulator and the controller's tracking switched off). For each follow mode's cube and each physics step:
/// the lag behind a hand moving at 1 m/s; the rotation error 1 s after a 90-degree hand turn and the largest error
/// in the half second before that; a push through the room's 20 cm wall (does the cube end past the wall's face,
/// and how much it jitters while the hand is 10 cm inside the wall); a push 10 cm down into the table (how far
/// its bottom ends above the top (below 0: sunk in), its jitter, and how far it turns away from the hand). Then the mug held at 40
/// random orientations (how many keep spinning), and cubes thrown at 10, 20 and 30 m/s at the 20 cm wall and at a
/// 5 cm wall (how many of 10 pass through). Run: <c>dotnet run -c Release --project bench/Arvo.Bench -- held-objects</c>.
/// </summary>
public static class HeldObjectMeasurements
{
    private static readonly (string Name, float Step)[] Steps = [("1/30", 1f / 30f), ("0.02", 0.02f), ("1/72", 1f / 72f), ("1/90", 1f / 90f)];

    private static readonly (GrabPhysics Mode, string Cube)[] Cubes =
    [
        (GrabPhysics.PhysicsJoint, "PhysicsJoint Cube"), (GrabPhysics.Kinematic, "Kinematic Cube"), (GrabPhysics.None, "None Cube"),
        (GrabPhysics.FixedJoint, "FixedJoint Cube"), (GrabPhysics.Velocity, "Velocity Cube"),
    ];

    public static void Run()
    {
        Console.WriteLine("| mode | step | lag at 1 m/s (cm) | rotation error 1 s after a 90° turn (°) | largest error 0.5-1 s after (°) | through the wall | jitter pressed on the wall (mm) | gap above the table top (cm; below 0: sunk in) | jitter on the table (mm) | turned off the hand on the table (°) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (mode, cube) in Cubes)
            foreach (var (name, step) in Steps)
            {
                var (lag, rotation, swing) = FollowHand(cube, step);
                var (passes, wallJitter) = PushIntoWall(cube, step);
                var (gap, tableJitter, turned) = PushIntoTable(cube, step);
                Console.WriteLine($"| {mode} | {name} | {lag:F1} | {rotation:F1} | {swing:F1} | {(passes ? "yes" : "no")} | {wallJitter:F1} | {gap:F1} | {tableJitter:F1} | {turned:F0} |");
            }

        Console.WriteLine();
        foreach (var (name, step) in Steps)
        {
            var (gap, jitter, turned) = PushIntoTable("Mug", step);
            Console.WriteLine($"Mug (Velocity, snap) held at 40 random orientations, {name} s step: {SpinningMugs(step)} still turning after 1 s; "
                + $"pushed 10 cm into the table: {gap:F1} cm above its top, jitter {jitter:F1} mm, turned {turned:F0} degrees off the hand");
        }

        Console.WriteLine();
        Console.WriteLine("| thrown at | released | 10 m/s | 20 m/s | 30 m/s |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (wall, thickness) in new[] { ("20 cm room wall", 0.2f), ("5 cm wall", 0.05f) })
            foreach (var (how, authored) in new[] { ("in its authored discrete mode", true), ("as the grab system releases it", false) })
                Console.WriteLine($"| {wall} | {how} | {Throws(thickness, 10f, authored)} of 10 | {Throws(thickness, 20f, authored)} of 10 | {Throws(thickness, 30f, authored)} of 10 |");
    }

    /// <summary>The grab scene with the right hand placed by the caller instead of by the emulator.</summary>
    private sealed class Rig
    {
        public readonly Scene Scene = new("held objects");
        public readonly float Step;
        public readonly Transform Hand;
        public readonly XRDeviceState Device;

        public Rig(float step)
        {
            Step = step;
            SceneFile.Load(Scene, "grab");
            Scene.Time.FixedDeltaTime = step;
            Scene.FindFirst<DesktopHeadsetEmulator>()!.Enabled = false;
            Hand = Scene.FindByName("RightController")!.Transform;
            Hand.GetComponent<TrackedDevice>()!.Enabled = false;
            Device = Scene.Devices.Simulate().RightController;
            Frames(10);
        }

        public Grabbable Find(string name) => Scene.FindByName(name)!.GetComponent<Grabbable>()!;

        /// <summary>Puts the object and the hand at <paramref name="position"/> and closes the grip until it is held.</summary>
        public void Grab(Grabbable item, Vector3 position, Quaternion? objectRotation = null, Quaternion? handRotation = null)
        {
            var body = item.Rigidbody!;
            body.Position = position;
            body.Rotation = objectRotation ?? Quaternion.Identity;
            item.Transform.SetPositionAndRotation(position, objectRotation ?? Quaternion.Identity);
            body.Velocity = body.AngularVelocity = Vector3.Zero;
            Hand.SetPositionAndRotation(position, handRotation ?? Quaternion.Identity);
            Device.Set(CommonUsages.Grip, 1f);
            for (int i = 0; i < 20 && !item.BeingHeld; i++)
                Frames(1);
            if (!item.BeingHeld)
                throw new InvalidOperationException($"{item.SceneObject.Name} was not grabbed");
        }

        public void Release() => Device.Set(CommonUsages.Grip, 0f);

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
                Scene.Step(Step);
        }

        public int FramesFor(float seconds) => (int)MathF.Round(seconds / Step);
    }

    private static readonly Vector3 Open = new(-4f, 1.5f, 5f);

    private static (float LagCm, float RotationDeg, float SwingDeg) FollowHand(string cube, float step)
    {
        var rig = new Rig(step);
        var item = rig.Find(cube);
        rig.Grab(item, Open);
        rig.Frames(rig.FramesFor(0.5f));
        var offset = Vector3.Transform(item.Transform.Position - rig.Hand.Position, Quaternion.Inverse(rig.Hand.Rotation));
        var relative = Quaternion.Inverse(rig.Hand.Rotation) * item.Transform.Rotation;

        // 1 m/s along x for a second; the lag is the mean over its second half.
        int moving = rig.FramesFor(1f);
        float lag = 0f;
        int samples = 0;
        for (int i = 0; i < moving; i++)
        {
            rig.Hand.Position += new Vector3(step, 0f, 0f);
            rig.Frames(1);
            if (i >= moving / 2)
            {
                lag += Vector3.Distance(item.Transform.Position, rig.Hand.Position + Vector3.Transform(offset, rig.Hand.Rotation));
                samples++;
            }
        }
        rig.Frames(rig.FramesFor(0.5f));

        // A 90-degree turn about y over 0.1 s, then a second of holding still.
        int turning = Math.Max(1, rig.FramesFor(0.1f));
        var start = rig.Hand.Rotation;
        for (int i = 1; i <= turning; i++)
        {
            rig.Hand.Rotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * i / turning);
            rig.Frames(1);
        }
        float swing = 0f, error = 0f;
        int after = rig.FramesFor(1f);
        for (int i = 0; i < after; i++)
        {
            rig.Frames(1);
            error = MathX.Angle(item.Transform.Rotation, rig.Hand.Rotation * relative);
            if (i >= after / 2)
                swing = MathF.Max(swing, error);
        }
        return (lag / samples * 100f, error, swing);
    }

    /// <summary>The north wall's face is at z = 9.9 (it is 20 cm thick): push 10 cm in and hold, then on through it and let go.</summary>
    private static (bool Passes, float JitterMm) PushIntoWall(string cube, float step)
    {
        var rig = new Rig(step);
        var item = rig.Find(cube);
        rig.Grab(item, new Vector3(-4f, 1.5f, 9.6f));
        rig.Frames(rig.FramesFor(0.3f));
        MoveHand(rig, new Vector3(-4f, 1.5f, 10.0f), 1f);
        float jitter = HoldAndMeasureJitter(rig, item, 1f);
        MoveHand(rig, new Vector3(-4f, 1.5f, 10.4f), 1f);
        rig.Frames(rig.FramesFor(0.5f));
        bool through = item.Transform.Position.Z > 9.9f;
        rig.Release();
        rig.Frames(rig.FramesFor(1f));
        return (through || item.Transform.Position.Z > 9.9f, jitter);
    }

    /// <summary>The table's top is at y = 0.8: push the cube's centre 10 cm below it and hold.</summary>
    private static (float GapCm, float JitterMm, float TurnedDeg) PushIntoTable(string cube, float step)
    {
        var rig = new Rig(step);
        var item = rig.Find(cube);
        var above = new Vector3(-0.85f, 1.0f, 1.5f);
        rig.Grab(item, above);
        rig.Frames(rig.FramesFor(0.3f));
        var relative = Quaternion.Inverse(rig.Hand.Rotation) * item.Transform.Rotation;
        MoveHand(rig, new Vector3(-0.85f, 0.74f, 1.5f), 1f);
        float jitter = HoldAndMeasureJitter(rig, item, 1f);
        float half = 0.04f;
        float gap = item.Transform.Position.Y - half - 0.8f;
        float turned = MathX.Angle(item.Transform.Rotation, rig.Hand.Rotation * relative);
        return (gap * 100f, jitter, turned);
    }

    private static void MoveHand(Rig rig, Vector3 to, float speed)
    {
        var from = rig.Hand.Position;
        int frames = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / speed / rig.Step));
        for (int i = 1; i <= frames; i++)
        {
            rig.Hand.Position = Vector3.Lerp(from, to, (float)i / frames);
            rig.Frames(1);
        }
    }

    /// <summary>Holds still; the jitter is the largest distance from the mean position over the second half.</summary>
    private static float HoldAndMeasureJitter(Rig rig, Grabbable item, float seconds)
    {
        int frames = rig.FramesFor(seconds);
        rig.Frames(frames / 2);
        var positions = new List<Vector3>();
        for (int i = frames / 2; i < frames; i++)
        {
            rig.Frames(1);
            positions.Add(item.Transform.Position);
        }
        var mean = Vector3.Zero;
        foreach (var p in positions)
            mean += p;
        mean /= positions.Count;
        float worst = 0f;
        foreach (var p in positions)
            worst = MathF.Max(worst, Vector3.Distance(p, mean));
        return worst * 1000f;
    }

    /// <summary>The mug, snap-held by its handle, grabbed from random orientations: how many are still turning after a second.</summary>
    private static int SpinningMugs(float step)
    {
        var random = new Random(11);
        int spinning = 0;
        var rig = new Rig(step);
        var mug = rig.Find("Mug");
        for (int trial = 0; trial < 40; trial++)
        {
            var orientation = RandomRotation(random);
            rig.Grab(mug, Open, orientation);
            rig.Frames(rig.FramesFor(1f));
            var before = mug.Transform.Rotation;
            rig.Frames(1);
            float turnPerStep = MathX.Angle(before, mug.Transform.Rotation);
            if (turnPerStep > 0.5f || mug.Rigidbody!.AngularVelocity.Length() > 1f)
                spinning++;
            rig.Release();
            rig.Frames(2);
        }
        return spinning;
    }

    private static Quaternion RandomRotation(Random random)
    {
        var q = new Quaternion(Gaussian(random), Gaussian(random), Gaussian(random), Gaussian(random));
        return Quaternion.Normalize(q);
    }

    private static float Gaussian(Random random) =>
        MathF.Sqrt(-2f * MathF.Log(1f - random.NextSingle())) * MathF.Cos(2f * MathF.PI * random.NextSingle());

    /// <summary>
    /// Ten throws of the velocity cube straight at a wall: the hand swings toward it at half the speed (the throw
    /// doubles it) from a random 0.6 to 1.0 m away and lets go; a cube that ends past the wall's far face passed.
    /// With <paramref name="authoredMode"/> the released cube keeps its authored discrete mode (as it did before
    /// thrown objects went continuous while fast), so both figures come from the same throws in one run.
    /// </summary>
    private static int Throws(float thickness, float speed, bool authoredMode)
    {
        var random = new Random(4);
        int passed = 0;
        for (int trial = 0; trial < 10; trial++)
        {
            var rig = new Rig(0.02f);
            float face = 9.9f;
            if (thickness != 0.2f)
            {
                face = 5f;
                var wall = rig.Scene.CreateObject("Thin Wall");
                wall.IsStatic = true;
                wall.Transform.Position = new Vector3(-4f, 1.5f, face + thickness / 2f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, thickness);
            }
            var cube = rig.Find("Velocity Cube");
            float distance = 0.6f + 0.4f * random.NextSingle();
            float x = -4.5f + random.NextSingle();
            rig.Grab(cube, new Vector3(x, 1.5f, face - distance - 1.5f));
            rig.Frames(5);
            float handSpeed = speed / cube.ThrowForceMultiplier;
            var hand = rig.Hand.Position;
            // Swing for a few steps (the tracker averages three), then open the hand in the same frame.
            for (int i = 0; i < 4; i++)
            {
                hand += new Vector3(0f, 0f, handSpeed * rig.Step);
                rig.Hand.Position = hand;
                if (i == 3)
                    rig.Release();
                rig.Frames(1);
            }
            if (authoredMode)
            {
                // As before continuous detection while fast: the body flies on in the mode it was authored with.
                cube.Enabled = false;
                cube.Rigidbody!.CollisionDetection = CollisionDetectionMode.Discrete;
            }
            rig.Frames(rig.FramesFor(1f));
            if (cube.Transform.Position.Z > face + thickness)
                passed++;
        }
        return passed;
    }
}
