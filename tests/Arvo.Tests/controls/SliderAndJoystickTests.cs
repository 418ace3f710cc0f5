/*
 * Tests two controls that turn a grabbed part's pose into numbers: a Slider, read from its
 * position along a joint, and a JoystickControl, read from its tilt. AddSlider and AddJoystick
 * each build the part under a fixed parent at Rest, activate it and step once, so a first reading
 * exists when they return. Tests then write a local pose or move a gripping hand, and step before
 * reading. The slider reports only changes, while the joystick reports every frame.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Controls;

public class SliderAndJoystickTests
{
    private static readonly Vector3 Rest = new(0f, 1f, 0.6f);

    private readonly TestRig rig = TestRig.Started();

    private Slider AddSlider(List<float>? heard = null)
    {
        var track = rig.Scene.CreateObject("Track");
        track.Transform.Position = Rest;
        var o = rig.Scene.CreateObject("Knob", track);
        o.SetActive(false);
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.04f);
        var joint = o.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Limited;
        // Leaves local x as the only free motion; the limit below lets it run 0.15 m either way,
        // 0.3 m in total.
        joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.LinearLimit = new SoftJointLimit(0.15f);
        var grab = o.AddComponent<Grabbable>();
        grab.GrabButton = GrabButton.Grip;
        var slider = o.AddComponent<Slider>();
        slider.onSliderChange = new FloatEvent();
        // Added before activation, so the report from the setup step is heard too.
        if (heard != null)
            slider.onSliderChange.AddListener(heard.Add);
        o.SetActive(true);
        rig.Step();
        return slider;
    }

    [Fact]
    public void AtItsCentreTheSliderReports50AndAtItsLimit100()
    {
        var heard = new List<float>();
        var slider = AddSlider(heard);
        Assert.Equal(50f, slider.SlidePercentage); // fraction 0.49667, rounded up
        Assert.Equal([50f], heard);
        rig.Step(3);
        Assert.Equal([50f], heard); // only changes are reported

        // The ends of the joint's travel: +0.15 reads 100 and -0.15 reads 0.
        slider.Transform.LocalPosition = new Vector3(0.15f, 0f, 0f);
        rig.Step();
        Assert.Equal(100f, slider.SlidePercentage);
        slider.Transform.LocalPosition = new Vector3(-0.15f, 0f, 0f);
        rig.Step();
        Assert.Equal(0f, slider.SlidePercentage);
    }

    [Fact]
    public void AHandDragsTheKnobAlongItsJointToTheEndOfItsTravel()
    {
        var slider = AddSlider();
        rig.MoveHand(ControllerHand.Right, Rest);
        rig.Step();
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step();
        for (int i = 1; i <= 40; i++)
        {
            // Pulls 0.4 m along x, past the 0.15 limit, and 5 cm off the axis in y and z. The knob
            // must stop at the end and stay on its line, which the y check below holds to 5 mm.
            rig.MoveHand(ControllerHand.Right, Rest + new Vector3(i * 0.01f, 0.05f, 0.05f));
            rig.Step();
        }
        rig.Step(10);
        Assert.Equal(100f, slider.SlidePercentage);
        Assert.InRange(slider.Transform.LocalPosition.X, 0.145f, 0.152f);
        Assert.InRange(MathF.Abs(slider.Transform.LocalPosition.Y), 0f, 0.005f);
    }

    private JoystickControl AddJoystick(float deadZone = 0.001f)
    {
        var housing = rig.Scene.CreateObject("Housing");
        housing.Transform.Position = Rest;
        var o = rig.Scene.CreateObject("Stick", housing);
        o.SetActive(false);
        o.AddComponent<RigidBody>().UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.03f, 0.03f, 0.2f);
        // Makes the stick reach from its pivot to 0.2 m along local +z, so the hand at 0.15 in the
        // tilt test lies on it.
        box.Center = new Vector3(0f, 0f, 0.1f);
        var grab = o.AddComponent<Grabbable>();
        grab.GrabPhysics = GrabPhysics.None;
        grab.GrabButton = GrabButton.Grip;
        var stick = o.AddComponent<JoystickControl>();
        stick.DeadZone = deadZone;
        stick.KinematicWhileInactive = true;
        stick.onJoystickChange = new FloatFloatEvent();
        stick.onJoystickVectorChange = new Vector2Event();
        o.SetActive(true);
        rig.Step();
        return stick;
    }

    [Fact]
    public void AtRestTheJoystickReportsTheCentreEveryFrame()
    {
        var stick = AddJoystick();
        int percentages = 0, vectors = 0;
        // Subscribed after the setup step, so three steps give exactly three calls of each event,
        // though nothing moves.
        stick.onJoystickChange!.AddListener((_, _) => percentages++);
        stick.onJoystickVectorChange!.AddListener(_ => vectors++);
        rig.Step(3);
        Assert.Equal((50f, 50f), (stick.LeverPercentageX, stick.LeverPercentageY));
        Assert.Equal(Vector2.Zero, stick.LeverVector);
        Assert.Equal((3, 3), (percentages, vectors));
    }

    [Fact]
    public void AHandTiltsTheStickFullyAboutItsYAxisToX100()
    {
        var stick = AddJoystick();
        rig.MoveHand(ControllerHand.Right, Rest + new Vector3(0f, 0f, 0.15f));
        rig.Step();
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step();
        Assert.True(stick.GetComponent<Grabbable>()!.BeingHeld);
        // This direction is about 80 degrees from the stick's rest axis, well past full tilt, so
        // the stick must stop at 45 degrees.
        rig.MoveHand(ControllerHand.Right, Rest + new Vector3(0.3f, 0f, 0.05f));
        rig.Step(40);

        Assert.Equal(100f, stick.LeverPercentageX);
        Assert.Equal(50f, stick.LeverPercentageY, 0);
        Assert.Equal(1f, stick.LeverVector.X);
        Assert.Equal(45f, stick.Transform.LocalEulerAngles.Y, 1);
        // The stick only turns; the pull must not shift it from its pivot.
        Assert.Equal(Vector3.Zero, stick.Transform.LocalPosition);
    }

    /// <summary>
    /// Full tilt is 45 degrees, so 1 degree is 0.022 and 3 degrees 0.067. A dead zone of 0.05
    /// zeroes the first and passes the second unchanged, without rescaling it.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 1f, 1f / 45f)]
    [InlineData(0.05f, 1f, 0f)]
    [InlineData(0.05f, 3f, 3f / 45f)]
    public void TheDeadZoneZeroesOnlyComponentsWithinItOfTheCentre(float deadZone, float degrees, float expectedX)
    {
        var stick = AddJoystick(deadZone);
        stick.KinematicWhileInactive = false;
        // The extra half degree is dropped from the reading: 1.5 degrees gives 1 / 45.
        stick.Transform.LocalEulerAngles = new Vector3(0f, degrees + 0.5f, 0f);
        rig.Step();
        Assert.Equal(expectedX, stick.LeverVector.X, 5);
        Assert.Equal(0f, stick.LeverVector.Y);
    }
}
