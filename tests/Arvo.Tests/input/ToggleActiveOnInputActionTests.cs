/*
 * Checks that a component flips an object's active state once per press of an input action, given
 * either inline or as a path into the bridge's action set. The simulated left menu button supplies
 * the presses, and a release has to be stepped before the next press can count.
 */
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

public class ToggleActiveOnInputActionTests
{
    public static TheoryData<string> References => new() { "inline", "path" };

    [Theory]
    [MemberData(nameof(References))]
    public void EachPressTogglesTheObject(string kind)
    {
        var rig = new TestRig(RigParts.Devices, TestRig.DisplayFrame);
        var menu = new InputAction("menu", InputActionType.Button, "<XRController>{LeftHand}/{menu}");
        InputActionReference reference;
        if (kind == "inline")
            reference = new InputActionReference { Action = menu };
        else
        {
            var set = new InputActionSet { Maps = { new InputActionMap { Name = "UI", Actions = { menu } } } };
            // The set has to be in place before the toggle is added, because the path is looked up
            // at that point: the test below finds its warning before any Step.
            rig.Add<InputBridge>(b => b.actionSet = set);
            reference = new InputActionReference { Path = "UI/menu" };
        }
        var target = rig.Scene.CreateObject("Menu");
        var toggle = rig.Add<ToggleActiveOnInputAction>(t =>
        {
            t.InputAction = reference;
            t.ToggleObject = target;
        });

        rig.Xr.LeftController.Set(CommonUsages.MenuButton, true);
        rig.Step(3); // held: one toggle
        Assert.False(target.ActiveSelf);
        rig.Xr.LeftController.Set(CommonUsages.MenuButton, false);
        rig.Step();
        rig.Xr.LeftController.Set(CommonUsages.MenuButton, true);
        rig.Step();
        Assert.True(target.ActiveSelf);

        // While disabled, a full release and press must leave the object active.
        toggle.Enabled = false;
        rig.Xr.LeftController.Set(CommonUsages.MenuButton, false);
        rig.Step();
        rig.Xr.LeftController.Set(CommonUsages.MenuButton, true);
        rig.Step();
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void AnUnknownActionPathWarnsAndDoesNothing()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        var toggle = rig.Add<ToggleActiveOnInputAction>(t => t.InputAction = new InputActionReference { Path = "Nope/none" });
        Assert.True(rig.Scene.LogBook.Contains($"{toggle}: input action 'Nope/none' was not found."));
        // Stepping with an unresolved action must not throw.
        rig.Step();
    }
}
