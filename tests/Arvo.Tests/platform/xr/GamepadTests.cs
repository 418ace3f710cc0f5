/*
 * Sets gamepad controls directly and checks what reading them gives back: rest values while
 * disconnected, limits on sticks and triggers, and button edges. Edges compare the current state
 * with the one kept when the scene last stepped, so the order of SetButton and Step matters.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Platform.XR;

public class GamepadTests
{
    [Fact]
    public void Without_a_gamepad_every_control_reads_at_rest()
    {
        var pad = new Scene().Input.Gamepad;
        // Values set while disconnected are kept but hidden, and appear once Connected is true.
        pad.LeftStick = Vector2.UnitX;
        pad.RightTrigger = 1f;
        pad.SetButton(GamepadButton.A, true);

        Assert.Equal((Vector2.Zero, 0f, false), (pad.LeftStick, pad.RightTrigger, pad.IsDown(GamepadButton.A)));
        pad.Connected = true;
        Assert.Equal((Vector2.UnitX, 1f, true), (pad.LeftStick, pad.RightTrigger, pad.IsDown(GamepadButton.A)));
    }

    /// <summary>
    /// (3, 4) has length 5 and is scaled to (0.6, 0.8); (0.3, -0.4) has length 0.5 and stays. NaN
    /// on one axis zeroes both.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0.3f, -0.4f, 0.3f, -0.4f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Sticks_stay_within_the_unit_circle(float x, float y, float expectedX, float expectedY)
    {
        var pad = new Gamepad { Connected = true, RightStick = new Vector2(x, y) };
        Assert.Equal(expectedX, pad.RightStick.X, 5);
        Assert.Equal(expectedY, pad.RightStick.Y, 5);
    }

    /// <summary>
    /// Infinity reads as released, not as fully pulled like the finite 2.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Triggers_stay_between_released_and_fully_pulled(float set, float expected)
    {
        var pad = new Gamepad { Connected = true, LeftTrigger = set };
        Assert.Equal(expected, pad.LeftTrigger);
    }

    [Fact]
    public void Button_edges_compare_with_the_end_of_the_previous_frame()
    {
        var scene = new Scene();
        var pad = scene.Input.Gamepad;
        pad.Connected = true;
        pad.SetButton(GamepadButton.Start, true);
        Assert.True(pad.WasPressedThisFrame(GamepadButton.Start));
        // The step makes "down" the previous state, so the press edge ends while the button stays
        // held.
        scene.Step(0.02f);
        Assert.False(pad.WasPressedThisFrame(GamepadButton.Start));
        Assert.True(pad.IsDown(GamepadButton.Start));

        pad.Connected = false; // unplugged while held: a release
        Assert.True(pad.WasReleasedThisFrame(GamepadButton.Start));
    }
}
