using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using Arvo.Platform.XR;

namespace Arvo.Soak;

/// <summary>
/// The grab scene played through the desktop headset emulator in one way at a time (walking, turning, teleporting,
/// grabbing, throwing, pointing), each as a cycle of frames repeated: the first cycles warm up, the later ones show
/// what a frame of that kind allocates in steady state.
/// </summary>
public sealed class InputScenarios
{
    public const float FrameSeconds = 1f / 60f;

    public static readonly IReadOnlyList<string> Names = ["walking", "turning", "smooth turning", "teleporting", "grabbing", "throwing", "pointing"];

    private readonly Scene scene = new("grab");
    private readonly DesktopHeadsetEmulator emulator;
    private readonly Camera eye;
    private readonly Keyboard keyboard;
    private readonly Mouse mouse;

    public InputScenarios()
    {
        SceneFile.Load(scene, "grab");
        emulator = scene.FindFirst<DesktopHeadsetEmulator>()!;
        eye = scene.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        keyboard = scene.Input.Keyboard;
        mouse = scene.Input.Mouse;
        Step(30);
    }

    public Scene Scene => scene;

    /// <summary>Bytes allocated per frame over <paramref name="measured"/> cycles of the scenario, after <paramref name="warmUp"/> cycles.</summary>
    public double BytesPerFrame(string name, int warmUp = 3, int measured = 3)
    {
        for (int i = 0; i < warmUp; i++)
            Run(name);
        int frames = 0;
        long allocated = 0;
        for (int i = 0; i < measured; i++)
        {
            int before = scene.Time.FrameCount;
            long start = GC.GetAllocatedBytesForCurrentThread();
            Run(name);
            allocated += GC.GetAllocatedBytesForCurrentThread() - start;
            frames += scene.Time.FrameCount - before;
        }
        return allocated / (double)Math.Max(1, frames);
    }

    /// <summary>
    /// One repetition of the scenario: its input, the frames it takes, and the way back to where it began. Returns
    /// whether it did what it is named for (the rig walked, turned or teleported, the cube was held or flew, the
    /// pointer clicked), so a scenario that stopped working is noticed rather than measured as allocating nothing.
    /// </summary>
    public bool Run(string name)
    {
        var rig = scene.FindFirst<PlayerTeleport>()!.Transform;
        var start = rig.Position;
        var facing = rig.Rotation;
        switch (name)
        {
            case "walking":
                Locomotion(LocomotionType.SmoothLocomotion);
                Hold(Key.W, 40);
                bool walked = Vector3.Distance(rig.Position, start) > 0.3f;
                Hold(Key.S, 40);
                return walked;
            case "turning" or "smooth turning":
                scene.FindFirst<PlayerRotation>()!.RotationType = name == "turning" ? RotationMechanic.Snap : RotationMechanic.Smooth;
                Hold(Key.E, 30);
                bool turned = MathX.Angle(rig.Rotation, facing) > 10f;
                Step(10);
                Hold(Key.Q, 30);
                Step(10);
                return turned;
            case "teleporting":
                // Look left of the table, onto the open floor, aim with the stick and let go.
                Locomotion(LocomotionType.Teleport);
                Look(-90f);
                Hold(Key.W, 30);
                Step(40);
                bool jumped = Vector3.Distance(rig.Position, start) > 0.3f;
                Look(90f);
                // Back where the cycle began (a teleport puts the capsule's bottom on the point).
                var body = scene.FindFirst<Arvo.Platform.Physics.CharacterController>()!;
                scene.FindFirst<PlayerTeleport>()!.TeleportPlayer(start + new Vector3(0f, body.Center.Y - body.Height * 0.5f, 0f), facing);
                Step(30);
                return jumped;
            case "grabbing" or "throwing":
                return Grab(throwIt: name == "throwing");
            case "pointing":
                var slider = scene.FindByName("Volume Slider")!.GetComponent<Arvo.Platform.UI.UiSlider>()!;
                float value = slider.Value;
                ReachFor(scene.FindByName("Play Button")!.Transform.Position, 0.45f);
                Step(10);
                mouse.SetButton(MouseButton.Left, true);
                Step(5);
                mouse.SetButton(MouseButton.Left, false);
                Step(10);
                bool clicked = slider.Value != value;
                slider.Value = value;
                return clicked;
            default:
                throw new ArgumentException($"no scenario '{name}'; there are: {string.Join(", ", Names)}", nameof(name));
        }
    }

    private bool Grab(bool throwIt)
    {
        var cube = scene.FindByName("Velocity Cube")!;
        var grabbable = cube.GetComponent<Grabbable>()!;
        var body = cube.GetComponent<Arvo.Platform.Physics.RigidBody>()!;
        var start = (cube.Transform.Position, cube.Transform.Rotation);
        ReachFor(start.Position, null);
        keyboard.SetKey(Key.G, true);
        Step(20);
        bool held = grabbable.BeingHeld;
        if (throwIt)
            Glide(new Vector2(1000, 250), 8);
        else
            Step(20);
        keyboard.SetKey(Key.G, false);
        Step(2);
        bool flew = body.Velocity.Length() > 1f;
        Step(40);
        // Put it back for the next cycle.
        cube.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        body.Velocity = body.AngularVelocity = Vector3.Zero;
        Step(10);
        return held && (flew || !throwIt);
    }

    private void Locomotion(LocomotionType type)
    {
        var manager = scene.FindFirst<LocomotionManager>()!;
        if (manager.SelectedLocomotion != type)
            manager.ChangeLocomotion(type, save: false);
    }

    private void ReachFor(Vector3 world, float? depth)
    {
        var screen = eye.WorldToScreenPoint(world);
        Glide(new Vector2(screen.X, eye.PixelHeight - screen.Y), 4);
        emulator.HandDepth = depth ?? Vector3.Distance(eye.Transform.Position, world);
        Step(3);
    }

    private void Look(float yawDegrees)
    {
        mouse.SetButton(MouseButton.Right, true);
        mouse.Delta = new Vector2(yawDegrees / emulator.LookDegreesPerPixel, 0f);
        Step(1);
        mouse.SetButton(MouseButton.Right, false);
        mouse.Delta = Vector2.Zero;
    }

    private void Glide(Vector2 to, int frames)
    {
        var from = mouse.Position;
        for (int i = 1; i <= frames; i++)
        {
            var next = Vector2.Lerp(from, to, i / (float)frames);
            mouse.Delta = next - mouse.Position;
            mouse.Position = next;
            Step(1);
        }
        mouse.Delta = Vector2.Zero;
    }

    private void Hold(Key key, int frames)
    {
        keyboard.SetKey(key, true);
        Step(frames);
        keyboard.SetKey(key, false);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            scene.Step(FrameSeconds);
    }
}
