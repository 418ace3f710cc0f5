/*
 * Checks what Scene.Instantiate copies and where it places the copy. Tree builds an object
 * hierarchy whose Linked components refer to each other, to themselves and to an object outside,
 * so the tests can tell references that must move to the copy from those that must stay. Linked
 * also records what it sees in Awake, which shows whether fields were set before the copy woke.
 * The later tests cover the pose of the copy with and without a parent, and the overloads that
 * take a pose or a component.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain object held by a component: the copy must get its own Slot, with the Transform
    /// inside it redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Transform? Point;
        public float Weight;
    }

    /// <summary>
    /// Each public field stands for one kind of value a copy has to handle: plain values,
    /// references, a list, an array, a nested object and events with bound calls.
    /// </summary>
    private sealed class Linked : Component
    {
        public float Speed;
        public string Label = "";
        public Vector3 Offset;
        public SceneObject? Self;
        public Transform? Child;
        public Linked? Sibling;
        public SceneObject? Outside;
        public Component? OutsideComponent;
        public List<Transform> Points = new();
        public Linked?[] Peers = [];
        public Slot Slot = new();
        public EngineEvent Pinged = new();
        public FloatEvent Scaled = new();

        public int Pings;
        public float Scale;
        /// <summary>
        /// These start at -1, a value none of the speeds in these tests takes. Awake overwrites
        /// them with what it finds, or puts -1 back when there is no sibling.
        /// </summary>
        public float SpeedInAwake = -1f, SiblingSpeedInAwake = -1f;
        private int awakes; // not public, so not copied

        public int Awakes => awakes;

        public override void Awake()
        {
            awakes++;
            SpeedInAwake = Speed;
            // Reads another component during Awake, so the result depends on that component's
            // fields being set too, not just on this one's.
            SiblingSpeedInAwake = Sibling?.Speed ?? -1f;
        }

        public void Ping() => Pings++;
        public void SetScale(float s) => Scale = s;
    }

    /// <summary>
    /// Holds no data, so the tests use it for the component order and the Enabled flag.
    /// </summary>
    private sealed class Marker : Component;

    /// <summary>root (Linked, Marker) with child "arm" (Linked, disabled Marker) whose child "hand" is inactive.</summary>
    private sealed class Tree
    {
        public readonly Scene Scene = new();
        public readonly SceneObject Root, Arm, Hand, Outside;
        public readonly Linked RootLinked, ArmLinked;

        public Tree()
        {
            // Has no parent and is not under Root, so references to it lead out of the copied
            // tree.
            Outside = Scene.CreateObject("outside");
            Root = Scene.CreateObject("root");
            Root.Tag = "Enemy";
            Root.Layer = 9;
            Root.IsStatic = true;
            Root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            Arm = Scene.CreateObject("arm", Root);
            Arm.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            Hand = Scene.CreateObject("hand", Arm);
            Hand.SetActive(false);
            RootLinked = Root.AddComponent<Linked>();
            Root.AddComponent<Marker>();
            ArmLinked = Arm.AddComponent<Linked>();
            Arm.AddComponent<Marker>().Enabled = false;

            RootLinked.Speed = 3f;
            RootLinked.Label = "boss";
            RootLinked.Offset = new Vector3(1f, 2f, 3f);
            RootLinked.Self = Root;
            RootLinked.Child = Arm.Transform;
            // Together with ArmLinked.Sibling below, this forms a cycle, so copying has to cope
            // with two components that refer to each other.
            RootLinked.Sibling = ArmLinked;
            RootLinked.Outside = Outside;
            RootLinked.OutsideComponent = Outside.Transform;
            // Mixes two transforms inside the tree with one outside, so the copied list needs both
            // redirected and unchanged items.
            RootLinked.Points = [Arm.Transform, Hand.Transform, Outside.Transform];
            // Holds a null and a reference to its own component, and both must keep their places
            // in the copied array.
            RootLinked.Peers = [ArmLinked, null, RootLinked];
            RootLinked.Slot = new Slot { Point = Hand.Transform, Weight = 0.5f };
            RootLinked.Pinged.Calls.Add(new PersistentCall(ArmLinked, nameof(Linked.Ping)));
            // Null arguments make the bound call pass the event's float on to SetScale, whereas
            // Ping above takes none.
            RootLinked.Scaled.Calls.Add(new PersistentCall(ArmLinked, nameof(Linked.SetScale), null));
            ArmLinked.Speed = 7f;
            ArmLinked.Sibling = RootLinked;
        }
    }

    [Fact]
    public void CopiesTheWholeTreeWithItsComponentsAndFields()
    {
        var t = new Tree();

        var copy = t.Scene.Instantiate(t.Root);

        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal(("Enemy", 9, true), (copy.Tag, copy.Layer, copy.IsStatic));
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.Transform.LocalScale);
        // Assert.Single also returns the element, so this checks that there is exactly one child
        // and then uses it.
        var arm = Assert.Single(copy.Transform.Children).SceneObject;
        var hand = Assert.Single(arm.Transform.Children).SceneObject;
        // Just the top object gets the "(Clone)" suffix, and its descendants keep their names.
        Assert.Equal(("arm", "hand"), (arm.Name, hand.Name));
        Assert.Equal(new Vector3(0f, 1f, 0f), arm.Transform.LocalPosition);
        Assert.False(hand.ActiveSelf);
        // The sequence comparison checks order as well as types, with Transform first and the
        // others as they were added.
        Assert.Equal(new[] { typeof(Transform), typeof(Linked), typeof(Marker) }, copy.Components.Select(c => c.GetType()));
        Assert.False(arm.GetComponent<Marker>()!.Enabled);

        var linked = copy.GetComponent<Linked>()!;
        Assert.NotSame(t.RootLinked, linked);
        Assert.Equal((3f, "boss", new Vector3(1f, 2f, 3f)), (linked.Speed, linked.Label, linked.Offset));
        Assert.NotSame(t.RootLinked.Slot, linked.Slot);
        Assert.Equal(0.5f, linked.Slot.Weight);
        // Two originals plus two copies make four.
        Assert.Equal(4, t.Scene.Objects.Count(o => o.Name is "arm" or "hand")); // the original tree is untouched
        Assert.Equal("root", t.Root.Name);
    }

    [Fact]
    public void UiLayoutValuesAndGroupGatesAreCopied()
    {
        var scene = new Scene();
        var panel = scene.CreateObject("panel");
        // The five vectors all differ, so a value copied into the wrong property would show up.
        var rect = panel.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition) =
            (new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f), new Vector2(0f, 1f), new Vector2(300f, 40f), new Vector2(5f, -7f));
        var group = panel.AddComponent<CanvasGroup>();
        (group.Interactable, group.BlocksRaycasts, group.IgnoreParentGroups) = (false, false, true);

        var copy = scene.Instantiate(panel);

        var r = copy.GetComponent<RectTransform>()!;
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition),
            (r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, r.AnchoredPosition));
        var g = copy.GetComponent<CanvasGroup>()!;
        Assert.Equal((false, false, true), (g.Interactable, g.BlocksRaycasts, g.IgnoreParentGroups));
    }

    [Fact]
    public void ReferencesIntoTheTreePointToTheCopiesAndReferencesOutOfItAreKept()
    {
        var t = new Tree();

        var copy = t.Scene.Instantiate(t.Root);

        var linked = copy.GetComponent<Linked>()!;
        var arm = copy.Transform.GetChild(0);
        var hand = arm.GetChild(0);
        var armLinked = arm.SceneObject.GetComponent<Linked>()!;
        // References to anything inside the tree, whether object, transform or component, must
        // lead to the counterpart in the copy, and the two outside references must stay the same
        // instances.
        Assert.Same(copy, linked.Self);
        Assert.Same(arm, linked.Child);
        Assert.Same(armLinked, linked.Sibling);
        Assert.Same(linked, armLinked.Sibling);
        Assert.Same(t.Outside, linked.Outside);
        Assert.Same(t.Outside.Transform, linked.OutsideComponent);
        // The list itself must be new, or a change to the copy's points would alter the
        // original's.
        Assert.NotSame(t.RootLinked.Points, linked.Points);
        Assert.Equal(new[] { arm, hand, t.Outside.Transform }, linked.Points);
        Assert.Equal(new[] { armLinked, null, linked }, linked.Peers);
        Assert.Same(hand, linked.Slot.Point);

        // Targets of bound calls are redirected as well: invoking the copy's events reaches the
        // copied arm and leaves the original at zero. Invoking the original afterwards raises the
        // original arm to 1 and leaves the copy at 1.
        linked.Pinged.Invoke();
        linked.Scaled.Invoke(4f);
        Assert.Equal((1, 4f), (armLinked.Pings, armLinked.Scale));
        Assert.Equal((0, 0f), (t.ArmLinked.Pings, t.ArmLinked.Scale));
        t.RootLinked.Pinged.Invoke();
        Assert.Equal((1, 1), (armLinked.Pings, t.ArmLinked.Pings));
    }

    [Fact]
    public void CopiesWakeWithTheirFieldsAlreadySet()
    {
        var t = new Tree();
        var log = CallLog.Of(t.Scene);

        var copy = t.Scene.Instantiate(t.Root);

        var linked = copy.GetComponent<Linked>()!;
        var armLinked = copy.Transform.GetChild(0).SceneObject.GetComponent<Linked>()!;
        // Root and arm read each other's Speed in Awake, 3 and 7. Whichever wakes first, its
        // sibling must already have its fields, so the whole tree has to be filled in before any
        // part of it wakes.
        Assert.Equal((1, 3f, 7f), (linked.Awakes, linked.SpeedInAwake, linked.SiblingSpeedInAwake));
        Assert.Equal((1, 7f, 3f), (armLinked.Awakes, armLinked.SpeedInAwake, armLinked.SiblingSpeedInAwake));
        Assert.Empty(log);
    }

    [Fact]
    public void AnInactiveOriginalGivesAnInactiveCopyThatWakesWhenActivated()
    {
        var t = new Tree();
        t.Root.SetActive(false);

        var copy = t.Scene.Instantiate(t.Root);
        var linked = copy.GetComponent<Linked>()!;
        Assert.False(copy.ActiveSelf);
        // Awake is held back while the copy is inactive, and when it does run on activation it
        // sees the copied Speed of 3.
        Assert.Equal(0, linked.Awakes);

        copy.SetActive(true);
        Assert.Equal((1, 3f), (linked.Awakes, linked.SpeedInAwake));
    }

    [Fact]
    public void ACopyOfAChildKeepsItsWorldPoseAsARoot()
    {
        var t = new Tree();
        // Moving and turning the root makes the arm's world pose differ from its local one, so a
        // copy that kept the local position (0, 1, 0) would fail.
        t.Root.Transform.Position = new Vector3(10f, 0f, 0f);
        t.Root.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        t.Arm.Transform.LocalRotation = MathX.FromEuler(30f, 0f, 0f);

        var copy = t.Scene.Instantiate(t.Arm);

        Assert.Null(copy.Transform.Parent);
        Assert.Equal("arm(Clone)", copy.Name);
        AssertNear(t.Arm.Transform.Position, copy.Transform.Position);
        AssertNear(t.Arm.Transform.Rotation, copy.Transform.Rotation);
    }

    [Fact]
    public void UnderAParentTheCopyKeepsTheOriginalsLocalPose()
    {
        var t = new Tree();
        var holder = t.Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(0f, 0f, 5f);
        t.Arm.Transform.LocalRotation = MathX.FromEuler(0f, 45f, 0f);

        var copy = t.Scene.Instantiate(t.Arm, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        AssertNear(new Vector3(0f, 1f, 0f), copy.Transform.LocalPosition);
        // The holder adds 5 on z to the local (0, 1, 0). The scale of 2 on the old parent no
        // longer plays a part.
        AssertNear(new Vector3(0f, 1f, 5f), copy.Transform.Position);
        AssertNear(t.Arm.Transform.LocalRotation, copy.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGivenPoseIsTheCopysWorldPose(bool withParent)
    {
        var t = new Tree();
        var holder = t.Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(1f, 2f, 3f);
        // The holder is moved and rotated so that a pose wrongly taken as relative to it would
        // land elsewhere.
        holder.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        var position = new Vector3(4f, 5f, 6f);
        var rotation = MathX.FromEuler(10f, 20f, 30f);

        var copy = t.Scene.Instantiate(t.Root, position, rotation, withParent ? holder.Transform : null);

        Assert.Same(withParent ? holder.Transform : null, copy.Transform.Parent);
        AssertNear(position, copy.Transform.Position);
        AssertNear(rotation, copy.Transform.Rotation);
    }

    /// <summary>
    /// The object that owns the component is copied, and the matching component on the copy is
    /// returned. The "arm" case starts from a child, whose copy still ends up without a parent.
    /// </summary>
    [Theory]
    [InlineData("root")]
    [InlineData("arm")]
    public void InstantiatingAComponentReturnsItsCopy(string on)
    {
        var t = new Tree();
        var original = on == "root" ? t.RootLinked : t.ArmLinked;

        var copy = t.Scene.Instantiate(original, new Vector3(0f, 0f, 9f), Quaternion.Identity);

        Assert.NotSame(original, copy);
        // The speeds are 3 on the root and 7 on the arm, so this also shows that the right one of
        // the two came back.
        Assert.Equal(original.Speed, copy.Speed);
        Assert.Equal(on + "(Clone)", copy.Name);
        Assert.Null(copy.Transform.Parent);
        AssertNear(new Vector3(0f, 0f, 9f), copy.Transform.Position);
    }

    /// <summary>
    /// Poses go through floating-point rotation and scaling, so a small tolerance replaces exact
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by angle because a quaternion and its negation describe the same rotation but
    /// differ in every non-zero component.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
