/*
 * Checks behaviours that sit on the same object as a grabbable and react to it: highlights,
 * haptics, the ring marker, grab actions, sounds and automatic grabbing. Item attaches the
 * behaviour during setup and fixes the grab button to the grip; Grip then closes or opens a hand
 * and runs one frame. The usual path is to move the right hand onto the item, step twice so that
 * it becomes the candidate, grip, and look at the effect. PlayWith builds a rig of its own, so
 * that the two runs it is used for start alike.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo.Tests.Grab;

/// <summary>The small behaviours beside a grabbable, driven through the hands.</summary>
public class GrabBehaviourTests
{
    private readonly TestRig rig = TestRig.Started();

    /// <summary>
    /// Hands the callback the scene object, so a test can add its behaviour while the item is still
    /// being set up.
    /// </summary>
    private Grabbable Item(string name, Vector3 at, Action<SceneObject>? add = null) =>
        rig.AddItem(name, at, g =>
        {
            g.GrabButton = GrabButton.Grip;
            add?.Invoke(g.SceneObject);
        });

    private void Grip(bool closed, ControllerHand hand = ControllerHand.Right)
    {
        rig.SetGrip(hand, closed ? 1f : 0f);
        rig.Step();
    }

    /// <summary>Reach, grab, carry, throw and walk away; the positions the object took each frame.</summary>
    private static List<Vector3> PlayWith(bool highlight)
    {
        var rig = TestRig.Started();
        var item = rig.AddItem("Mug", new Vector3(0.3f, 1f, 0.6f), g =>
        {
            if (highlight)
                g.SceneObject.AddComponent<GrabbableHighlight>();
        });
        var path = new List<Vector3>();
        // Steps one frame at a time and records each, so a path has 2 + 2 + 10 + 20 = 34 positions
        // and a difference in any frame shows.
        void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                rig.Step();
                path.Add(item.Transform.Position);
            }
        }
        rig.MoveHand(ControllerHand.Right, item.Transform.Position);
        Frame(2);
        rig.SetGrip(ControllerHand.Right, 1f);
        Frame(2);
        for (int i = 0; i < 10; i++)
        {
            // Ten of these moves take the hand 0.2 along X and 0.3 up, with a frame after each so
            // that the item can follow.
            rig.MoveHand(ControllerHand.Right, rig.RightController.Position + new Vector3(0.02f, 0.03f, 0f));
            Frame();
        }
        rig.SetGrip(ControllerHand.Right, 0f);
        rig.MoveHand(ControllerHand.Right, new Vector3(1f, 1f, 0f));
        Frame(20);
        return path;
    }

    [Fact]
    public void AHighlightPlaceholderChangesNothing()
    {
        // Compared without a tolerance, so this also relies on the simulation giving the same
        // result twice.
        Assert.Equal(PlayWith(highlight: false), PlayWith(highlight: true));
    }

    [Fact]
    public void TheHighlightMaterialShowsWhileTheObjectIsAHandsCandidate()
    {
        var standard = new Material(Color.White) { Name = "Standard" };
        var glow = new Material(new Color(1f, 0.8f, 0.2f)) { Name = "Glow" };
        var item = Item("Cup", new Vector3(0f, 1f, 0.6f), o =>
        {
            o.AddComponent<MeshRenderer>().Materials = [standard];
            o.AddComponent<GrabbableHighlightMaterial>().HighlightMaterials = [glow];
        });
        var renderer = item.GetComponent<MeshRenderer>()!;
        rig.Step();
        Assert.Same(standard, Assert.Single(renderer.Materials));

        rig.MoveHand(ControllerHand.Right, item.Transform.Position);
        rig.Step(2);
        Assert.Same(glow, Assert.Single(renderer.Materials));
        // Once held, the item is no longer a candidate, so the standard material is back while the
        // hand is still on it.
        Grip(true);
        Assert.Same(standard, Assert.Single(renderer.Materials));
        Grip(false);
        rig.MoveHand(ControllerHand.Right, new Vector3(1f, 1.5f, 0f));
        rig.Step(2);
        Assert.Same(standard, Assert.Single(renderer.Materials));
    }

    [Fact]
    public void HapticsPulseWithTheConfiguredValuesAndSoftlyOnCollisionsWhileHeld()
    {
        var item = Item("Bat", new Vector3(0f, 1f, 0.6f), o =>
        {
            var h = o.AddComponent<GrabbableHaptics>();
            (h.VibrateAmplitude, h.VibrateDuration) = (0.4f, 0.25f);
        });
        var pulses = rig.Xr.RightController;
        rig.MoveHand(ControllerHand.Right, item.Transform.Position);
        rig.Step(2);
        // Assert.Single runs first, so index 0 is valid when the duration is read.
        Assert.Equal((0.4f, 0.25f), (Assert.Single(pulses.HapticImpulses).Amplitude, pulses.HapticImpulses[0].Duration));
        // Cleared between phases, since approach and grab pulse with the same values and could not
        // be told apart.
        pulses.ClearHapticImpulses();
        Grip(true);
        Assert.Equal((0.4f, 0.25f), (Assert.Single(pulses.HapticImpulses).Amplitude, pulses.HapticImpulses[0].Duration));
        pulses.ClearHapticImpulses();

        // A ball dropped onto the held bat.
        var ball = rig.Scene.CreateObject("Ball");
        ball.Transform.Position = item.Transform.Position + new Vector3(0f, 0.3f, 0f);
        ball.AddComponent<Arvo.Platform.Physics.RigidBody>();
        ball.AddComponent<Arvo.Platform.Physics.SphereCollider>().Radius = 0.04f;
        // Ends at the first pulse, so a later contact cannot add another. If 40 frames pass
        // without one, Assert.Single fails on the empty list.
        for (int i = 0; i < 40 && pulses.HapticImpulses.Count == 0; i++)
            rig.Step();
        Assert.Equal((0.1f, 0.1f), (Assert.Single(pulses.HapticImpulses).Amplitude, pulses.HapticImpulses[0].Duration));
    }

    /// <summary>
    /// Callers step once before this, because the ring is a child that comes with the helper and
    /// not one the test adds.
    /// </summary>
    private RingHelper RingOn(Grabbable item)
    {
        rig.Head.SceneObject.Tag = "MainCamera";
        var ring = item.GetComponentInChildren<RingHelper>()!;
        Assert.Equal(GrabbableRingHelper.ObjectName, ring.SceneObject.Name);
        return ring;
    }

    [Fact]
    public void ARingFadesAt5PerSecondWithTheCameraInReachAndHidesWhileHeld()
    {
        rig.Head.SceneObject.Tag = "MainCamera";
        var far = new Vector3(0f, 1f, 4f);
        var item = Item("Torch", far, o => o.AddComponent<GrabbableRingHelper>());
        rig.Step();
        var ring = RingOn(item);
        var text = ring.GetComponent<Text>()!;
        var canvas = ring.GetComponent<Canvas>()!;
        Assert.Equal(0.2f, ring.Transform.LocalScale.X);
        // At 5 per second a full fade takes 0.2 s, and one step changes the opacity by 5 times
        // PhysicsFrame.
        float start = ring.Opacity;
        rig.Step();
        Assert.Equal(start - 5f * TestRig.PhysicsFrame, ring.Opacity, 4); // out of reach: fading out
        rig.Step(20);
        Assert.Equal(0f, ring.Opacity);
        Assert.False(canvas.Enabled);

        item.Transform.Position = new Vector3(0f, 1f, 0.8f); // 1 m from the eye, within RemoteGrabDistance
        rig.Step(2);
        Assert.True(canvas.Enabled);
        // The fade starts from exactly 0, so two frames give two whole steps.
        Assert.Equal(2f * 5f * TestRig.PhysicsFrame, ring.Opacity, 4);
        Assert.Equal(ring.Opacity, text.Color.A, 4);
        Assert.Equal("o", text.Content);
        Assert.Equal(1500f, ring.GetComponent<CanvasScaler>()!.DynamicPixelsPerUnit);

        rig.MoveHand(ControllerHand.Right, item.Transform.Position);
        rig.Step(2);
        Assert.Equal(1100f, ring.GetComponent<CanvasScaler>()!.DynamicPixelsPerUnit); // a hand could take it: bigger
        Grip(true);
        // The canvas is off after the frame of the grab, without a 0.2 s fade first.
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void ARingFadesOutWhileBothHandsAreFull()
    {
        rig.Head.SceneObject.Tag = "MainCamera";
        var item = Item("Torch", new Vector3(0f, 1.2f, 0.8f), o => o.AddComponent<GrabbableRingHelper>());
        rig.AddItem("LeftThing", rig.Left.Transform.Position);
        rig.AddItem("RightThing", rig.Right.Transform.Position);
        rig.Step();
        var ring = RingOn(item);
        rig.Step(5);
        // Enough opacity must be left for a whole step down; near 0 the drop would be cut short
        // and the last check would fail.
        float shown = ring.Opacity;
        Assert.True(shown > 0.8f);
        Grip(true, ControllerHand.Left);
        Grip(true, ControllerHand.Right);
        rig.SetGrip(ControllerHand.Left, 0.95f); // still closed, no longer fresh
        float before = ring.Opacity;
        rig.Step();
        Assert.Equal(before - 5f * TestRig.PhysicsFrame, ring.Opacity, 4);
    }

    [Fact]
    public void ARingWithoutATextLabelWarnsAndStaysInert()
    {
        var o = rig.Scene.CreateObject("Bare ring");
        // There is no Text beside it, which the helper needs; the two steps must pass without an
        // exception.
        o.AddComponent<RingHelper>();
        rig.Step(2);
        Assert.True(rig.Logged(RingHelper.MissingTextWarning));
    }

    [Fact]
    public void TwoGrabsOfAGrabActionATenthOfASecondApartRaiseItOnce()
    {
        var fired = new List<Grabber>();
        var item = Item("Bell", new Vector3(0f, 1f, 0.6f), o =>
        {
            var action = o.AddComponent<GrabAction>();
            action.OnGrabEvent = new GrabberEvent();
            action.OnGrabEvent.AddListener(fired.Add);
        });
        rig.MoveHand(ControllerHand.Right, item.Transform.Position);
        rig.Step(2);
        Grip(true);
        // The action raises its event in place of a grab, so the hand stays empty.
        Assert.False(item.BeingHeld);
        Assert.Null(rig.Right.HeldGrabbable);
        Grip(false);
        rig.Step(2);
        Grip(true); // 0.1 s after the first
        Assert.Equal([rig.Right], fired);
        Grip(false);
        // Ten more frames make the pause long enough for the next grab to raise the event again.
        rig.Step(10);
        Grip(true);
        Assert.Equal(2, fired.Count);
        Assert.False(item.BeingHeld);
    }

    [Fact]
    public void AGrabPlaysItsSoundAtTheObject()
    {
        var clip = AudioClip.Create("pick", new float[100], 1, 1000);
        var item = Item("Coin", new Vector3(0f, 1f, 0.6f), o => o.AddComponent<PlaySoundOnGrab>().SoundToPlay = clip);
        // The headless output keeps a list of what was played, so the sound can be checked without
        // a device.
        var output = (HeadlessAudioOutput)rig.Scene.GetSystem<AudioSystem>().Output;
        rig.MoveHand(ControllerHand.Right, item.Transform.Position);
        rig.Step(2);
        Grip(true);
        var played = Assert.Single(output.Played);
        Assert.Equal((clip, 1f, 1f), (played.Clip, played.Volume, played.SpatialBlend));
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0.6f), played.Position) < 0.01f);
    }

    [Fact]
    public void AnAutoGrabObjectIsTakenAsSoonAsItIsTheClosestCandidate()
    {
        var item = Item("Sticky", new Vector3(0f, 1f, 0.6f), o =>
        {
            o.AddComponent<AutoGrabGrabbable>();
            o.GetComponent<Grabbable>()!.Grabtype = HoldType.Toggle; // held until the grip is pressed
        });
        rig.Step();
        // Being in the scene is not enough: the hand has to come to the item first. The test does
        // not close the grip at any point.
        Assert.False(item.BeingHeld);
        rig.MoveHand(ControllerHand.Right, item.Transform.Position);
        rig.Step(2);
        Assert.Same(item, rig.Right.HeldGrabbable);
        rig.Step(10);
        Assert.True(item.BeingHeld);
    }
}
