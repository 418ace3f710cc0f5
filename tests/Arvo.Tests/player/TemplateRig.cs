using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

/// <summary>
/// The shipped player-rig template in a scene built in code: an input bridge, the rig standing at
/// <c>feet</c> (a rigid-body rig drops there from 0.75 m), a simulated headset 1.6 m over the tracking floor and geometry added by the test (layer 0, which the
/// rig's ground checks see). Smooth locomotion is the chosen locomotion, so a rigid-body rig builds itself in the
/// first frame. Frames are 0.02 s: one physics step each.
/// </summary>
public sealed class TemplateRig
{
    public const float Frame = 0.02f;
    public const float HeadHeight = 1.6f;

    public Scene Scene { get; } = new("Template rig");
    public SimulatedXR Xr { get; }
    public ArvoPlayerController Controller { get; }
    public SmoothLocomotion Locomotion { get; }
    public PlayerGravity Gravity { get; }
    public PlayerClimbing Climbing { get; }
    public Grabber Left { get; }
    public Grabber Right { get; }

    public TemplateRig(Vector3 feet, bool rigidBody = false, LocomotionType locomotion = LocomotionType.SmoothLocomotion, bool floor = true)
    {
        Xr = Scene.Devices.Simulate();
        Xr.Headset.SetPose(new Vector3(0f, HeadHeight, 0f), Quaternion.Identity);
        Xr.LeftController.SetPose(new Vector3(-0.2f, 1.2f, 0.3f), Quaternion.Identity);
        Xr.RightController.SetPose(new Vector3(0.2f, 1.2f, 0.3f), Quaternion.Identity);
        // The template's body is 1.5 m tall about its origin until the first frame sizes it about its feet.
        var origin = feet + new Vector3(0f, 0.751f, 0f);
        SceneFile.LoadText(Scene, $$"""
        { "objects": [
            { "id": "input", "name": "InputBridge", "components": [ { "type": "InputBridge" } ] },
            { "id": "player", "template": "PlayerRig", "position": [{{origin.X}}, {{origin.Y}}, {{origin.Z}}] }
        ] }
        """, "template rig");
        Controller = Scene.FindFirst<ArvoPlayerController>()!;
        Locomotion = Scene.FindFirst<SmoothLocomotion>()!;
        Gravity = Scene.FindFirst<PlayerGravity>()!;
        Climbing = Scene.FindFirst<PlayerClimbing>()!;
        var grabbers = Scene.FindAll<Grabber>();
        Left = grabbers.First(g => g.HandSide == ControllerHand.Left);
        Right = grabbers.First(g => g.HandSide == ControllerHand.Right);
        // Smooth locomotion builds the rigid body with its feet at the origin: that rig first falls 0.75 m.
        if (rigidBody)
            Locomotion.ControllerType = PlayerControllerType.Rigidbody;
        Scene.FindFirst<LocomotionManager>()!.DefaultLocomotion = locomotion;
        if (floor)
            AddBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
    }

    public SceneObject AddBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var box = Scene.CreateObject(name);
        box.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    public CharacterController? Character => Scene.FindFirst<CharacterController>();

    public RigidBody? Rigid => Controller.GetComponent<RigidBody>();

    /// <summary>The lowest point of the body: the capsule's bottom, or the rigid-body rig's origin (its foot sphere's bottom).</summary>
    public float Feet
    {
        get
        {
            var character = Character;
            if (character != null && character.Enabled)
                return character.Transform.Position.Y + character.Center.Y - character.Height * 0.5f;
            return Controller.Transform.Position.Y - 0.001f;
        }
    }

    public Vector3 Body => Controller.Transform.Position;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(Frame);
    }

    public static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    public void LeftStick(Vector2 value) => Xr.LeftController.Set(CommonUsages.Primary2DAxis, value);

    public XRDeviceState Device(ControllerHand side) => side == ControllerHand.Left ? Xr.LeftController : Xr.RightController;

    public void Grip(ControllerHand side, bool closed) => Device(side).Set(CommonUsages.Grip, closed ? 1f : 0f);

    /// <summary>Puts a controller at a point of the tracking space.</summary>
    public void Hand(ControllerHand side, Vector3 local) => Device(side).SetPose(local, Quaternion.Identity);
}
