using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Drives the simulated headset and both controllers from keyboard and mouse, so every component reads input
/// exactly as it would from a real headset. The view is the headset: the mouse looks around while the right
/// button is held (or always, once the cursor is captured). The active hand follows the mouse ray at a depth
/// the wheel sets, a little below and to its side of the ray so it never hides what the cursor is on, and points
/// at the point under the cursor; the other hand rests in view. W/A/S/D push the stick that the rig's locomotion
/// reads in its current mode (walking or teleporting), L switches the mode, and Space holds both hands side by
/// side on the mouse ray with both grips closed, for two-handed holds and passes. A gamepad, when one is connected, works alongside: its sticks
/// are the thumbsticks, each trigger and bumper the trigger and grip of its side's hand, the face buttons A, B,
/// X and Y, and start the menu button. It runs before every other component so the input bridge reads this
/// frame's values.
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
    /// <summary>Where the active hand sits from the mouse ray, in metres: to its own side (x) and up (y, negative is below).</summary>
    public Vector2 ActiveHandOffset = new(0.05f, -0.05f);
    /// <summary>How far apart the two hands are held while both follow the mouse (Space).</summary>
    public float BothHandsSpacing = 0.24f;
    /// <summary>Where the pointer aims when nothing is under the cursor.</summary>
    public float PointerReach = 10f;
    /// <summary>Stick travel from the centre, as a share of full travel, that reads as rest; worn sticks never quite centre.</summary>
    public float GamepadStickDeadZone = 0.15f;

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
        new("Space (hold)", "both hands on the mouse ray, both grips closed"),
        new("Left mouse", "trigger (active hand)"),
        new("G or middle mouse (hold)", "grip (active hand)"),
        new("W A S D", "walk (walking mode); aim a teleport, release to jump (teleport mode)"),
        new("L", "switch between walking and teleporting"),
        new("Q / E, left / right arrows", "turn"),
        new("Up / down arrows", "right thumbstick up / down"),
        new("Z / X", "button A / B (right hand) or X / Y (left hand)"),
        new("M", "menu button"),
        new("Left Shift / R", "left / right thumbstick click"),
        new("Gamepad sticks", "left / right thumbstick (stick press: click)"),
        new("Gamepad LT / RT", "trigger of the left / right hand"),
        new("Gamepad LB / RB", "grip of the left / right hand"),
        new("Gamepad A B X Y, Start", "buttons A, B (right hand), X, Y (left hand), menu button"),
    ];

    /// <summary>How far an analog trigger travels before it counts as clicked, as on a controller's trigger.</summary>
    private const float TriggerClickPoint = 0.5f;

    private float yaw, pitch;
    private bool rightHandActive;
    private Vector2 viewportSize = new(1280, 720);
    private ILocomotionModes? locomotion;
    private readonly List<Canvas> canvases = new();

    /// <summary>True while the mouse looks around without a button held; the window hides the cursor meanwhile.</summary>
    public bool CursorCaptured { get; private set; }

    public bool RightHandActive => rightHandActive;

    /// <summary>The window's size in pixels, which the hand ray needs: the render world's screen size, read each frame.</summary>
    public Vector2 ViewportSize => viewportSize;

    public Quaternion HeadRotation => MathX.FromEuler(pitch, yaw, 0f);

    public Vector3 HeadPosition => new(0f, EyeHeight, 0f);

    /// <summary>The rig's locomotion mode as the keys drive it: "walking", "teleport", or "none" without a rig.</summary>
    public string LocomotionMode => locomotion == null || locomotion is Component { IsActiveAndEnabled: false } ? "none"
        : locomotion.Teleporting ? "teleport" : "walking";

    /// <summary>True while Space holds both hands on the mouse ray.</summary>
    public bool BothHands { get; private set; }

    public override void Start()
    {
        locomotion = Scene.FindFirst<ILocomotionModes>();
        Scene.FindAll(canvases);
    }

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
        var pad = Scene.Input.Gamepad;
        var xr = Scene.Devices.Simulate();
        float dt = Scene.Time.UnscaledDeltaTime;

        if (keyboard.WasPressedThisFrame(Key.C))
            CursorCaptured = !CursorCaptured;
        if (keyboard.WasPressedThisFrame(Key.Escape))
            CursorCaptured = false;
        if (keyboard.WasPressedThisFrame(Key.Tab))
            rightHandActive = !rightHandActive;

        if (Scene.FindSystem<RenderWorld>() is { } world)
        {
            viewportSize = new Vector2(world.ScreenWidth, world.ScreenHeight);
            if (world.MainCamera is { } view)
                VerticalFieldOfView = view.FieldOfView;
        }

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

        BothHands = keyboard.IsDown(Key.Space);
        var ray = looking ? Vector3.UnitZ : PointerDirection(mouse.Position);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ray));
        var up = Vector3.Cross(ray, side);
        var onRay = headPosition + Vector3.Transform(ray * HandDepth, head);
        var alongRay = Quaternion.Concatenate(MathX.LookRotation(ray, up), head);
        if (BothHands)
        {
            var apart = Vector3.Transform(side * (BothHandsSpacing / 2f), head);
            xr.LeftController.MoveTo(onRay - apart, alongRay, dt);
            xr.RightController.MoveTo(onRay + apart, alongRay, dt);
        }
        else
        {
            var active = rightHandActive ? xr.RightController : xr.LeftController;
            var resting = rightHandActive ? xr.LeftController : xr.RightController;
            float outward = rightHandActive ? ActiveHandOffset.X : -ActiveHandOffset.X;
            var handPosition = onRay + Vector3.Transform(side * outward + up * ActiveHandOffset.Y, head);
            var aim = UnderCursor(headPosition, Vector3.Transform(ray, head)) - handPosition;
            active.MoveTo(handPosition, MathX.LookRotation(aim, Vector3.Transform(up, head)), dt);
            resting.MoveTo(headPosition + Vector3.Transform(rightHandActive ? RestingLeftHand : RestingRightHand, head), head, dt);
        }

        bool clicked = mouse.IsDown(MouseButton.Left);
        bool gripped = keyboard.IsDown(Key.G) || mouse.IsDown(MouseButton.Middle);
        bool primary = keyboard.IsDown(Key.Z), secondary = keyboard.IsDown(Key.X);
        bool right = rightHandActive;
        SetHandButtons(xr.RightController,
            right && clicked ? 1f : pad.RightTrigger,
            right && gripped || BothHands || pad.IsDown(GamepadButton.RightBumper),
            right && primary || pad.IsDown(GamepadButton.A),
            right && secondary || pad.IsDown(GamepadButton.B));
        SetHandButtons(xr.LeftController,
            !right && clicked ? 1f : pad.LeftTrigger,
            !right && gripped || BothHands || pad.IsDown(GamepadButton.LeftBumper),
            !right && primary || pad.IsDown(GamepadButton.X),
            !right && secondary || pad.IsDown(GamepadButton.Y));

        bool rig = LocomotionMode != "none";
        if (keyboard.WasPressedThisFrame(Key.L) && rig)
            locomotion!.ToggleMode();
        var move = Stick(keyboard, Key.A, Key.D, Key.S, Key.W);
        var turn = Stick(keyboard, Key.Q, Key.E, Key.None, Key.None) + Stick(keyboard, Key.LeftArrow, Key.RightArrow, Key.DownArrow, Key.UpArrow);
        bool moveRight = rig && locomotion!.MovesWithRightStick, turnRight = !rig || locomotion!.TurnsWithRightStick;
        var leftStick = (moveRight ? Vector2.Zero : move) + (turnRight ? Vector2.Zero : turn) + DeadZoned(pad.LeftStick);
        var rightStick = (moveRight ? move : Vector2.Zero) + (turnRight ? turn : Vector2.Zero) + DeadZoned(pad.RightStick);
        xr.LeftController.Set(CommonUsages.Primary2DAxis, Vector2.Clamp(leftStick, -Vector2.One, Vector2.One));
        xr.RightController.Set(CommonUsages.Primary2DAxis, Vector2.Clamp(rightStick, -Vector2.One, Vector2.One));
        xr.LeftController.Set(CommonUsages.Primary2DAxisClick, keyboard.IsDown(Key.LeftShift) || pad.IsDown(GamepadButton.LeftStick));
        xr.RightController.Set(CommonUsages.Primary2DAxisClick, keyboard.IsDown(Key.R) || pad.IsDown(GamepadButton.RightStick));
        xr.LeftController.Set(CommonUsages.MenuButton, keyboard.IsDown(Key.M) || pad.IsDown(GamepadButton.Start));
    }

    /// <summary>
    /// The point, in the head's tracking space, that the cursor is on: the nearest collider or world-space panel
    /// along the eye ray, or a point <see cref="PointerReach"/> away when there is none.
    /// </summary>
    private Vector3 UnderCursor(Vector3 eye, Vector3 direction)
    {
        float reach = PointerReach;
        var space = Scene.FindSystem<RenderWorld>()?.MainCamera?.Transform.Parent;
        if (space != null)
        {
            var worldEye = space.TransformPoint(eye);
            var worldDirection = Vector3.Normalize(space.TransformDirection(direction));
            // Past the head's own collider, and through triggers (grab areas, zones) and the player's own body.
            const float start = 0.15f;
            if (Scene.FindSystem<PhysicsWorld>() is { } physics
                && physics.Raycast(worldEye + worldDirection * start, worldDirection, out var hit, reach, LayerMask.All, QueryTriggerInteraction.Ignore)
                && !hit.Collider.Transform.IsChildOf(space.Root))
                reach = Math.Min(reach, start + hit.Distance);
            for (int i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (canvas.IsActiveAndEnabled && canvas.RectTransform is { } rect
                    && rect.IntersectRay(worldEye, worldDirection, out var local, out float distance, out _)
                    && distance > 0f && distance < reach && rect.Rect.Contains(local))
                    reach = distance;
            }
        }
        return eye + direction * reach;
    }

    /// <summary>Rest inside the dead zone; beyond it the travel is stretched so the stick still reaches full tilt.</summary>
    private Vector2 DeadZoned(Vector2 stick)
    {
        float zone = Math.Clamp(GamepadStickDeadZone, 0f, 0.99f);
        float length = stick.Length();
        return length <= zone ? Vector2.Zero : stick * ((length - zone) / (1f - zone) / length);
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

    private static void SetHandButtons(XRDeviceState hand, float trigger, bool grip, bool primary, bool secondary)
    {
        hand.Set(CommonUsages.Trigger, trigger);
        hand.Set(CommonUsages.TriggerButton, trigger >= TriggerClickPoint);
        hand.Set(CommonUsages.IndexTouch, trigger > 0f ? 1f : 0f);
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
