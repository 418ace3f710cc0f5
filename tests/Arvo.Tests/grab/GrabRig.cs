using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Grab;

/// <summary>
/// A small player rig for grab tests: an input bridge fed by the simulated devices, a head, and two hands
/// (controller object, grabber child with its candidate sets and a hand model), stepped in 0.02 s frames
/// so every frame runs exactly one physics step.
/// </summary>
public sealed class GrabRig
{
    public const float Frame = 0.02f;

    /// <summary>Radius of each hand's trigger volume.</summary>
    public const float ReachRadius = 0.1f;

    public Scene Scene { get; } = new("Grab rig");
    public SimulatedXR Xr { get; }
    public InputBridge Input { get; }
    public Transform TrackingSpace { get; }
    public Transform Head { get; }
    public Transform LeftController { get; }
    public Transform RightController { get; }
    public Grabber Left { get; }
    public Grabber Right { get; }

    public GrabRig()
    {
        Xr = Scene.Devices.Simulate();
        Input = Scene.CreateObject("InputBridge").AddComponent<InputBridge>();
        var player = Scene.CreateObject("PlayerRig");
        player.Tag = "Player";
        TrackingSpace = Scene.CreateObject("TrackingSpace", player).Transform;
        Head = Scene.CreateObject("Head", TrackingSpace).Transform;
        Head.LocalPosition = new Vector3(0f, 1.6f, 0f);
        LeftController = Scene.CreateObject("LeftController", TrackingSpace).Transform;
        RightController = Scene.CreateObject("RightController", TrackingSpace).Transform;
        LeftController.LocalPosition = new Vector3(-0.3f, 1f, 0.3f);
        RightController.LocalPosition = new Vector3(0.3f, 1f, 0.3f);
        Left = AddHand(LeftController, ControllerHand.Left);
        Right = AddHand(RightController, ControllerHand.Right);
        Step();
    }

    private Grabber AddHand(Transform controller, ControllerHand side)
    {
        var hand = Scene.CreateObject(side + "Grabber", controller);
        hand.SetActive(false);
        var body = hand.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var reach = hand.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = ReachRadius;
        hand.AddComponent<GrabbablesInTrigger>();
        var model = Scene.CreateObject(side + "HandModel", hand).Transform;
        model.LocalPosition = new Vector3(0f, 0f, -0.05f);
        var grabber = hand.AddComponent<Grabber>();
        grabber.HandSide = side;
        grabber.HandsGraphics = model;
        hand.SetActive(true);
        return grabber;
    }

    public Grabber Hand(ControllerHand side) => side == ControllerHand.Left ? Left : Right;

    public XRDeviceState Device(ControllerHand side) => side == ControllerHand.Left ? Xr.LeftController : Xr.RightController;

    public Transform Controller(ControllerHand side) => side == ControllerHand.Left ? LeftController : RightController;

    public void SetGrip(ControllerHand side, float value) => Device(side).Set(CommonUsages.Grip, value);

    public void SetTrigger(ControllerHand side, float value) => Device(side).Set(CommonUsages.Trigger, value);

    public void SetPrimaryButton(ControllerHand side, bool pressed) => Device(side).Set(CommonUsages.PrimaryButton, pressed);

    public void SetVelocity(ControllerHand side, Vector3 velocity, Vector3 angularVelocity = default) =>
        Device(side).SetVelocity(velocity, angularVelocity);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(Frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="maxFrames"/>); returns the frames run.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 500)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done())
                return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached within {maxFrames} frames");
    }

    /// <summary>
    /// A grabbable box of 0.1 m (inside a hand's reach when within about 0.15 m of it), configured before it wakes (so creation-time settings apply), with a rigid
    /// body unless <paramref name="withBody"/> is false. Gravity is off so objects stay where tests put them.
    /// </summary>
    public Grabbable AddItem(string name, Vector3 position, Action<Grabbable>? configure = null, bool withBody = true, bool gravity = false)
    {
        var o = Scene.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        if (withBody)
        {
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = gravity;
        }
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var g = o.AddComponent<Grabbable>();
        configure?.Invoke(g);
        o.SetActive(true);
        return g;
    }

    /// <summary>Offers an object to a hand's near set directly, as snap zones and other code may.</summary>
    public void PutInReach(Grabber hand, Grabbable item) =>
        hand.GetComponent<GrabbablesInTrigger>()!.AddNearbyGrabbable(item.GetComponent<Collider>()!, item);

    public void OfferRemote(Grabber hand, Grabbable item) =>
        hand.GetComponent<GrabbablesInTrigger>()!.AddValidRemoteGrabbable(item.GetComponent<Collider>()!, item);

    /// <summary>Places the hand's controller (and so the grabber) at a world position.</summary>
    public void MoveHand(ControllerHand side, Vector3 position) => Controller(side).Position = position;

    public bool Logged(string text) => Scene.LogBook.Contains(text);
}
