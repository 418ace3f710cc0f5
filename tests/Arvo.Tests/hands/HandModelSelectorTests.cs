/*
 * Checks that the chosen hand look survives a restart and that the controller model's trigger part
 * follows the input. The test simulates two runs, each with its own Preferences object on the same
 * temporary path and its own rig. The first run switches looks with the B button, and the second
 * must start with the look that was left selected. The Rig helper supplies the two looks to switch
 * between.
 */
using Arvo.Platform;
using Arvo.Platform.Prefs;
using Arvo.Platform.XR;

namespace Arvo.Tests.Hands;

public class HandModelSelectorTests
{
    [Fact]
    public void TheHandLookIsAPreferenceKeptAcrossRunsAndTheControllerModelsPartsMoveWithTheInputs()
    {
        // The GUID gives each test run its own preferences path, so no earlier choice can leak in.
        var file = Path.Combine(Path.GetTempPath(), $"arvo-prefs-{Guid.NewGuid():N}.json");
        try
        {
            using (Preferences.Use(new Preferences(file)))
            {
                var rig = Rig(out var selector);
                Assert.Equal(0, selector.CurrentIndex);
                Assert.True(rig.RightHandController.GetComponentInChildren<Arvo.Platform.Animations.Animator>() != null);
                rig.Xr.RightController.Set(CommonUsages.SecondaryButton, true); // B: the next look
                rig.Step(2);
                Assert.Equal(1, selector.CurrentIndex);
                Assert.False(rig.Right.HandsGraphics!.Find("RightHand")!.SceneObject.ActiveSelf);
                Assert.NotNull(rig.Right.HandsGraphics.Find("OffsetHelper")); // the hand controller's helper is no look
                // The binding reacts to the button going down, so it must be released for a step
                // before another press counts.
                rig.Xr.RightController.Set(CommonUsages.SecondaryButton, false);
                rig.Step();
                rig.Xr.RightController.Set(CommonUsages.SecondaryButton, true);
                rig.Step(2);
                Assert.Equal(0, selector.CurrentIndex);
                rig.Xr.RightController.Set(CommonUsages.SecondaryButton, false);
                rig.Step();
                // The third press takes the index 0, 1, 0 to 1 again, so the saved choice differs
                // from the starting value of 0.
                rig.Xr.RightController.Set(CommonUsages.SecondaryButton, true);
                rig.Step(2);
            }
            using (Preferences.Use(new Preferences(file))) // a new run reads the saved choice
            {
                var rig = Rig(out var selector);
                Assert.Equal(1, selector.CurrentIndex);
                rig.SetTrigger(ControllerHand.Right, 1f);
                rig.Step();
                var value = rig.Right.HandsGraphics!.Find("xr_standard_trigger_pressed_value")!;
                var max = rig.Right.HandsGraphics!.Find("xr_standard_trigger_pressed_max")!;
                // At full pull the moving part must have the same rotation as the model's marker
                // for the pressed end position.
                Assert.True(Arvo.Platform.MathX.Angle(max.LocalRotation, value.LocalRotation) < 0.01f);
            }
        }
        finally
        {
            // File.Delete does not throw when the file was never written, so an early failure is
            // not hidden by the cleanup.
            File.Delete(file);
        }
    }

    /// <summary>The right hand with two looks: the skinned hand and the controller model.</summary>
    private static TestRig Rig(out HandModelSelector selector)
    {
        var rig = new TestRig(RigParts.HandModels);
        var model = rig.Right.HandsGraphics!.SceneObject;
        var controller = rig.Scene.CreateObject("RightControllerModel", model);
        // The object stays inactive while its components are added, so they first become active
        // with the model and the hand already set.
        controller.SetActive(false);
        controller.AddComponent<Arvo.Platform.Render.ModelInstance>().Model = Arvo.Platform.Content.Assets.Load<Arvo.Platform.Render.Model>("controller-right");
        controller.AddComponent<ControllerModelAnimator>().Hand = ControllerHand.Right;
        controller.SetActive(true);
        // The selector goes on the parent after the controller model exists, so both looks are
        // there as its children.
        selector = model.AddComponent<HandModelSelector>();
        selector.ChangeHandsInput = ControllerBinding.BButtonDown;
        rig.Step();
        return rig;
    }
}
