/*
 * Drives PlayerRotation with a simulated right thumbstick and checks snap turns, smooth turns, the
 * events around them and the choice between two axes. The constructor builds a scene with an input
 * bridge and the rotation component, subscribes counters to the static events and runs one frame
 * with the stick at rest. Tests then call Stick, which sets the stick and steps, and read Yaw and
 * the counters.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

public class PlayerRotationTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly Scene scene = new("rotation");
    private readonly SimulatedXR xr;
    private readonly PlayerRotation rotation;
    private int before, after;
    private float yawSeenBefore;

    public PlayerRotationTests()
    {
        xr = scene.Devices.Simulate();
        scene.CreateObject("InputBridge").AddComponent<InputBridge>();
        rotation = scene.CreateObject("Rig").AddComponent<PlayerRotation>();
        onBefore = () =>
        {
            before++;
            // Records the yaw at the moment of the event, so a test can tell that it was raised
            // before the turn.
            yawSeenBefore = Yaw;
        };
        onAfter = () => after++;
        PlayerRotation.OnBeforeRotate += onBefore;
        PlayerRotation.OnAfterRotate += onAfter;
        scene.Step(Frame);
    }

    /// <summary>
    /// Kept in fields so that Dispose can remove the same delegates the constructor added.
    /// </summary>
    private readonly PlayerRotation.OnBeforeRotateAction onBefore;
    private readonly PlayerRotation.OnAfterRotateAction onAfter;

    /// <summary>The events are class-wide: listeners left behind would hear later tests on this thread.</summary>
    public void Dispose()
    {
        PlayerRotation.OnBeforeRotate -= onBefore;
        PlayerRotation.OnAfterRotate -= onAfter;
    }

    private float Yaw => rotation.Transform.EulerAngles.Y;

    /// <summary>
    /// The stick keeps its value after the call, until the next call changes it.
    /// </summary>
    private void Stick(float x, int frames = 1)
    {
        xr.RightController.Set(CommonUsages.Primary2DAxis, new Vector2(x, 0f));
        for (int i = 0; i < frames; i++)
            scene.Step(Frame);
    }

    [Fact]
    public void A_flick_and_back_snaps_45_degrees_once_with_events_around_it()
    {
        Stick(0.5f);
        Stick(0f);
        Assert.Equal(45f, Yaw, 3);
        Assert.Equal((1, 1), (before, after));
        Assert.Equal(0f, yawSeenBefore, 3);
        Assert.True(rotation.RecentlySnapTurned());
        // Six more frames at 60 per second, 0.1 s, are enough for the snap to stop counting as
        // recent.
        Stick(0f, frames: 6);
        Assert.False(rotation.RecentlySnapTurned());
    }

    [Fact]
    public void Holding_the_stick_snaps_once_and_the_next_flick_needs_a_return_inside_the_threshold()
    {
        Stick(1f, frames: 60);
        Assert.Equal(45f, Yaw, 3);
        // 0.09 already counts as back inside the threshold, so the stick need not reach 0.
        Stick(0.09f);
        Stick(1f);
        Assert.Equal(90f, Yaw, 3);
    }

    [Fact]
    public void Going_straight_from_right_to_left_snaps_left()
    {
        Stick(1f);
        Stick(-1f);
        // Turning 45 right and 45 left may leave a yaw just under 360, which DeltaAngle treats as
        // close to 0.
        Assert.Equal(0f, MathX.DeltaAngle(0f, Yaw), 3);
        Assert.Equal(2, before);
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(-0.5f, -20f)]
    [InlineData(0.05f, 0f)]
    public void Smooth_turning_is_40_degrees_per_second_at_full_deflection_without_events(float x, float degrees)
    {
        rotation.RotationType = RotationMechanic.Smooth;
        // Sixty frames make one second, so the result is 40 times the deflection: -0.5 gives -20.
        // The 0.05 case gives 0 and not 2, because it lies inside the threshold.
        Stick(x, frames: 60);
        Assert.Equal(degrees, MathX.DeltaAngle(0f, Yaw), 2);
        Assert.Equal(0, before);
    }

    [Fact]
    public void Without_input_the_previous_value_is_kept_for_the_next_comparison()
    {
        Stick(1f);
        // While input is off, the stick's return to 0 goes unread.
        rotation.AllowInput = false;
        Stick(0f);
        Stick(1f);
        rotation.AllowInput = true;
        Stick(1f);
        Assert.Equal(45f, Yaw, 3); // the stick was last read at 1, so it never crossed back
    }

    [Theory]
    [InlineData(0.5f, -0.9f, 0.5f)] // a leftward value does not replace a rightward one
    [InlineData(-0.5f, 0.3f, 0.3f)]
    [InlineData(-0.5f, -0.9f, -0.5f)]
    [InlineData(0f, -0.4f, -0.4f)]
    [InlineData(-0.5f, 0f, -0.5f)]
    public void The_axis_choice_is_signed(float left, float right, float expected)
    {
        // The left axis is read first. The right one replaces it if the left is 0, or if the right
        // is not 0 and is greater with its sign: 0.3 beats -0.5, but -0.9 does not, and a right of
        // 0 leaves -0.5 in place.
        rotation.inputAxis = new() { InputAxis.LeftThumbStickAxis, InputAxis.RightThumbStickAxis };
        xr.LeftController.Set(CommonUsages.Primary2DAxis, new Vector2(left, 0f));
        xr.RightController.Set(CommonUsages.Primary2DAxis, new Vector2(right, 0f));
        // With input off the frame refreshes the sticks without turning the rig, and GetAxisInput
        // is then read directly.
        rotation.AllowInput = false;
        scene.Step(Frame);
        Assert.Equal(expected, rotation.GetAxisInput());
    }
}
