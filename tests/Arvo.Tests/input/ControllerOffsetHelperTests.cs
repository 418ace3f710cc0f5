/*
 * Checks that ControllerOffsetHelper moves and turns its object by an offset looked up from the
 * controller's model name and the hand. The theory runs the whole path from the bridge's name to
 * the transform, the second test calls the table lookup directly, and the last covers the wait for
 * a controller. The helper works over frames, so a test that expects a shift must step the rig
 * first.
 */
using System.Numerics;

namespace Arvo.Tests.Input;

public class ControllerOffsetHelperTests
{
    /// <summary>
    /// The x offset is mirrored between hands: 0.002 on the left becomes -0.002 on the right, while
    /// y, z and pitch stay the same. Hand None gets no shift even for a known model.
    /// </summary>
    [Theory]
    [InlineData("Oculus Touch Controller OpenXR", ControllerHand.Left, 0.002f, -0.02f, 0.04f, 60f)]
    [InlineData("Oculus Touch Controller OpenXR", ControllerHand.Right, -0.002f, -0.02f, 0.04f, 60f)]
    [InlineData("Index Controller OpenXR", ControllerHand.Right, -0.002f, -0.02f, 0.04f, 60f)]
    [InlineData("Oculus Touch Controller", ControllerHand.Right, 0f, 0f, 0f, 0f)]
    [InlineData("Oculus Touch Controller - Left", ControllerHand.Left, 0f, 0f, 0f, 0f)]
    [InlineData("OpenVR Controller(Oculus Quest 2) - Left", ControllerHand.Left, 0.0075f, -0.005f, -0.0525f, 40f)]
    [InlineData("OpenVR Controller(Vive. Controller MV)", ControllerHand.Right, -0.0075f, -0.005f, -0.0525f, 40f)]
    [InlineData("Pico Neo 3 Controller OpenXR", ControllerHand.Left, 0.002f, -0.02f, 0.04f, 60f)] // fallback
    [InlineData("Pico Neo 3 Controller OpenXR", ControllerHand.Right, -0.002f, -0.02f, 0.04f, 60f)]
    [InlineData("Vive Wand", ControllerHand.Right, 0f, 0f, 0f, 0f)] // unknown: left alone
    [InlineData("Oculus Touch Controller OpenXR", ControllerHand.None, 0f, 0f, 0f, 0f)]
    public void ShiftsTheControllerByItsModelsOffset(string model, ControllerHand hand, float x, float y, float z, float pitch)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // The right controller carries the name for left-hand rows too, because the bridge reports
        // the right name first; only the helper's own hand picks the side.
        rig.Xr.RightController.Name = model;
        var start = new Vector3(0.1f, 0.2f, 0.3f);
        var helper = rig.Add<ControllerOffsetHelper>(h =>
        {
            h.ControllerHand = hand;
            // A start away from zero shows that the offset is added, not assigned: 0.1, 0.2, 0.3
            // becomes 0.102, 0.18, 0.34 for the first row.
            h.Transform.LocalPosition = start;
        });
        rig.Step(2);

        Assert.Equal(model, helper.thisControllerModel);
        AssertClose(start + new Vector3(x, y, z), helper.Transform.LocalPosition);
        AssertClose(new Vector3(pitch, 0f, 0f), helper.Transform.LocalEulerAngles);
    }

    [Fact]
    public void MatchesTheFirstRowWhoseNameIsAPrefix()
    {
        var helper = new TestRig(RigParts.Bridge, TestRig.DisplayFrame).Add<ControllerOffsetHelper>();
        helper.thisControllerModel = "Oculus Touch Controller OpenXR";
        // Fills the table the lookups below search.
        helper.DefineControllerOffsets();
        Assert.Equal("Oculus Touch Controller OpenXR", helper.GetControllerOffset(helper.thisControllerModel)!.ControllerName);
        // No specific row fits this name, so its OpenXR ending leads to the general row; without
        // that ending the lookup gives null.
        helper.thisControllerModel = "Something OpenXR";
        Assert.Equal("Controller OpenXR", helper.GetControllerOffset(helper.thisControllerModel)!.ControllerName);
        helper.thisControllerModel = "Something";
        Assert.Null(helper.GetControllerOffset(helper.thisControllerModel));
    }

    [Fact]
    public void WaitsUntilAControllerIsNamedAndReplacesConfiguredOffsets()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Xr.Disconnect(rig.Xr.LeftController);
        rig.Xr.Disconnect(rig.Xr.RightController);
        rig.Xr.RightController.Name = "OpenVR Controller";
        // This row would also match "OpenVR Controller" and shift by one unit on each axis, so the
        // small offset found later proves it was replaced.
        var helper = rig.Add<ControllerOffsetHelper>(h => h.ControllerOffsets = [new ControllerOffset("OpenVR", Vector3.One, Vector3.One, Vector3.Zero, Vector3.Zero)]);
        rig.Step(3);
        Assert.Equal("", helper.thisControllerModel);
        Assert.Equal(Vector3.Zero, helper.Transform.LocalPosition);

        rig.Xr.Connect(rig.Xr.RightController);
        rig.Step(2);
        Assert.Equal(5, helper.ControllerOffsets!.Count);
        AssertClose(new Vector3(-0.0075f, -0.005f, -0.0525f), helper.Transform.LocalPosition);
        AssertClose(new Vector3(40f, 0f, 0f), helper.OffsetRotation);

        // A second application would double the shift, to -0.015 in x.
        rig.Step(3); // applied once only
        AssertClose(new Vector3(-0.0075f, -0.005f, -0.0525f), helper.Transform.LocalPosition);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance serves positions and Euler angles in degrees alike, absorbing float
        // rounding.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
