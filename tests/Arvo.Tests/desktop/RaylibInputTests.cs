/*
 * Checks that RaylibInput maps the engine's keys and gamepad buttons to Raylib's without two
 * sharing a target. The lists come from the enums, so a newly added member is tested too, and the
 * named pairs catch mappings that are distinct but swapped.
 */
using Arvo.Desktop;
using Arvo.Platform.XR;
using Raylib_cs;

namespace Arvo.Tests.Desktop;

public class RaylibInputTests
{
    [Fact]
    public void Every_engine_key_has_its_own_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var windowKeys = keys.Select(RaylibInput.KeyFor).ToList();

        Assert.All(windowKeys, k => Assert.True(Enum.IsDefined(k) && k != KeyboardKey.Null, $"{k}"));
        Assert.Equal(keys.Count, windowKeys.Distinct().Count());
        Assert.Equal(KeyboardKey.Five, RaylibInput.KeyFor(Key.Digit5));
        Assert.Equal(KeyboardKey.LeftControl, RaylibInput.KeyFor(Key.LeftCtrl));
        Assert.Equal(KeyboardKey.W, RaylibInput.KeyFor(Key.W));
    }

    [Fact]
    public void Every_gamepad_button_has_its_own_window_button()
    {
        // The full name is needed because Raylib_cs has a GamepadButton of its own.
        var buttons = Enum.GetValues<Arvo.Platform.XR.GamepadButton>();
        var windowButtons = buttons.Select(RaylibInput.PadButtonFor).ToList();

        Assert.Equal(buttons.Length, windowButtons.Distinct().Count());
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, RaylibInput.PadButtonFor(Arvo.Platform.XR.GamepadButton.A));
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, RaylibInput.PadButtonFor(Arvo.Platform.XR.GamepadButton.Start));
    }
}
