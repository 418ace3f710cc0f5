/*
 * Lets the rig jump, walk off a ledge, push against a steep slope and hang without gravity, and
 * checks the height of its feet. Each test builds the rig from the template, steps until it
 * stands, feeds in simulated buttons or sticks and then reads Feet. The theories run once for each
 * body kind, so their tolerances have to fit both.
 */
using System.Numerics;
using Arvo.Platform;

namespace Arvo.Tests.Player;

/// <summary>Gravity on the shipped rig, with both body kinds, through real physics.</summary>
public class PlayerGravityTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_jump_comes_back_down_to_its_take_off_height(bool rigidBody)
    {
        var rig = TestRig.FromTemplate(Vector3.Zero, rigidBody);
        rig.Locomotion.JumpInput = [ControllerBinding.AButton];
        rig.Step(50);
        float takeOff = rig.Feet;

        rig.Xr.RightController.Set(Arvo.Platform.XR.CommonUsages.PrimaryButton, true);
        rig.Step();
        // Pressed for a single frame, so that one jump is asked for.
        rig.Xr.RightController.Set(Arvo.Platform.XR.CommonUsages.PrimaryButton, false);
        // NaN means not landed yet; the loop ends on landing or after 100 frames.
        float apex = takeOff, landedAt = float.NaN;
        for (int frame = 1; frame <= 100 && float.IsNaN(landedAt); frame++)
        {
            rig.Step();
            apex = MathF.Max(apex, rig.Feet);
            // The feet must first have risen 0.1 m, or the take-off itself would count as a
            // landing. The extra frame in the time is the one stepped while the button was down.
            if (apex > takeOff + 0.1f && rig.Feet < takeOff + 0.02f)
                landedAt = (frame + 1) * TestRig.PhysicsFrame;
        }
        rig.Step(25);

        float g = 9.81f, v = rig.Locomotion.JumpForce;
        // The rigid body's air drag takes a quarter of the height (0.34 m of 0.46 m) and 0.07 s.
        Assert.InRange(apex - takeOff, 0.7f * v * v / (2f * g), 1.05f * v * v / (2f * g));
        // Without drag a jump at speed v rises v²/2g and lasts 2v/g. At 3 m/s that is 0.46 m and
        // 0.61 s, so this range runs from about 0.52 to 0.70 s.
        Assert.InRange(landedAt, 0.85f * 2f * v / g, 1.15f * 2f * v / g);
        Assert.InRange(rig.Feet - takeOff, -0.02f, 0.02f);
        Assert.True(rig.PlayerController.IsGrounded() || rig.Locomotion.IsGrounded(), "stands after landing");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_off_a_ledge_lands_on_the_floor_below(bool rigidBody)
    {
        // A 0.5 m high block whose edge is 0.5 m ahead of the player.
        var rig = TestRig.FromTemplate(new Vector3(0f, 0.5f, 0f), rigidBody);
        // Reaches from -4.5 to 0.5 in Z, with its top at 0.5 m under the player's feet.
        rig.AddBox("Ledge", new Vector3(0f, 0.25f, -2f), new Vector3(4f, 0.5f, 5f));
        rig.Step(50);
        Assert.InRange(rig.Feet, 0.48f, 0.52f);

        rig.LeftStick(new Vector2(0f, 1f));
        rig.Step(TestRig.Frames(1.5f));
        rig.LeftStick(Vector2.Zero);
        rig.Step(50);

        Assert.True(rig.Body.Z > 1f, $"walked to {rig.Body}");
        Assert.InRange(rig.Feet, -0.02f, 0.02f);
        Assert.True(rig.PlayerController.IsGrounded() || rig.Locomotion.IsGrounded(), "stands on the floor");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slope_steeper_than_the_limit_is_not_climbed(bool rigidBody)
    {
        var rig = TestRig.FromTemplate(Vector3.Zero, rigidBody);
        // A 60 degree slope rising ahead, its foot 0.5 m in front of the player.
        var tilt = MathX.FromEuler(-60f, 0f, 0f);
        var slope = rig.AddBox("Slope", Vector3.Zero, new Vector3(4f, 0.2f, 6f), tilt);
        var foot = new Vector3(0f, 0f, 0.5f);
        // The offset is half the thickness down and half the length forward, turned with the
        // slope. It puts the lower edge of the top face exactly on the foot point.
        slope.Transform.Position = foot + Vector3.Transform(new Vector3(0f, -0.1f, 3f), tilt);
        rig.Step(30);

        rig.LeftStick(new Vector2(0f, 1f));
        float highest = 0f;
        for (int i = 0; i < TestRig.Frames(3f); i++)
        {
            rig.Step();
            // The peak is kept because the player could climb and slide back before the last
            // frame.
            highest = MathF.Max(highest, rig.Feet);
        }

        Assert.True(highest < 0.35f, $"climbed to {highest} m");
    }

    [Fact]
    public void With_gravity_switched_off_the_body_stays_in_the_air()
    {
        var rig = TestRig.FromTemplate(new Vector3(0f, 1f, 0f));
        rig.Gravity.GravityEnabled = false;
        // The same number of frames brings the body to the floor once gravity is on, so staying up
        // here is not for lack of time.
        rig.Step(50);
        Assert.InRange(rig.Feet, 0.99f, 1.01f);
        rig.Gravity.GravityEnabled = true;
        rig.Step(50);
        Assert.InRange(rig.Feet, -0.01f, 0.01f);
    }
}
