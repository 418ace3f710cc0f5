/*
 * Checks which hand a trigger box spanning both hands reports as open: the earliest entrant that
 * holds nothing, or null when both are busy or no physics step has run yet.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

public class GrabberAreaTests
{
    private readonly TestRig rig = new();

    [Fact]
    public void TheAreaNamesTheFirstOpenGrabberInOrderOfEntry()
    {
        var areaObject = rig.Scene.CreateObject("Slide Area");
        areaObject.Transform.Position = (rig.Left.Transform.Position + rig.Right.Transform.Position) / 2f;
        var box = areaObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 0.3f, 0.3f);
        var area = areaObject.AddComponent<GrabberArea>();
        Assert.Null(area.GetOpenGrabber());
        rig.Step(2);
        Assert.Equal(2, area.grabbersInArea!.Count);
        var first = area.grabbersInArea[0];
        Assert.Same(first, area.InArea);

        first.HeldGrabbable = rig.AddItem("Busy", new Vector3(0f, -5f, 0f));
        rig.Step();
        Assert.Same(area.grabbersInArea[1], area.InArea);

        // Both hands now point at the same item, so neither counts as open and the answer falls
        // back to null.
        area.grabbersInArea[1].HeldGrabbable = first.HeldGrabbable;
        rig.Step();
        Assert.Null(area.InArea);
    }
}
