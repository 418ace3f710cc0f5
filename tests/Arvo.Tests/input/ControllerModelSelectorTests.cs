/*
 * Checks that a ControllerModelSelector shows the child model matching the controller the bridge
 * reports. Setup builds a rig with three models, a test renames the right controller, and Shown
 * lists what is visible. Renaming takes effect at once, so no test steps the scene.
 */
namespace Arvo.Tests.Input;

public class ControllerModelSelectorTests
{
    private static (TestRig Rig, ControllerModelSelector Selector) Setup()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        var selector = rig.Add<ControllerModelSelector>();
        // Creation order fixes the child indices the theory expects: Quest 2 is 0, Quest 1, Rift
        // 2. Only the first starts visible.
        foreach (var name in new[] { "Quest 2", "Quest", "Rift" })
            rig.Scene.CreateObject(name, selector.SceneObject).SetActive(name == "Quest 2");
        return (rig, selector);
    }

    private static string Shown(ControllerModelSelector selector)
    {
        var shown = new List<string>();
        foreach (var child in selector.Transform.Children)
            if (child.SceneObject.ActiveSelf)
                shown.Add(child.Name);
        // Joining the names makes a model left visible by mistake fail the comparison, as in
        // "Quest,Rift".
        return string.Join(",", shown);
    }

    [Theory]
    [InlineData("Oculus Quest 2 Controller", "Quest 2", 0)]
    [InlineData("OpenVR Controller(Oculus Quest2)", "Quest", 1)] // no blank before the 2
    [InlineData("Oculus Quest Controller", "Quest", 1)]
    [InlineData("Oculus Rift S Controller", "Rift", 2)]
    [InlineData("Vive Wand", "Quest 2", 0)] // unknown: models stay
    public void ShowsTheModelOfTheFoundController(string controllerName, string shown, int index)
    {
        var (rig, selector) = Setup();
        rig.Xr.RightController.Name = controllerName; // a configuration change: the bridge identifies and reports the controller
        Assert.Equal(shown, Shown(selector));
        Assert.Equal(index, selector.disableIndex);
    }

    [Fact]
    public void SwitchingModelsHidesTheOneShownLast()
    {
        var (rig, selector) = Setup();
        // The first rename moves away from the initial model, so the second must hide Rift, not
        // child 0.
        rig.Xr.RightController.Name = "Rift";
        rig.Xr.RightController.Name = "Quest";
        Assert.Equal("Quest", Shown(selector));
    }

    [Fact]
    public void StopsListeningWhenDisabledUnlessQuitting()
    {
        var (rig, selector) = Setup();
        selector.Enabled = false;
        rig.Xr.RightController.Name = "Rift";
        Assert.Equal("Quest 2", Shown(selector));

        selector.Enabled = true;
        // After Quit, disabling no longer ends the subscription, so the last rename still switches
        // the model.
        rig.Scene.Quit();
        Assert.True(selector.isQuitting);
        selector.Enabled = false;
        rig.Xr.RightController.Name = "Quest";
        Assert.Equal("Quest", Shown(selector));
    }
}
