using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using Arvo.Platform.XR;

namespace Arvo.Tests;

/// <summary>The parts a <see cref="TestRig"/> is built with; each part brings what it needs of the others.</summary>
[Flags]
public enum RigParts
{
    /// <summary>The player-rig hierarchy and the simulated headset and controllers only.</summary>
    Devices = 0,

    /// <summary>An input bridge on an object named "InputBridge".</summary>
    Bridge = 1,

    /// <summary>A kinematic grabber with its reach volume, candidate sets and a hand-model transform in each controller.</summary>
    Hands = 2 | Bridge,

    /// <summary>The player controller on the root (locomotion added by the test), a main camera with a fader in the eye.</summary>
    Body = 4 | Bridge,

    /// <summary>A 40 m floor box whose top is at height 0, on layer 0.</summary>
    Floor = 8,

    /// <summary>A 1 m world-space canvas 2 m ahead of the origin (1000 x 1000 units of 1 mm), made before any UI system.</summary>
    Canvas = 16 | Bridge,

    /// <summary>The canvas and the VR UI system, found or made as the pointers find it, with the controllers as its pointers, right hand pointing.</summary>
    UIPointer = 32 | Canvas,

    /// <summary>The skinned hand model in each hand, as the player-rig template has it: hand controller, poser, auto poser and animator.</summary>
    HandModels = 64 | Hands,

    Grab = Hands,
    Player = Body | Floor,
}

/// <summary>
/// The one rig of the tests, laid out the way the player-rig template lays one out: root "PlayerRig" (tagged
/// "Player", layer <see cref="PlayerLayer"/>) → "TrackingSpace" → "CameraRig" → "CenterEyeAnchor" (the head,
/// 1.6 m up) and "LeftController"/"RightController" (at (∓0.3, 1, 0.3) m unless placed otherwise), with the parts
/// asked for. The rig stands at the origin unless a start is given; frames are <see cref="PhysicsFrame"/> long
/// (one physics step each) unless another length is given. Nothing is stepped until the test steps.
/// <see cref="FromTemplate"/> instead instantiates the shipped template itself, with every part it has.
/// </summary>
public sealed class TestRig
{
    /// <summary>A frame that runs exactly one physics step.</summary>
    public const float PhysicsFrame = 0.02f;

    /// <summary>A display frame at 60 Hz.</summary>
    public const float DisplayFrame = 1f / 60f;

    /// <summary>Height of the simulated headset over the tracking floor in a template rig (m).</summary>
    public const float HeadHeight = 1.6f;

    /// <summary>Layer of the rig's root, so ground rays on layer 0 miss the player's own capsule.</summary>
    public const int PlayerLayer = 8;

    /// <summary>Radius of each hand's reach (trigger) volume, in metres.</summary>
    public const float ReachRadius = 0.1f;

    public static readonly Vector3 DefaultLeftHand = new(-0.3f, 1f, 0.3f);
    public static readonly Vector3 DefaultRightHand = new(0.3f, 1f, 0.3f);

    public Scene Scene { get; }
    public SimulatedXR Xr { get; }
    public float Frame { get; }
    public RigParts Parts { get; }

    /// <summary>The input bridge; null without <see cref="RigParts.Bridge"/>.</summary>
    public InputBridge Input { get; } = null!;

    public SceneObject Root { get; }
    public Transform TrackingSpace { get; }
    public Transform CameraRig { get; }
    public Transform Head { get; }
    public Transform LeftController { get; }
    public Transform RightController { get; }

    /// <summary>The hands' grabbers; null without <see cref="RigParts.Hands"/>.</summary>
    public Grabber Left { get; } = null!;
    public Grabber Right { get; } = null!;

    /// <summary>The hand models' controllers; null without <see cref="RigParts.HandModels"/>.</summary>
    public HandController LeftHandController { get; private set; } = null!;
    public HandController RightHandController { get; private set; } = null!;

    /// <summary>The player controller and the eye's fader; null without <see cref="RigParts.Body"/>.</summary>
    public ArvoPlayerController PlayerController { get; } = null!;
    public ScreenFader Fader { get; } = null!;

    /// <summary>The template's locomotion, gravity and climbing; null in a rig built in code.</summary>
    public SmoothLocomotion Locomotion { get; } = null!;
    public PlayerGravity Gravity { get; } = null!;
    public PlayerClimbing Climbing { get; } = null!;

    /// <summary>The canvas; null without <see cref="RigParts.Canvas"/>.</summary>
    public Canvas Canvas { get; } = null!;

    public TestRig(RigParts parts = RigParts.Grab, float frame = PhysicsFrame, Vector3? start = null,
        Vector3? leftHand = null, Vector3? rightHand = null, XRInputSource source = XRInputSource.XRInput,
        string name = "Test rig")
    {
        Parts = parts;
        Frame = frame;
        Scene = new Scene(name);
        Xr = Scene.Devices.Simulate();
        if (Has(RigParts.Bridge))
            Input = Add<InputBridge>(b => b.InputSource = source, "InputBridge");
        if (Has(RigParts.Floor))
            AddBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

        Root = Scene.CreateObject("PlayerRig");
        Root.Tag = "Player";
        Root.Layer = PlayerLayer;
        Root.Transform.Position = start ?? Vector3.Zero;
        TrackingSpace = Scene.CreateObject("TrackingSpace", Root).Transform;
        CameraRig = Scene.CreateObject("CameraRig", TrackingSpace).Transform;
        var eye = Scene.CreateObject("CenterEyeAnchor", CameraRig);
        Head = eye.Transform;
        Head.LocalPosition = new Vector3(0f, 1.6f, 0f);
        LeftController = Scene.CreateObject("LeftController", CameraRig).Transform;
        RightController = Scene.CreateObject("RightController", CameraRig).Transform;
        LeftController.LocalPosition = leftHand ?? DefaultLeftHand;
        RightController.LocalPosition = rightHand ?? DefaultRightHand;

        if (Has(RigParts.Hands))
        {
            Left = AddHand(LeftController, ControllerHand.Left);
            Right = AddHand(RightController, ControllerHand.Right);
        }
        if (Has(RigParts.HandModels))
        {
            LeftHandController = AddHandModel<HandController>(ControllerHand.Left);
            RightHandController = AddHandModel<HandController>(ControllerHand.Right);
        }
        if (Has(RigParts.Body))
        {
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>();
            Fader = eye.AddComponent<ScreenFader>();
            PlayerController = Root.AddComponent<ArvoPlayerController>();
            PlayerController.TrackingSpace = TrackingSpace;
            PlayerController.CameraRig = CameraRig;
            PlayerController.CenterEyeAnchor = Head;
            PlayerController.GroundedLayers = LayerMask.Of(0);
        }
        if (Has(RigParts.Canvas))
            Canvas = AddCanvas();
        if (Has(RigParts.UIPointer))
        {
            UISystem.LeftPointerTransform = LeftController;
            UISystem.RightPointerTransform = RightController;
            UISystem.UpdateControllerHand(ControllerHand.Right);
        }
    }

    /// <summary>
    /// The shipped player-rig template in a scene built in code: an input bridge, the rig standing at
    /// <paramref name="feet"/> (a rigid-body rig drops there from 0.75 m), the simulated headset
    /// <see cref="HeadHeight"/> over the tracking floor and the controllers at (∓0.2, 1.2, 0.3) m, and a floor
    /// (layer 0, which the rig's ground checks see) unless asked otherwise. <paramref name="locomotion"/> is the
    /// chosen locomotion, so with smooth locomotion a rigid-body rig builds itself in the first frame.
    /// </summary>
    public static TestRig FromTemplate(Vector3 feet, bool rigidBody = false,
        LocomotionType locomotion = LocomotionType.SmoothLocomotion, bool floor = true) => new(feet, rigidBody, locomotion, floor);

    private TestRig(Vector3 feet, bool rigidBody, LocomotionType locomotion, bool floor)
    {
        Parts = RigParts.Hands | RigParts.Body | (floor ? RigParts.Floor : 0);
        Frame = PhysicsFrame;
        Scene = new Scene("Template rig");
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
        Input = Scene.FindFirst<InputBridge>()!;
        PlayerController = Scene.FindFirst<ArvoPlayerController>()!;
        Root = PlayerController.SceneObject;
        TrackingSpace = PlayerController.TrackingSpace!;
        CameraRig = PlayerController.CameraRig!;
        Head = PlayerController.CenterEyeAnchor!;
        Fader = Head.SceneObject.GetComponent<ScreenFader>()!;
        Locomotion = Scene.FindFirst<SmoothLocomotion>()!;
        Gravity = Scene.FindFirst<PlayerGravity>()!;
        Climbing = Scene.FindFirst<PlayerClimbing>()!;
        foreach (var grabber in Scene.FindAll<Grabber>())
            if (grabber.HandSide == ControllerHand.Left)
                Left = grabber;
            else
                Right = grabber;
        LeftController = Left.Transform.Parent!;
        RightController = Right.Transform.Parent!;
        // Smooth locomotion builds the rigid body with its feet at the origin: that rig first falls 0.75 m.
        if (rigidBody)
            Locomotion.ControllerType = PlayerControllerType.Rigidbody;
        Scene.FindFirst<LocomotionManager>()!.DefaultLocomotion = locomotion;
        if (floor)
            AddBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
    }

    /// <summary>A rig whose first frame has run, so its components have started (grab tests begin here).</summary>
    public static TestRig Started(RigParts parts = RigParts.Grab)
    {
        var rig = new TestRig(parts);
        rig.Step();
        return rig;
    }

    /// <summary>
    /// A rig for pointing at the canvas: 60 Hz frames, the controllers (the pointers) at (∓0.2, 0, 0) m, level
    /// with the canvas centre.
    /// </summary>
    public static TestRig ForUI(RigParts parts = RigParts.UIPointer) =>
        new(parts, DisplayFrame, leftHand: new Vector3(-0.2f, 0f, 0f), rightHand: new Vector3(0.2f, 0f, 0f));

    public bool Has(RigParts part) => (Parts & part) == part;

    // ---- building -----------------------------------------------------------------------------------

    /// <summary>Adds a component on a new object, configured before it wakes, as a scene file would.</summary>
    public T Add<T>(Action<T>? configure = null, string name = "", SceneObject? parent = null) where T : Component, new()
    {
        var o = Scene.CreateObject(name.Length > 0 ? name : typeof(T).Name, parent);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        configure?.Invoke(c);
        o.SetActive(true);
        return c;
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

    private static readonly string[][] fingerJoints =
    [
        ["thumb-metacarpal", "thumb-phalanx-proximal", "thumb-phalanx-distal", "thumb-tip"],
        ["index-finger-metacarpal", "index-finger-phalanx-proximal", "index-finger-phalanx-intermediate", "index-finger-phalanx-distal", "index-finger-tip"],
        ["middle-finger-metacarpal", "middle-finger-phalanx-proximal", "middle-finger-phalanx-intermediate", "middle-finger-phalanx-distal", "middle-finger-tip"],
        ["ring-finger-metacarpal", "ring-finger-phalanx-proximal", "ring-finger-phalanx-intermediate", "ring-finger-phalanx-distal", "ring-finger-tip"],
        ["pinky-finger-metacarpal", "pinky-finger-phalanx-proximal", "pinky-finger-phalanx-intermediate", "pinky-finger-phalanx-distal", "pinky-finger-tip"],
    ];

    /// <summary>
    /// Puts the skinned hand into a hand's model transform the way the player-rig template does (the left one is the
    /// right model mirrored), with a hand controller of type <typeparamref name="T"/> on the model transform.
    /// </summary>
    public T AddHandModel<T>(ControllerHand side) where T : HandController, new()
    {
        var grabber = Hand(side);
        var model = grabber.HandsGraphics!.SceneObject;
        model.SetActive(false);
        var controller = model.AddComponent<T>();
        controller.grabber = grabber;
        var hand = Scene.CreateObject(side + "Hand", model);
        hand.Transform.SetLocalPositionAndRotation(new Vector3(side == ControllerHand.Left ? -0.02f : 0.02f, 0.0193f, -0.0235f),
            new Quaternion(0f, 0.8660254f, -0.5f, 0f));
        if (side == ControllerHand.Left)
            hand.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        hand.AddComponent<ModelInstance>().Model = Assets.Load<Model>("hand-right");
        hand.AddComponent<BoneChains>().Chains = fingerJoints.Select(f => "wrist/" + string.Join('/', f)).ToArray();
        var joints = hand.AddComponent<HandJoints>();
        (joints.Thumb, joints.Index, joints.Middle, joints.Ring, joints.Pinky) = (fingerJoints[0], fingerJoints[1], fingerJoints[2], fingerJoints[3], fingerJoints[4]);
        hand.AddComponent<HandPoser>();
        var auto = hand.AddComponent<AutoPoser>();
        auto.OpenHandPose = Assets.Load<HandPose>("Open");
        auto.ClosedHandPose = Assets.Load<HandPose>("Fist");
        hand.AddComponent<Animator>().Controller = Assets.Load<AnimatorController>("Hand");
        model.SetActive(true);
        return controller;
    }

    /// <summary>A static box collider (no body), as floors, walls and steps are.</summary>
    public SceneObject AddBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var box = Scene.CreateObject(name);
        box.Layer = layer;
        box.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>
    /// A grabbable box of 0.1 m (inside a hand's reach when within about 0.15 m of it), configured before it wakes
    /// (so creation-time settings apply), with a rigid body unless <paramref name="withBody"/> is false. Gravity is
    /// off unless asked for, so objects stay where tests put them.
    /// </summary>
    public Grabbable AddItem(string name, Vector3 position, Action<Grabbable>? configure = null, bool withBody = true, bool gravity = false)
    {
        var o = Scene.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        if (withBody)
            o.AddComponent<RigidBody>().UseGravity = gravity;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var g = o.AddComponent<Grabbable>();
        configure?.Invoke(g);
        o.SetActive(true);
        return g;
    }

    // ---- the body ---------------------------------------------------------------------------------

    public CharacterController? Character => Scene.FindFirst<CharacterController>();

    public RigidBody? Rigid => PlayerController.GetComponent<RigidBody>();

    /// <summary>The lowest point of the body: the capsule's bottom, or the rigid-body rig's origin (its foot sphere's bottom).</summary>
    public float Feet
    {
        get
        {
            var character = Character;
            if (character != null && character.Enabled)
                return character.Transform.Position.Y + character.Center.Y - character.Height * 0.5f;
            return PlayerController.Transform.Position.Y - 0.001f;
        }
    }

    public Vector3 Body => PlayerController.Transform.Position;

    /// <summary>Frames of <see cref="PhysicsFrame"/> in <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds / PhysicsFrame);

    // ---- hands and devices --------------------------------------------------------------------------

    public Grabber Hand(ControllerHand side) => side == ControllerHand.Left ? Left : Right;

    public XRDeviceState Device(ControllerHand side) => side == ControllerHand.Left ? Xr.LeftController : Xr.RightController;

    public Transform Controller(ControllerHand side) => side == ControllerHand.Left ? LeftController : RightController;

    public void SetGrip(ControllerHand side, float value) => Device(side).Set(CommonUsages.Grip, value);

    public void SetTrigger(ControllerHand side, float value) => Device(side).Set(CommonUsages.Trigger, value);

    public void SetPrimaryButton(ControllerHand side, bool pressed) => Device(side).Set(CommonUsages.PrimaryButton, pressed);

    public void SetVelocity(ControllerHand side, Vector3 velocity, Vector3 angularVelocity = default) =>
        Device(side).SetVelocity(velocity, angularVelocity);

    public void LeftStick(Vector2 value) => Xr.LeftController.Set(CommonUsages.Primary2DAxis, value);

    public void RightStick(Vector2 value) => Xr.RightController.Set(CommonUsages.Primary2DAxis, value);

    /// <summary>Puts a simulated controller at a point of the tracking space (for rigs whose controllers are tracked).</summary>
    public void PlaceController(ControllerHand side, Vector3 local) => Device(side).SetPose(local, Quaternion.Identity);

    /// <summary>Places the hand's controller (and so its grabber) at a world position.</summary>
    public void MoveHand(ControllerHand side, Vector3 position) => Controller(side).Position = position;

    /// <summary>Offers an object to a hand's near set directly, as snap zones and other code may.</summary>
    public void PutInReach(Grabber hand, Grabbable item) =>
        hand.GetComponent<GrabbablesInTrigger>()!.AddNearbyGrabbable(item.GetComponent<Collider>()!, item);

    public void OfferRemote(Grabber hand, Grabbable item) =>
        hand.GetComponent<GrabbablesInTrigger>()!.AddValidRemoteGrabbable(item.GetComponent<Collider>()!, item);

    // ---- user interface -----------------------------------------------------------------------------

    /// <summary>The scene's VR UI system (made on first use when the UI pointer part did not make it).</summary>
    public VRUISystem UISystem => VRUISystem.Instance;

    private Canvas AddCanvas()
    {
        var o = Scene.CreateObject("Canvas");
        o.Transform.Position = new Vector3(0f, 0f, 2f);
        o.Transform.LocalScale = new Vector3(0.001f);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 1000f);
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// Makes the VR UI system on an "EventSystem" object, configured before it wakes as a scene file would, with the
    /// controllers as pointers; returns the rig.
    /// </summary>
    public TestRig WithUISystem(Action<VRUISystem>? configure = null)
    {
        var events = Scene.CreateObject(VRUISystem.EventSystemName);
        events.SetActive(false);
        events.AddComponent<EventSystem>();
        var system = events.AddComponent<VRUISystem>();
        system.LeftPointerTransform = LeftController;
        system.RightPointerTransform = RightController;
        configure?.Invoke(system);
        events.SetActive(true);
        return this;
    }

    /// <summary>A 200 x 100 image with the component at a canvas position.</summary>
    public T Control<T>(string name, Vector2 position) where T : Component, new()
    {
        var o = Scene.CreateObject(name, Canvas.SceneObject);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(200f, 100f);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    public void Aim(Transform pointer, Vector3 worldPoint) => pointer.Rotation = MathX.LookRotation(worldPoint - pointer.Position);

    public void AimRight(Vector2 canvasPoint) => Aim(RightController, Canvas.Transform.TransformPoint(new Vector3(canvasPoint, 0f)));

    public void AimRightAtNothing() => Aim(RightController, RightController.Position - Vector3.UnitZ);

    /// <summary>Records each event of the component by name ("enter", "exit", "down", "up", "click").</summary>
    public static List<string> Listen(PointerEvents events)
    {
        var heard = new List<string>();
        events.OnPointerEnterEvent.AddListener(_ => heard.Add("enter"));
        events.OnPointerExitEvent.AddListener(_ => heard.Add("exit"));
        events.OnPointerDownEvent.AddListener(_ => heard.Add("down"));
        events.OnPointerUpEvent.AddListener(_ => heard.Add("up"));
        events.OnPointerClickEvent.AddListener(_ => heard.Add("click"));
        return heard;
    }

    /// <summary>One frame with the right trigger pressed, one released, then one pointing at nothing.</summary>
    public void PressReleaseAndPointAway()
    {
        SetTrigger(ControllerHand.Right, 1f);
        Step();
        SetTrigger(ControllerHand.Right, 0f);
        Step();
        AimRightAtNothing();
        Step();
    }

    // ---- stepping -----------------------------------------------------------------------------------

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

    public bool Logged(string text) => Scene.LogBook.Contains(text);
}
