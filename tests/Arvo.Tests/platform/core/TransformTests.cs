/*
 * Checks that a transform's local and world values agree through a hierarchy, and that setting,
 * reparenting, turning and caching keep them so. Most tests build a fresh Chain of root, mid and
 * leaf, act on one transform and read the result through another property. Chain.ByHand works out
 * world points from the local values alone, as a reference apart from Transform's own conversions.
 * The AssertNear overloads absorb float error, and rotations are compared by angle.
 */
using System.Numerics;
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class TransformTests
{
    /// <summary>root (moved, turned, scaled 2) / mid (pitched, stretched on Y) / leaf (rolled, scaled 0.5).</summary>
    private sealed class Chain
    {
        public readonly Scene Scene = new();
        public readonly Transform Root, Mid, Leaf;

        public Chain()
        {
            Root = Scene.CreateObject("root").Transform;
            Mid = Scene.CreateObject("mid", Root).Transform;
            Leaf = Scene.CreateObject("leaf", Mid).Transform;
            Root.LocalPosition = new Vector3(1f, 2f, 3f);
            Root.LocalRotation = MathX.FromEuler(0f, 90f, 0f);
            Root.LocalScale = new Vector3(2f, 2f, 2f);
            Mid.LocalPosition = new Vector3(0f, 0f, 1f);
            Mid.LocalRotation = MathX.FromEuler(30f, 0f, 0f);
            // The uneven stretch above the rolled leaf skews the leaf's space, so a position, a
            // rotation and a scale per axis can't fully describe its world transform.
            Mid.LocalScale = new Vector3(1f, 3f, 1f);
            Leaf.LocalPosition = new Vector3(1f, 1f, 0f);
            Leaf.LocalRotation = MathX.FromEuler(0f, 0f, 45f);
            Leaf.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }

        /// <summary>A point in <paramref name="t"/>'s space taken to the world one level at a time.</summary>
        public static Vector3 ByHand(Transform t, Vector3 p)
        {
            // Scales, turns, then moves at each level while climbing to the root. Mid's origin
            // becomes (0, 0, 1) in root's space, (0, 0, 2) after the scale, (2, 0, 0) after the
            // quarter turn and (3, 2, 3) in the world.
            for (var level = t; level != null; level = level.Parent)
                p = level.LocalPosition + Vector3.Transform(p * level.LocalScale, level.LocalRotation);
            return p;
        }
    }

    public static TheoryData<string, Vector3> Points => new()
    {
        { "root", Vector3.Zero },
        { "mid", new Vector3(1f, -2f, 0.5f) },
        { "leaf", new Vector3(3f, 0.25f, -4f) },
        { "leaf", Vector3.Zero },
    };

    /// <summary>
    /// Names other than "root" and "mid" give the leaf.
    /// </summary>
    private static Transform Pick(Chain c, string name) => name switch { "root" => c.Root, "mid" => c.Mid, _ => c.Leaf };

    [Theory]
    [MemberData(nameof(Points))]
    public void PointsGoToTheWorldAndBack(string level, Vector3 local)
    {
        var c = new Chain();
        var t = Pick(c, level);

        var world = t.TransformPoint(local);

        AssertNear(Chain.ByHand(t, local), world);
        AssertNear(local, t.InverseTransformPoint(world));
        // The position is where the transform's own origin lands in the world.
        AssertNear(Chain.ByHand(t, Vector3.Zero), t.Position);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void DirectionsAndVectorsGoToTheWorldAndBack(string level, Vector3 v)
    {
        var c = new Chain();
        var t = Pick(c, level);

        AssertNear(v, t.InverseTransformDirection(t.TransformDirection(v)));
        // A direction is turned but not scaled, so its length survives even below the stretched
        // mid.
        AssertNear(v.Length(), t.TransformDirection(v).Length());
        // A vector takes the scale but not the move. Subtracting the image of the origin removes
        // the move from the reference value.
        AssertNear(Chain.ByHand(t, v) - Chain.ByHand(t, Vector3.Zero), t.TransformVector(v));
        AssertNear(v, t.InverseTransformVector(t.TransformVector(v)));
    }

    [Fact]
    public void InverseTransformPointOfAKnownPoint()
    {
        var c = new Chain();

        // A quarter turn right takes local +Z to world +X, and the scale of 2 doubles it.
        AssertNear(new Vector3(0f, 0f, 1f), c.Root.InverseTransformPoint(new Vector3(3f, 2f, 3f)));
        AssertNear(new Vector3(3f, 2f, 3f), c.Mid.Position);
    }

    [Fact]
    public void SettingTheWorldPoseReadsBackAndMovesOnlyThatTransform()
    {
        var c = new Chain();
        var position = new Vector3(5f, -1f, 2f);
        var rotation = MathX.FromEuler(10f, 200f, -35f);
        // Taken before the leaf is written, to show afterwards that its parent stayed put.
        var midPose = (c.Mid.Position, c.Mid.Rotation);

        c.Leaf.Position = position;
        c.Leaf.Rotation = rotation;

        AssertNear(position, c.Leaf.Position);
        AssertNear(rotation, c.Leaf.Rotation);
        AssertNear(midPose.Position, c.Mid.Position);
        // Recomputes the position from the stored local values, so a setter that merely remembered
        // the world value would fail.
        AssertNear(Chain.ByHand(c.Leaf, Vector3.Zero), c.Leaf.Position);

        var tip = c.Scene.CreateObject("tip", c.Leaf).Transform; // below the stretched and turned mid
        tip.Position = new Vector3(-2f, 3f, 1f);
        AssertNear(new Vector3(-2f, 3f, 1f), tip.Position);
    }

    [Fact]
    public void EulerAnglesReadBackInZeroTo360()
    {
        var c = new Chain();

        c.Leaf.EulerAngles = new Vector3(-20f, 370f, 0f);

        // Plain distance is used on the angles, so -20 must read back as 340 and 370 as 10; equal
        // turns written differently would not pass.
        AssertNear(new Vector3(340f, 10f, 0f), c.Leaf.EulerAngles);
        AssertNear(new Vector3(0f, 90f, 0f), c.Root.EulerAngles);
    }

    [Theory]
    [InlineData(true, "root")]
    [InlineData(false, "root")]
    [InlineData(true, "leaf")]
    [InlineData(false, "leaf")]
    public void SetParentKeepsTheWorldPoseOrTheLocalPose(bool worldPositionStays, string parent)
    {
        var c = new Chain();
        var newParent = Pick(c, parent);
        var o = c.Scene.CreateObject("o").Transform;
        o.LocalPosition = new Vector3(4f, 0f, -1f);
        o.LocalRotation = MathX.FromEuler(0f, 45f, 0f);
        // Both poses are recorded while the object has no parent; which of them must survive
        // depends on worldPositionStays.
        var before = (o.Position, o.Rotation, o.LocalPosition, o.LocalRotation);

        o.SetParent(newParent, worldPositionStays);

        Assert.Same(newParent, o.Parent);
        Assert.Contains(o, newParent.Children);
        if (worldPositionStays)
        {
            AssertNear(before.Position, o.Position);
            AssertNear(before.Rotation, o.Rotation);
            // To keep a world scale of one below root, which is scaled by 2, the local scale has
            // to become 0.5.
            AssertNear(Vector3.One, o.LossyScale);
        }
        else
        {
            AssertNear(before.LocalPosition, o.LocalPosition);
            AssertNear(before.LocalRotation, o.LocalRotation);
            // With the local pose kept, the object moves to wherever the new parent's space puts
            // that same local position.
            AssertNear(newParent.TransformPoint(before.LocalPosition), o.Position);
        }

        // A null parent detaches the object, and the old parent's list must drop it as well.
        o.SetParent(null);
        Assert.Null(o.Parent);
        Assert.DoesNotContain(o, newParent.Children);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var c = new Chain();

        // Leaf is below root, so this would close a loop, and a climb through the parents such as
        // ByHand would not end. The refusal must leave root without a parent.
        Assert.Throws<InvalidOperationException>(() => c.Root.SetParent(c.Leaf));
        Assert.Null(c.Root.Parent);
    }

    [Fact]
    public void DirectionsOfAQuarterTurnRight()
    {
        var c = new Chain();

        // A quarter turn to the right swings +Z to +X and +X to -Z, while +Y is the axis and
        // stays.
        AssertNear(Vector3.UnitX, c.Root.Forward);
        AssertNear(-Vector3.UnitZ, c.Root.Right);
        AssertNear(Vector3.UnitY, c.Root.Up);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void RotateTurnsAboutLocalOrWorldAxes(Space space)
    {
        var scene = new Scene();
        var t = scene.CreateObject("t").Transform;
        t.Rotation = MathX.FromEuler(0f, 0f, 90f); // rolled: local +Y points along world -X

        t.Rotate(new Vector3(0f, 90f, 0f), space);

        // About its own up (world -X) the forward turns to world +Y; about world up it turns to +X.
        AssertNear(space == Space.Self ? Vector3.UnitY : Vector3.UnitX, t.Forward);
        // The overload taking an axis and an angle undoes the first turn in either space, because
        // a turn leaves its own axis where it was.
        t.Rotate(Vector3.UnitY, -90f, space);
        AssertNear(Vector3.UnitZ, t.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(-3f, 4f, 1f)]
    [InlineData(0.5f, -2f, -6f)]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp(float x, float y, float z)
    {
        var c = new Chain();
        var target = new Vector3(x, y, z);

        c.Leaf.LookAt(target);

        AssertNear(Vector3.Normalize(target - c.Leaf.Position), c.Leaf.Forward);
        // A level right axis means no roll. An upside-down pose would pass that as well, so the
        // next check also wants up to point upward.
        AssertNear(0f, Vector3.Dot(c.Leaf.Right, Vector3.UnitY));
        Assert.True(c.Leaf.Up.Y > 0f);
    }

    [Fact]
    public void HasChangedIsSetByChangesToTheTransformOrAnAncestor()
    {
        var c = new Chain();
        // Building the chain changes the transforms, so the flags are cleared before the change
        // under test.
        foreach (var t in new[] { c.Root, c.Mid, c.Leaf })
            t.HasChanged = false;

        _ = c.Leaf.Position;
        c.Mid.LocalPosition = c.Mid.LocalPosition with { X = 1f };

        // A change spreads down to the leaf but not up to root.
        Assert.Equal((false, true, true), (c.Root.HasChanged, c.Mid.HasChanged, c.Leaf.HasChanged));
    }

    [Fact]
    public void CachedWorldPosesFollowAnAncestorsMove()
    {
        var c = new Chain();
        // Reading the leaf before the move gives it the chance to cache its world position, so a
        // stale value would show below.
        var before = c.Leaf.Position;

        // Root is just shifted, not turned or scaled, so the leaf must shift by the same world
        // offset.
        c.Root.Position += new Vector3(0f, 10f, 0f);

        AssertNear(before + new Vector3(0f, 10f, 0f), c.Leaf.Position);
    }

    private static void AssertNear(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The limit is in degrees, and comparing by angle makes q and -q count as equal.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
