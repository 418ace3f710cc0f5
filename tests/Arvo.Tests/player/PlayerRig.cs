using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

/// <summary>
/// A player rig on a floor for locomotion tests: root (player controller, locomotion, turning, teleport) → tracking
/// space → camera rig → centre-eye anchor (main camera with a fader), and a teleport origin in the left hand. The
/// floor's top is at height 0 on layer 0; the player's own colliders are on layer 8 so ground rays miss them.
/// Frames are 0.02 s, so each frame runs one physics step. Components are configured before the first frame.
/// </summary>
public sealed class PlayerRig
{
    public const float Frame = 0.02f;
    public const int PlayerLayer = 8;

    public Scene Scene { get; } = new("Player rig");
    public SimulatedXR Xr { get; }
    public InputBridge Input { get; }
    public SceneObject Root { get; }
    public ArvoPlayerController Controller { get; }
    public Transform TrackingSpace { get; }
    public Transform CameraRig { get; }
    public Transform Head { get; }
    public Transform LeftHand { get; }
    public ScreenFader Fader { get; }

    public PlayerRig(Vector3? start = null, bool floor = true)
    {
        Xr = Scene.Devices.Simulate();
        Input = Scene.CreateObject("InputBridge").AddComponent<InputBridge>();
        if (floor)
            AddBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

        Root = Scene.CreateObject("Player");
        Root.Layer = PlayerLayer;
        Root.Transform.Position = start ?? Vector3.Zero;
        TrackingSpace = Scene.CreateObject("TrackingSpace", Root).Transform;
        CameraRig = Scene.CreateObject("CameraRig", TrackingSpace).Transform;
        var eye = Scene.CreateObject("CenterEyeAnchor", CameraRig);
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        Fader = eye.AddComponent<ScreenFader>();
        Head = eye.Transform;
        Head.LocalPosition = new Vector3(0f, 1.6f, 0f);
        LeftHand = Scene.CreateObject("LeftHand", CameraRig).Transform;
        LeftHand.LocalPosition = new Vector3(-0.2f, 1.2f, 0.3f);

        Controller = Root.AddComponent<ArvoPlayerController>();
        Controller.TrackingSpace = TrackingSpace;
        Controller.CameraRig = CameraRig;
        Controller.CenterEyeAnchor = Head;
        Controller.GroundedLayers = LayerMask.Of(0);
    }

    public SceneObject AddBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var box = Scene.CreateObject(name);
        box.Layer = layer;
        box.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(Frame);
    }

    public void LeftStick(Vector2 value) => Xr.LeftController.Set(CommonUsages.Primary2DAxis, value);

    public void RightStick(Vector2 value) => Xr.RightController.Set(CommonUsages.Primary2DAxis, value);

    public bool Logged(string text) => Scene.LogBook.Contains(text);
}
