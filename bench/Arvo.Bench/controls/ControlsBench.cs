/*
 * Builds a scene of levers, buttons, sliders, joysticks and snap zones and times single steps of
 * it while two simulated hands keep a lever and a button busy. Setup lays out the parts, puts the
 * hands in place, closes the right grip and runs the benchmark's own Step until both are in use,
 * and throws if they are not. Step then moves the right hand along an arc and advances the scene,
 * carrying on from the frame count that Setup left.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.UI;
using Arvo.Platform.XR;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Controls;

/// <summary>
/// 50 physical controls (13 levers on hinges, 13 spring buttons, 12 sliders on configurable joints, 12 joysticks)
/// and 20 snap zones (10 holding an object and shrinking it, 10 empty with an object resting in the volume, each
/// with its ring), with one hand working a lever back and forth and one resting on a button. Measures one frame
/// (a physics step and every control, zone and ring) and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class ControlsBench
{
    private const float Frame = 0.02f;
    private Scene scene = null!;
    private Transform leverHand = null!;
    private Vector3 leverPivot;
    /// <summary>
    /// Phase of the lever sweep. Setup's 100 calls of Step advance it too, so measuring starts
    /// half-way through a 200-frame cycle.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("controls bench");
        var xr = scene.Devices.Simulate();
        scene.CreateObject("InputBridge").AddComponent<InputBridge>();
        var left = Hand("Left Hand", ControllerHand.Left);
        var right = Hand("Right Hand", ControllerHand.Right);

        for (int i = 0; i < 50; i++)
        {
            var at = new Vector3(i % 10 * 0.4f - 2f, 1f, i / 10 * 0.4f + 1f);
            // Dealing the kinds out in turn mixes them over the grid. Since 50 = 4 * 12 + 2, the
            // first two kinds get 13 and the others 12. For example, i = 13 is a button at x = 3 *
            // 0.4 - 2 = -0.8, z = 1 * 0.4 + 1 = 1.4.
            switch (i % 4)
            {
                case 0: Lever(at); break;
                case 1: Button(at); break;
                case 2: Slider(at); break;
                default: Joystick(at); break;
            }
        }
        for (int i = 0; i < 20; i++)
            Zone(new Vector3(i % 10 * 0.4f - 2f, 1.5f, i / 10 * 0.4f + 4f), holding: i < 10);

        // The right hand takes the first lever; the left rests on the first button.
        leverPivot = new Vector3(-2f, 1f, 1f);
        // The pivot repeats the grid position of i = 0, so it must change together with the layout
        // formula above.
        leverHand = right.Transform;
        leverHand.Position = leverPivot + new Vector3(0f, 0.25f, 0f);
        // This is the place of i = 1, raised 5 cm. The button's volume is 12 cm high, so the
        // hand's centre lies inside it.
        left.Transform.Position = new Vector3(-1.6f, 1.05f, 1f);
        for (int i = 0; i < 5; i++)
            scene.Step(Frame);
        // The grip closes only after five steps with the hand already at the handle, so the lever
        // is within reach before the grab is asked for.
        xr.RightController.Set(CommonUsages.Grip, 1f);
        for (int i = 0; i < 100; i++)
            Step();
        // Stops the run if either control is idle, since the figures would then describe a
        // different load. A missing button fails the pattern as well.
        if (right.HeldGrabbable?.GetComponent<Lever>() == null || scene.FindFirst<Button>() is not { IsDown: true })
            throw new InvalidOperationException("the hands should be working a lever and a button");
    }

    [Benchmark(Description = "50 controls and 20 snap zones: one frame")]
    public void Step()
    {
        // The lever is swept back and forth through its switch points, a full cycle every 4 s.
        float a = MathF.Sin(frame++ * Frame * MathF.PI / 2f) * 50f * MathX.Deg2Rad;
        // The hand follows a circle of 28 cm about the pivot, within the handle's 30 cm length. At
        // frame 50 the angle peaks at 50 degrees, 5 past the hinge's limit, and the offset is
        // about (0, 0.18, 0.21).
        leverHand.Position = leverPivot + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * 0.28f;
        scene.Step(Frame);
    }

    private Grabber Hand(string name, ControllerHand side)
    {
        var o = scene.CreateObject(name);
        // Kept inactive until the body, trigger and grabber are all set up, so the hand goes live
        // complete.
        o.SetActive(false);
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var reach = o.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 0.05f;
        o.AddComponent<GrabbablesInTrigger>();
        var grabber = o.AddComponent<Grabber>();
        grabber.HandSide = side;
        o.SetActive(true);
        return grabber;
    }

    /// <summary>
    /// Returns the object inactive so that callers can add and configure components first; each
    /// caller must activate it. The position is set after parenting and in world space, so a child
    /// lands on its mount even when the mount is rotated.
    /// </summary>
    private SceneObject Part(string name, Vector3 at, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent?.SceneObject);
        o.SetActive(false);
        o.Transform.Position = at;
        return o;
    }

    private void Lever(Vector3 at)
    {
        var mount = Part("Lever Mount", at);
        // Turns the mount's local z upwards, so the handle, which is long in z, stands upright
        // where the hand expects it.
        mount.Transform.Rotation = MathX.FromEuler(-90f, 0f, 0f);
        mount.SetActive(true);
        var o = Part("Lever", at, mount.Transform);
        o.AddComponent<RigidBody>().UseGravity = false;
        var handle = o.AddComponent<BoxCollider>();
        handle.Size = new Vector3(0.04f, 0.04f, 0.3f);
        // Half of the 0.3 length, which puts one end of the handle at the hinge and the other 30
        // cm out.
        handle.Center = new Vector3(0f, 0f, 0.15f);
        var hinge = o.AddComponent<HingeJoint>();
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-45f, 45f) { Bounciness = 0.2f };
        var grab = o.AddComponent<Grabbable>();
        grab.GrabPhysics = GrabPhysics.None;
        grab.GrabButton = GrabButton.Grip;
        o.AddComponent<Lever>().onLeverChange = new FloatEvent();
        o.SetActive(true);
    }

    /// <summary>
    /// The volume is a trigger and physics forces are off, so the hand works the button by
    /// overlapping it, not by pushing a solid collider. Its travel is 3 cm in the mount's local y.
    /// </summary>
    private void Button(Vector3 at)
    {
        var mount = Part("Button Mount", at);
        mount.SetActive(true);
        var o = Part("Button", at, mount.Transform);
        o.AddComponent<RigidBody>().UseGravity = false;
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.07f, 0.12f, 0.07f);
        var button = o.AddComponent<Button>();
        (button.MinLocalY, button.MaxLocalY, button.AllowPhysicsForces) = (0f, 0.03f, false);
        o.SetActive(true);
    }

    private void Slider(Vector3 at)
    {
        var track = Part("Slider Track", at);
        track.SetActive(true);
        var o = Part("Slider Knob", at, track.Transform);
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.04f);
        var joint = o.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Limited;
        // With these axes and the rotation locked, the knob can only slide along x, within the
        // linear limit.
        joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.LinearLimit = new SoftJointLimit(0.15f);
        o.AddComponent<Grabbable>();
        o.AddComponent<Slider>();
        o.SetActive(true);
    }

    private void Joystick(Vector3 at)
    {
        var housing = Part("Joystick Housing", at);
        housing.Transform.Rotation = MathX.FromEuler(-90f, 0f, 0f);
        housing.SetActive(true);
        var o = Part("Joystick", at, housing.Transform);
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.03f, 0.16f);
        // No joint is added here and the grab has no physics of its own, which leaves the stick's
        // motion to its control.
        o.AddComponent<Grabbable>().GrabPhysics = GrabPhysics.None;
        var stick = o.AddComponent<JoystickControl>();
        stick.KinematicWhileInactive = true;
        stick.onJoystickChange = new FloatFloatEvent();
        stick.onJoystickVectorChange = new Vector2Event();
        o.SetActive(true);
    }

    private void Zone(Vector3 at, bool holding)
    {
        var item = Part("Item", at);
        // An item outside a holding zone is kinematic, so it stays in the volume in mid-air
        // instead of falling out of it.
        item.AddComponent<RigidBody>().IsKinematic = !holding;
        item.AddComponent<BoxCollider>().Size = new Vector3(0.06f);
        item.AddComponent<Grabbable>();
        item.SetActive(true);

        var o = Part("Zone", at);
        var volume = o.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.1f;
        o.AddComponent<GrabbablesInTrigger>();
        var zone = o.AddComponent<SnapZone>();
        zone.ScaleItem = 0.6f;
        // Set while the zone is still inactive, so the item is known when the zone goes live.
        // Without it the zone starts empty, with the item merely inside its volume.
        if (holding)
            zone.StartingItem = item.GetComponent<Grabbable>();
        var handle = o.AddComponent<Grabbable>();
        handle.GrabPhysics = GrabPhysics.None;
        o.SetActive(true);

        var ring = Part("Ring", at, o.Transform);
        ring.AddComponent<RectTransform>();
        ring.AddComponent<Canvas>();
        ring.AddComponent<CanvasScaler>().DynamicPixelsPerUnit = 1000f;
        ring.AddComponent<Text>().Content = "O";
        ring.AddComponent<SnapZoneRingHelper>().Snap = zone;
        ring.SetActive(true);
    }
}
