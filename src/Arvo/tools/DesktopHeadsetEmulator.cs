using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Drives the simulated headset and both controllers from keyboard and mouse, so every component reads input
/// exactly as it would from a real headset. The view is the headset: the mouse looks around while the right
/// button is held (or always, once the cursor is captured). The active hand follows the mouse ray at a depth
/// the wheel sets; the other hand rests in view. It runs before every other component so the input bridge
/// reads this frame's values.
/// </summary>
[ExecutionOrder(-32000)]
public sealed class DesktopHeadsetEmulator : Component
{
    public float EyeHeight = 1.65f;
    public float LookDegreesPerPixel = 0.15f;
    public float HandDepth = 0.45f;
    public float MinHandDepth = 0.15f;
    public float MaxHandDepth = 2f;
    public float DepthPerScrollStep = 0.05f;
    /// <summary>The view's vertical field of view, so the hand ray passes under the mouse; follows the main camera when there is one.</summary>
    public float VerticalFieldOfView = 60f;
    public Vector3 RestingLeftHand = new(-0.2f, -0.3f, 0.4f);
    public Vector3 RestingRightHand = new(0.2f, -0.3f, 0.4f);
    public bool StartWithRightHand = true;

    /// <summary>Optional hardware names reported by the simulated devices; empty keeps the back end's own.</summary>
    public string HeadsetName = "";
    public string ControllerName = "";

    public static readonly IReadOnlyList<EmulatorControl> Controls =
    [
        new("Right mouse (hold) + move", "look around"),
        new("C / Esc", "capture the cursor for mouse look / release it"),
        new("Mouse", "move the active hand"),
        new("Wheel", "hand nearer / farther"),
        new("Tab", "switch the active hand"),
        new("Left mouse", "trigger (active hand)"),
        new("G or middle mouse (hold)", "grip (active hand)"),
        new("W A S D", "left thumbstick: walk"),
        new("Q / E, arrow keys", "right thumbstick: turn, teleport"),
        new("Z / X", "button A / B (right hand) or X / Y (left hand)"),
        new("M", "menu button"),
        new("Left Shift / R", "left / right thumbstick click"),
    ];

    private float yaw, pitch;
    private bool rightHandActive;
    private Vector2 viewportSize = new(1280, 720);

    /// <summary>True while the mouse looks around without a button held; the window hides the cursor meanwhile.</summary>
    public bool CursorCaptured { get; private set; }

    public bool RightHandActive => rightHandActive;

    /// <summary>The window's size in pixels, which the hand ray needs; the host sets it when the window changes.</summary>
    public Vector2 ViewportSize
    {
        get => viewportSize;
        set => viewportSize = value.X >= 1 && value.Y >= 1 ? value : viewportSize;
    }

    public Quaternion HeadRotation => MathX.FromEuler(pitch, yaw, 0f);

    public Vector3 HeadPosition => new(0f, EyeHeight, 0f);

    public override void Awake()
    {
        rightHandActive = StartWithRightHand;
        var xr = Scene.Devices.Simulate();
        if (HeadsetName.Length > 0)
            xr.Headset.Name = HeadsetName;
        if (ControllerName.Length > 0)
        {
            xr.LeftController.Name = ControllerName;
            xr.RightController.Name = ControllerName;
        }
    }

    public override void Update()
    {
        var keyboard = Scene.Input.Keyboard;
        var mouse = Scene.Input.Mouse;
        var xr = Scene.Devices.Simulate();
        float dt = Scene.Time.UnscaledDeltaTime;

        if (keyboard.WasPressedThisFrame(Key.C))
            CursorCaptured = !CursorCaptured;
        if (keyboard.WasPressedThisFrame(Key.Escape))
            CursorCaptured = false;
        if (keyboard.WasPressedThisFrame(Key.Tab))
            rightHandActive = !rightHandActive;

        if (Scene.FindSystem<RenderWorld>()?.MainCamera is { } view)
            VerticalFieldOfView = view.FieldOfView;

        bool looking = CursorCaptured || mouse.IsDown(MouseButton.Right);
        if (looking)
        {
            yaw = MathX.Repeat(yaw + mouse.Delta.X * LookDegreesPerPixel, 360f);
            pitch = Math.Clamp(pitch + mouse.Delta.Y * LookDegreesPerPixel, -89f, 89f);
        }
        HandDepth = Math.Clamp(HandDepth + mouse.Scroll.Y * DepthPerScrollStep, MinHandDepth, MaxHandDepth);

        var head = HeadRotation;
        var headPosition = HeadPosition;
        xr.Headset.MoveTo(headPosition, head, dt);

        var ray = looking ? Vector3.UnitZ : PointerDirection(mouse.Position);
        var activePosition = headPosition + Vector3.Transform(ray * HandDepth, head);
        var activeRotation = Quaternion.Concatenate(MathX.LookRotation(ray, Vector3.UnitY), head);
        var active = rightHandActive ? xr.RightController : xr.LeftController;
        var resting = rightHandActive ? xr.LeftController : xr.RightController;
        active.MoveTo(activePosition, activeRotation, dt);
        resting.MoveTo(headPosition + Vector3.Transform(rightHandActive ? RestingLeftHand : RestingRightHand, head), head, dt);

        bool trigger = mouse.IsDown(MouseButton.Left);
        bool grip = keyboard.IsDown(Key.G) || mouse.IsDown(MouseButton.Middle);
        SetHandButtons(active, trigger, grip, keyboard.IsDown(Key.Z), keyboard.IsDown(Key.X));
        SetHandButtons(resting, false, false, false, false);

        xr.LeftController.Set(CommonUsages.Primary2DAxis, Stick(keyboard, Key.A, Key.D, Key.S, Key.W));
        var turn = Stick(keyboard, Key.Q, Key.E, Key.DownArrow, Key.UpArrow) + Stick(keyboard, Key.LeftArrow, Key.RightArrow, Key.None, Key.None);
        xr.RightController.Set(CommonUsages.Primary2DAxis, Vector2.Clamp(turn, -Vector2.One, Vector2.One));
        xr.LeftController.Set(CommonUsages.Primary2DAxisClick, keyboard.IsDown(Key.LeftShift));
        xr.RightController.Set(CommonUsages.Primary2DAxisClick, keyboard.IsDown(Key.R));
        xr.LeftController.Set(CommonUsages.MenuButton, keyboard.IsDown(Key.M));
    }

    /// <summary>The direction, in head space, of the ray from the eye through a window pixel.</summary>
    public Vector3 PointerDirection(Vector2 pixel)
    {
        float tanHalf = MathF.Tan(VerticalFieldOfView * MathX.Deg2Rad * 0.5f);
        float aspect = viewportSize.X / viewportSize.Y;
        float x = (2f * pixel.X / viewportSize.X - 1f) * tanHalf * aspect;
        float y = (1f - 2f * pixel.Y / viewportSize.Y) * tanHalf;
        return Vector3.Normalize(new Vector3(x, y, 1f));
    }

    private static void SetHandButtons(XRDeviceState hand, bool trigger, bool grip, bool primary, bool secondary)
    {
        hand.Set(CommonUsages.Trigger, trigger ? 1f : 0f);
        hand.Set(CommonUsages.TriggerButton, trigger);
        hand.Set(CommonUsages.IndexTouch, trigger ? 1f : 0f);
        hand.Set(CommonUsages.Grip, grip ? 1f : 0f);
        hand.Set(CommonUsages.GripButton, grip);
        hand.Set(CommonUsages.PrimaryButton, primary);
        hand.Set(CommonUsages.PrimaryTouch, primary);
        hand.Set(CommonUsages.SecondaryButton, secondary);
        hand.Set(CommonUsages.SecondaryTouch, secondary);
    }

    private static Vector2 Stick(Keyboard keyboard, Key left, Key right, Key down, Key up)
    {
        var v = Vector2.Zero;
        if (left != Key.None && keyboard.IsDown(left)) v.X -= 1f;
        if (right != Key.None && keyboard.IsDown(right)) v.X += 1f;
        if (down != Key.None && keyboard.IsDown(down)) v.Y -= 1f;
        if (up != Key.None && keyboard.IsDown(up)) v.Y += 1f;
        return v;
    }
}
