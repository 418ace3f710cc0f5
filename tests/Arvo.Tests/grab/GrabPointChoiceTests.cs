/*
 * Checks which grab point a Grabbable offers a Grabber through GetClosestGrabPoint, by distance,
 * allowed turn, hand side and missing entries. The constructor builds a scene with one item and
 * one right hand, both left at their creation pose, and AddPoint hangs points under the item and
 * registers them in its list. No test steps the scene, so each result comes straight from the
 * poses set before the call. xUnit builds a new instance for each case, so points never carry
 * over.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;

namespace Arvo.Tests.Grab;

public class GrabPointChoiceTests
{
    private readonly Scene scene = new();
    private readonly Grabbable item;
    private readonly Grabber hand;

    public GrabPointChoiceTests()
    {
        item = scene.CreateObject("Item").AddComponent<Grabbable>();
        item.GrabPoints = new List<Transform>();
        var handObject = scene.CreateObject("RightHand");
        hand = handObject.AddComponent<Grabber>();
        hand.HandSide = ControllerHand.Right;
    }

    /// <summary>
    /// Appends to the item's list, so call order is list order, which the tie tests rely on. With
    /// withComponent false the point is a bare Transform and configure is never run.
    /// </summary>
    private Transform AddPoint(string name, Vector3 position, float yaw = 0f, bool withComponent = true, Action<GrabPoint>? configure = null)
    {
        var point = scene.CreateObject(name, item.SceneObject).Transform;
        point.Position = position;
        point.Rotation = MathX.FromEuler(0f, yaw, 0f);
        if (withComponent)
            configure?.Invoke(point.SceneObject.AddComponent<GrabPoint>());
        item.GrabPoints!.Add(point);
        return point;
    }

    [Fact]
    public void NoPointsGiveNone()
    {
        Assert.Null(item.GetClosestGrabPoint(hand));
        // A null list must give the same answer as the empty list from the constructor.
        item.GrabPoints = null;
        Assert.Null(item.GetClosestGrabPoint(hand));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtEqualDistanceTheLaterPointWins(bool withComponents)
    {
        AddPoint("A", new Vector3(0.1f, 0, 0), withComponent: withComponents);
        // Both points lie 0.1 from the hand on opposite sides, so only their order in the list
        // separates them.
        var later = AddPoint("B", new Vector3(-0.1f, 0, 0), withComponent: withComponents);

        Assert.Same(later, item.GetClosestGrabPoint(hand));
    }

    [Fact]
    public void TheNearestPointIsChosen()
    {
        var near = AddPoint("Near", new Vector3(0.05f, 0, 0));
        AddPoint("Far", new Vector3(0.2f, 0, 0));

        Assert.Same(near, item.GetClosestGrabPoint(hand));
    }

    [Fact]
    public void APointTurnedBeyondItsAllowedAngleIsSkippedEvenWhenNearest()
    {
        // The 60 degree turn exceeds the limit of 45, so the point at 0.05 drops out and the one
        // at 0.2 wins.
        AddPoint("Turned", new Vector3(0.05f, 0, 0), yaw: 60f, configure: p => p.MaxDegreeDifferenceAllowed = 45f);
        var farther = AddPoint("Farther", new Vector3(0.2f, 0, 0));

        Assert.Same(farther, item.GetClosestGrabPoint(hand));
    }

    [Fact]
    public void APointWithinItsAllowedAngleIsTaken()
    {
        var turned = AddPoint("Turned", new Vector3(0.05f, 0, 0), yaw: 30f, configure: p => p.MaxDegreeDifferenceAllowed = 45f);
        AddPoint("Farther", new Vector3(0.2f, 0, 0));

        Assert.Same(turned, item.GetClosestGrabPoint(hand));
    }

    [Fact]
    public void ALimitedPointFurtherTurnedThanTheBestSoFarLosesAnEqualDistanceTie()
    {
        var straight = AddPoint("Straight", new Vector3(0.1f, 0, 0), yaw: 10f, configure: p => p.MaxDegreeDifferenceAllowed = 90f);
        // As the later point at the same 0.1 distance this one would win a plain tie. Both turns
        // are inside the limit of 90, but 40 is more than the 10 of the best so far, so the first
        // point stays.
        AddPoint("Turned", new Vector3(-0.1f, 0, 0), yaw: 40f, configure: p => p.MaxDegreeDifferenceAllowed = 90f);

        Assert.Same(straight, item.GetClosestGrabPoint(hand));
    }

    /// <summary>
    /// The flags count for the left and right hands only: in the last row a hand with side None
    /// gets the point although both flags are false.
    /// </summary>
    [Theory]
    [InlineData(ControllerHand.Right, true, false, false)]
    [InlineData(ControllerHand.Left, false, true, false)]
    [InlineData(ControllerHand.Right, false, true, true)]
    [InlineData(ControllerHand.None, false, false, true)]
    public void OnlyPointsValidForTheHandQualify(ControllerHand side, bool left, bool right, bool expectChosen)
    {
        hand.HandSide = side;
        var point = AddPoint("Only", new Vector3(0.05f, 0, 0), configure: p =>
        {
            p.LeftHandIsValid = left;
            p.RightHandIsValid = right;
        });

        var chosen = item.GetClosestGrabPoint(hand);

        if (expectChosen)
            Assert.Same(point, chosen);
        else
            Assert.Null(chosen);
    }

    [Fact]
    public void MissingTransformsAreSkipped()
    {
        var point = AddPoint("Kept", new Vector3(0.3f, 0, 0));
        // Inserted at index 0 so the search meets the null entry before the usable point.
        item.GrabPoints!.Insert(0, null!);

        Assert.Same(point, item.GetClosestGrabPoint(hand));
    }
}
