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

        Keys.SetKey(Key.Tab, true);
        scene.Step(0.02f);
        Keys.SetKey(Key.Tab, false);
        scene.Step(0.02f);
        Assert.False(emulator.RightHandActive);
        Assert.Equal(1f, bridge.LeftGrip);
        Assert.True(bridge.XButton);
        Assert.Equal(0f, bridge.RightGrip);
    }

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

    [Fact]
    public void MouseLooksOnlyWhileTheRightButtonIsHeldOrTheCursorIsCaptured()
    {
        Mouse.Delta = new Vector2(100, 0);
        scene.Step(0.02f);
        Assert.Equal(0f, emulator.HeadRotation.Y, 4);

        Mouse.SetButton(MouseButton.Right, true);
        Mouse.Delta = new Vector2(100, 0);
        scene.Step(0.02f);
        var forward = Vector3.Transform(Vector3.UnitZ, emulator.HeadRotation);
        Assert.Equal(15f, MathX.SignedAngle(Vector3.UnitZ, forward, Vector3.UnitY), 3);
    }

    [Fact]
    public void TheActiveHandFollowsTheMouseRayAtTheWheelDepth()
    {
        emulator.ViewportSize = new Vector2(800, 600);
        Mouse.Position = new Vector2(400, 300);
        Mouse.Scroll = new Vector2(0, 2);
        scene.Step(0.02f);
        float depth = 0.45f + 2 * 0.05f;
        Assert.Equal(depth, emulator.HandDepth, 4);
        var hand = scene.Devices.Simulate().RightController.Handle;
        Assert.True(hand.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 position));
        Assert.Equal(new Vector3(0, 1.65f, depth).Z, position.Z, 3);
        Assert.Equal(1.65f, position.Y, 3);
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
        var (_, underMouse) = camera.ScreenPointToRay(new Vector2(1100, camera.PixelHeight - 150));
        Assert.True(MathX.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rotation)) > 20f);
        Assert.True(Vector3.Dot(underMouse, Vector3.Transform(Vector3.UnitZ, rotation)) > 0.99999f);
    }
}
