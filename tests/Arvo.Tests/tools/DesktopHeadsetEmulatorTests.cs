/*
 * Drives a simulated headset and controllers from keyboard, mouse and gamepad, and checks what
 * comes out. Each test sets raw device state, steps the scene so that the emulator turns it into
 * XR input, then reads the result from the input bridge, the emulator or the simulated
 * controllers. Keyboard and mouse act on one active hand, which Tab switches, while gamepad
 * controls belong to a fixed hand. Nothing changes until a frame has run, so every check follows a
 * step.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.XR;

namespace Arvo.Tests.Tools;

public class DesktopHeadsetEmulatorTests
{
    private readonly Scene scene = new();
    private readonly DesktopHeadsetEmulator emulator;
    private readonly InputBridge bridge;

    /// <summary>
    /// The bridge is fetched only after the emulator has been added, and no test creates one
    /// itself. The step runs a first frame before any input is set, so each test starts from a
    /// running emulator with the right hand active.
    /// </summary>
    public DesktopHeadsetEmulatorTests()
    {
        emulator = scene.CreateObject("Emulator").AddComponent<DesktopHeadsetEmulator>();
        bridge = InputBridge.Instance;
        scene.Step(0.02f);
    }

    private Keyboard Keys => scene.Input.Keyboard;
    private Mouse Mouse => scene.Input.Mouse;

    [Fact]
    public void GripTriggerAndButtonsReachTheBridgeForTheActiveHandOnly()
    {
        Keys.SetKey(Key.G, true);
        Mouse.SetButton(MouseButton.Left, true);
        Keys.SetKey(Key.Z, true);
        scene.Step(0.02f);
        Assert.Equal(1f, bridge.RightGrip);
        Assert.True(bridge.RightTriggerDown);
        Assert.True(bridge.AButton);
        Assert.Equal(0f, bridge.LeftGrip);

        // G, the mouse button and Z stay held through the switch, so the same inputs must leave
        // the right hand and appear on the left, where Z now gives X instead of A. Tab is held for
        // one frame and released for the next, which must switch hands once.
        Keys.SetKey(Key.Tab, true);
        scene.Step(0.02f);
        Keys.SetKey(Key.Tab, false);
        scene.Step(0.02f);
        Assert.False(emulator.RightHandActive);
        Assert.Equal(1f, bridge.LeftGrip);
        Assert.True(bridge.XButton);
        Assert.Equal(0f, bridge.RightGrip);
    }

    /// <summary>
    /// The last value names the stick: W and A push the left one, E and the down arrow the right
    /// one. The exact comparison also catches a push on the other axis.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 1f, true)]
    [InlineData(Key.A, -1f, 0f, true)]
    [InlineData(Key.E, 1f, 0f, false)]
    [InlineData(Key.DownArrow, 0f, -1f, false)]
    public void KeysPushTheThumbsticks(Key key, float x, float y, bool leftStick)
    {
        Keys.SetKey(key, true);
        scene.Step(0.02f);
        Assert.Equal(new Vector2(x, y), leftStick ? bridge.LeftThumbstickAxis : bridge.RightThumbstickAxis);
    }

    private Gamepad Pad => scene.Input.Gamepad;

    [Theory]
    [InlineData(GamepadButton.A, "A")]
    [InlineData(GamepadButton.B, "B")]
    [InlineData(GamepadButton.X, "X")]
    [InlineData(GamepadButton.Y, "Y")]
    [InlineData(GamepadButton.Start, "menu")]
    [InlineData(GamepadButton.LeftBumper, "left grip")]
    [InlineData(GamepadButton.RightBumper, "right grip")]
    public void GamepadButtonsReachTheirHandWhicheverHandIsActive(GamepadButton button, string expected)
    {
        // Joins the names of everything pressed into one string, so a comparison with a single
        // name also fails when a second control is pressed by mistake.
        string Pressed() => string.Join(",", new[]
        {
            bridge.AButton ? "A" : null, bridge.BButton ? "B" : null, bridge.XButton ? "X" : null, bridge.YButton ? "Y" : null,
            bridge.BackButton ? "menu" : null, bridge.LeftGrip > 0f ? "left grip" : null, bridge.RightGrip > 0f ? "right grip" : null,
        }.Where(n => n != null));

        // The button is held while the pad is unplugged and stays held when it is connected, so
        // only the connection can explain the change.
        Pad.SetButton(button, true);
        scene.Step(0.02f);
        Assert.Equal("", Pressed()); // no gamepad plugged in

        Pad.Connected = true;
        scene.Step(0.02f);
        Assert.Equal(expected, Pressed());

        // Tab makes the left hand active; the gamepad result has to stay as it was.
        Keys.SetKey(Key.Tab, true);
        scene.Step(0.02f);
        Assert.False(emulator.RightHandActive);
        Assert.Equal(expected, Pressed());
    }

    [Fact]
    public void GamepadTriggersAreAnalogPerHandAndClickPastHalfway()
    {
        Pad.Connected = true;
        // One value on each side of the halfway point: 0.3 must not click and 0.8 must, while both
        // still arrive as analog values.
        Pad.LeftTrigger = 0.3f;
        Pad.RightTrigger = 0.8f;
        scene.Step(0.02f);
        // Called again to reach the controllers that the emulator is already driving.
        var xr = scene.Devices.Simulate();

        Assert.Equal(0.3f, bridge.LeftTrigger, 4);
        Assert.Equal(0.8f, bridge.RightTrigger, 4);
        Assert.True(xr.LeftController.Handle.TryGetFeatureValue(CommonUsages.TriggerButton, out bool leftClick));
        Assert.True(xr.RightController.Handle.TryGetFeatureValue(CommonUsages.TriggerButton, out bool rightClick));
        Assert.False(leftClick);
        Assert.True(rightClick);

        Pad.RightTrigger = 0f;
        Mouse.SetButton(MouseButton.Left, true); // the mouse still pulls the active hand's trigger
        scene.Step(0.02f);
        Assert.Equal(1f, bridge.RightTrigger);
    }

    /// <summary>
    /// The travel beyond the dead zone is stretched back to the full range. With a dead zone of
    /// 0.15, a tilt of 0.575 gives (0.575 - 0.15) / (1 - 0.15) = 0.5, and 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]       // inside the dead zone
    [InlineData(0f, 1f, 0f, 1f)]         // full tilt stays full
    [InlineData(0f, -0.575f, 0f, -0.5f)] // half of the travel past the dead zone
    [InlineData(-1f, 0f, -1f, 0f)]
    public void GamepadSticksPushTheThumbsticksPastADeadZone(float x, float y, float expectedX, float expectedY)
    {
        Pad.Connected = true;
        Pad.LeftStick = new Vector2(x, y);
        // The right stick gets the same values with its axes swapped, so mixing up the sticks or
        // the axes shows as a wrong result.
        Pad.RightStick = new Vector2(y, x);
        scene.Step(0.02f);

        Assert.Equal(expectedX, bridge.LeftThumbstickAxis.X, 3);
        Assert.Equal(expectedY, bridge.LeftThumbstickAxis.Y, 3);
        Assert.Equal(expectedY, bridge.RightThumbstickAxis.X, 3);
        Assert.Equal(expectedX, bridge.RightThumbstickAxis.Y, 3);
    }

    [Fact]
    public void KeysAndGamepadTogetherNeverPushAStickPastFullTilt()
    {
        Pad.Connected = true;
        // Key and stick each ask for full tilt; added without a limit they would give 2.
        Pad.LeftStick = Vector2.UnitY;
        Keys.SetKey(Key.W, true);
        scene.Step(0.02f);
        Assert.Equal(Vector2.UnitY, bridge.LeftThumbstickAxis);
    }

    [Fact]
    public void MouseLooksOnlyWhileTheRightButtonIsHeldOrTheCursorIsCaptured()
    {
        // With no button held, the movement must leave the head's yaw alone. The same movement is
        // set again below with the right button down, so the button is the only difference.
        Mouse.Delta = new Vector2(100, 0);
        scene.Step(0.02f);
        Assert.Equal(0f, emulator.HeadRotation.Y, 4);

        Mouse.SetButton(MouseButton.Right, true);
        Mouse.Delta = new Vector2(100, 0);
        scene.Step(0.02f);
        var forward = Vector3.Transform(Vector3.UnitZ, emulator.HeadRotation);
        // 100 units of mouse travel turn the head 15 degrees to the right, or 0.15 degrees per
        // unit.
        Assert.Equal(15f, MathX.SignedAngle(Vector3.UnitZ, forward, Vector3.UnitY), 3);
    }

    [Fact]
    public void TheActiveHandFollowsTheMouseRayAtTheWheelDepthBelowAndBesideIt()
    {
        scene.GetSystem<RenderWorld>().SetScreenSize(800, 600);
        // The centre of the 800 by 600 screen makes the ray run straight ahead. The hand's Z is
        // then the depth itself, and X and Y differ from the head only by the hand offset.
        Mouse.Position = new Vector2(400, 300);
        Mouse.Scroll = new Vector2(0, 2);
        scene.Step(0.02f);
        // The starting depth plus 0.05 m for each of two wheel notches: 0.55 m.
        float depth = 0.45f + 2 * 0.05f;
        Assert.Equal(depth, emulator.HandDepth, 4);
        var hand = scene.Devices.Simulate().RightController.Handle;
        Assert.True(hand.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 position));
        Assert.Equal(depth, position.Z, 3);
        Assert.Equal(1.65f + emulator.ActiveHandOffset.Y, position.Y, 3);
        Assert.Equal(emulator.ActiveHandOffset.X, position.X, 3); // the right hand to the right of the ray
    }

    [Fact]
    public void TheHandRayPassesUnderTheMouseForTheMainCamerasFieldOfView()
    {
        var eye = scene.CreateObject("Eye");
        eye.Tag = "MainCamera";
        eye.AddComponent<TrackedDevice>().Device = TrackableDevice.HMD;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        Mouse.Position = new Vector2(1100, 150);
        scene.Step(0.02f);
        scene.Step(0.02f);

        var hand = scene.Devices.Simulate().RightController.Handle;
        Assert.True(hand.TryGetFeatureValue(CommonUsages.DeviceRotation, out Quaternion rotation));
        Assert.True(hand.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 position));
        // Mouse Y is measured down from the top and the camera's screen Y up from the bottom, so
        // the height is flipped before the two can be compared.
        var (origin, underMouse) = camera.ScreenPointToRay(new Vector2(1100, camera.PixelHeight - 150));
        // Off the ray, the hand points at the point under the mouse (nothing there: the pointer's reach along it).
        var pointed = Vector3.Transform(Vector3.UnitZ, rotation);
        var target = origin + underMouse * emulator.PointerReach;
        // Makes sure the mouse is far off centre; a hand that simply pointed ahead would fail
        // here.
        Assert.True(MathX.Angle(Vector3.UnitZ, pointed) > 20f);
        // The hand sits beside the ray, so its direction is checked from its own position to the
        // target. A dot product above 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(Vector3.Normalize(target - position), pointed) > 0.99999f);
        Assert.True(Vector3.Distance(position, origin + underMouse * emulator.HandDepth) > 0.05f);
    }
}
