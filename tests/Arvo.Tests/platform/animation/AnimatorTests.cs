/*
 * Runs small animator controllers on a hand with two joints, Finger and Thumb, and measures the
 * joint angles that come out. Rig registers the clips, builds the objects and parses the
 * controller JSON, and each scene.Step then advances the animation by the given seconds. Clips
 * made by Hold keep a fixed pose, so a blend weight can be read straight from an angle. Clips are
 * registered under fixed names in the shared Assets registry, so a new test should use clip names
 * of its own.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Animations;

public class AnimatorTests
{
    private static readonly Quaternion Open = Quaternion.Identity;
    /// <summary>
    /// Lies 90 degrees from Open about one axis, so a blend of weight w ends at w times 90 degrees,
    /// for example 22.5 at a quarter.
    /// </summary>
    private static readonly Quaternion Bent = MathX.FromEuler(90, 0, 0);

    /// <summary>A clip holding "Finger" and "Thumb" (below the root) at fixed rotations.</summary>
    private static AnimationClip Hold(string name, Quaternion finger, Quaternion thumb, float length = 1f)
    {
        // Two equal keys, four floats each, give a constant curve that still spans the whole
        // length. A single key would leave the clip without a duration.
        AnimationCurve Rot(Quaternion q) => new([0f, length], [q.X, q.Y, q.Z, q.W, q.X, q.Y, q.Z, q.W], 4);
        var clip = new AnimationClip(name);
        clip.Transforms.Add(new TransformCurve { Path = "Finger", LocalRotation = Rot(finger) });
        clip.Transforms.Add(new TransformCurve { Path = "Thumb", LocalRotation = Rot(thumb) });
        return clip.Seal();
    }

    private static (Scene Scene, Animator Animator, Transform Finger, Transform Thumb) Rig(string controllerJson, params AnimationClip[] clips)
    {
        // Eight hex digits of a new GUID go to Parse as its second argument, so that it
        // practically never repeats between calls.
        string prefix = Guid.NewGuid().ToString("N")[..8];
        // Registration must come before Parse, which looks up clips by name and throws when one is
        // unknown.
        foreach (var clip in clips)
            Assets.Register(clip.Name, clip);
        var scene = new Scene();
        var root = scene.CreateObject("Hand");
        // The joint names must equal the Path of the clip curves, which are relative to the object
        // that carries the Animator.
        var finger = scene.CreateObject("Finger", root).Transform;
        var thumb = scene.CreateObject("Thumb", root).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse(controllerJson, prefix);
        return (scene, animator, finger, thumb);
    }

    [Fact]
    public void AOneDimensionalBlendAtAQuarterTurnsTheJointAQuarterOfTheWayBetweenItsClips()
    {
        var (scene, animator, finger, _) = Rig("""
            { "parameters": [ { "name": "Flex" } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Grip", "blendTree": { "parameter": "Flex", "children": [
                  { "clip": "blendOpen", "threshold": 0 }, { "clip": "blendFist", "threshold": 1 } ] } } ] } ] }
            """, Hold("blendOpen", Open, Open), Hold("blendFist", Bent, Bent));

        // Between the thresholds 0 and 1, a value of 0.25 weights the clips 0.75 and 0.25, which
        // is 22.5 of the 90 degrees.
        animator.SetFloat("Flex", 0.25f);
        scene.Step(0.02f);

        Assert.Equal(22.5f, MathX.Angle(Open, finger.LocalRotation), 2);
        // The two angles add up to 90, so the joint lies on the direct arc between the poses and
        // not off to one side.
        Assert.Equal(67.5f, MathX.Angle(Bent, finger.LocalRotation), 2);
    }

    [Fact]
    public void AMaskedOverrideLayerAtHalfWeightMovesOnlyItsJointsHalfway()
    {
        var (scene, animator, finger, thumb) = Rig("""
            { "layers": [
                { "name": "Base", "states": [ { "name": "Open", "clip": "maskOpen" } ] },
                { "name": "Thumb", "weight": 0.5, "mask": ["Thumb"], "states": [ { "name": "Up", "clip": "maskFist" } ] } ] }
            """, Hold("maskOpen", Open, Open), Hold("maskFist", Bent, Bent));

        scene.Step(0.02f);

        // Half weight takes the thumb half of 90 degrees. The layer's clip bends the finger as
        // well, but the mask lists only the thumb, so the finger keeps the base pose.
        Assert.Equal(45f, MathX.Angle(Open, thumb.LocalRotation), 2);
        Assert.Equal(0f, MathX.Angle(Open, finger.LocalRotation), 2);
        // With no weight the thumb returns to the base pose, so a layer's effect must not build up
        // from frame to frame.
        animator.SetLayerWeight(1, 0f);
        scene.Step(0.02f);
        Assert.Equal(0f, MathX.Angle(Open, thumb.LocalRotation), 2);
    }

    [Fact]
    public void ATransitionBlendsOverItsDurationThenHoldsTheNewState()
    {
        var (scene, animator, finger, _) = Rig("""
            { "parameters": [ { "name": "Pose", "type": "Int" }, { "name": "Go", "type": "Trigger" } ],
              "layers": [ { "name": "Base", "defaultState": "Open",
                "states": [ { "name": "Open", "clip": "trOpen" }, { "name": "Fist", "clip": "trFist" } ],
                "transitions": [ { "from": "Open", "to": "Fist", "duration": 0.4, "conditions": [ { "parameter": "Pose", "mode": "Equals", "threshold": 2 } ] },
                                 { "from": "Any", "to": "Open", "conditions": [ { "parameter": "Go" } ] } ] } ] }
            """, Hold("trOpen", Open, Open), Hold("trFist", Bent, Bent));

        // One step in Open before the condition holds. The blend then starts within the next step
        // and has already covered 0.1 of its 0.4 seconds, hence 22.5 degrees as the first angle.
        scene.Step(0.1f);
        animator.SetInteger("Pose", 2);
        var angles = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            scene.Step(0.1f);
            angles.Add(MathX.Angle(Open, finger.LocalRotation));
        }

        // The fourth step completes the blend, and the repeated 90 shows that the new state holds.
        Assert.Equal([22.5f, 45f, 67.5f, 90f, 90f], angles.Select(a => MathF.Round(a, 1)));
        Assert.Equal("Fist", animator.CurrentStateName());
        Assert.False(animator.IsInTransition());

        // Play changes the state at once, without a Step in between.
        animator.Play("Open");
        Assert.Equal("Open", animator.CurrentStateName());
        animator.Play("Fist");
        animator.SetTrigger("Go"); // no duration: at once, and the trigger is used up
        scene.Step(0.1f);
        Assert.Equal(0f, MathX.Angle(Open, finger.LocalRotation), 2);
        // GetBool shows whether a trigger is still pending, and it reads false once a transition
        // has used it.
        Assert.False(animator.GetBool("Go"));
    }

    public sealed class Counter : Component
    {
        public int Steps;
        /// <summary>
        /// The clip event calls this by name: its Operation text must match the method, on a
        /// component of the animator's own object.
        /// </summary>
        public void Step() => Steps++;
    }

    [Fact]
    public void AnEventOfALoopingClipFiresOncePerLoop()
    {
        var clip = Hold("eventLoop", Open, Bent, length: 0.5f);
        // Hold has already sealed the clip, so Loop and Events have to take effect when set after
        // Seal.
        clip.Loop = true;
        clip.Events.Add(new AnimationEvent { Time = 0.25f, Operation = "Step" });
        var (scene, _, _, _) = Rig("""{ "layers": [ { "name": "Base", "states": [ { "name": "Walk", "clip": "eventLoop" } ] } ] }""", clip);
        var counter = scene.FindByName("Hand")!.AddComponent<Counter>();

        for (int i = 0; i < 100; i++) // 2 s at 50 frames a second: four runs of the clip
            scene.Step(0.02f);

        // The event time is passed at 0.25, 0.75, 1.25 and 1.75 seconds. A higher count would mean
        // that a frame boundary or the wrap fired it twice.
        Assert.Equal(4, counter.Steps);
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AdditiveLayersAddTheirChangeAndFieldCurvesDriveComponentFields()
    {
        var light = new AnimationClip("fieldIntensity");
        // The curve names its target by component type and field, here Glow.Level, and rises from
        // 0 to 2 in one second.
        light.Fields.Add(new FieldCurve { Component = "Glow", Field = "Level", Curve = AnimationCurve.Linear(0, 0, 1, 2) });
        light.Seal();
        var (scene, _, finger, _) = Rig("""
            { "layers": [
                { "name": "Base", "states": [ { "name": "Bent", "clip": "addBase" } ] },
                { "name": "Add", "blending": "Additive", "weight": 1, "states": [ { "name": "Turn", "clip": "addTurn" } ] },
                { "name": "Field", "states": [ { "name": "Glow", "clip": "fieldIntensity" } ] } ] }
            """, Hold("addBase", Bent, Open), TurnAbout("addTurn"), light);
        // Added after Rig has assigned the controller, so the field curve has to find its
        // component later than that.
        var level = scene.FindByName("Hand")!.AddComponent<Glow>();

        // 25 steps of 0.02 make half a second, the middle of both moving clips, where Level is 1.
        for (int i = 0; i < 25; i++)
            scene.Step(0.02f);

        // 90 degrees of the base plus half of the additive clip's 0 to 40 degree turn
        Assert.Equal(110f, MathX.Angle(Open, finger.LocalRotation), 1);
        Assert.Equal(1f, level.Level, 2);
    }

    public sealed class Glow : Component
    {
        public float Level;
    }

    private static AnimationClip TurnAbout(string name)
    {
        // Turns about the same axis as Bent, so the angles simply add up. The first key is the
        // identity, which makes the change since the start equal to the rotation itself.
        var q = MathX.FromEuler(40, 0, 0);
        var clip = new AnimationClip(name);
        clip.Transforms.Add(new TransformCurve { Path = "Finger", LocalRotation = new([0f, 1f], [0, 0, 0, 1, q.X, q.Y, q.Z, q.W], 4) });
        return clip.Seal();
    }

    [Fact]
    public void SteadyFramesOfAnAnimatorAllocateNothing()
    {
        var (scene, animator, _, _) = Rig("""
            { "parameters": [ { "name": "Flex" } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Grip", "blendTree": { "parameter": "Flex", "children": [
                  { "clip": "allocOpen", "threshold": 0 }, { "clip": "allocFist", "threshold": 1 } ] } } ] },
                { "name": "Thumb", "weight": 0.5, "mask": ["Thumb"], "states": [ { "name": "Up", "clip": "allocFist" } ] } ] }
            """, Hold("allocOpen", Open, Open), Hold("allocFist", Bent, Bent));
        // Warm-up frames, so that work done once at the start is not counted below.
        for (int i = 0; i < 10; i++)
            scene.Step(0.02f);

        long bytes = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A new value each frame keeps the blend weights changing, so the measurement
                // covers real blending and not a settled pose.
                animator.SetFloat("Flex", i / 100f);
                scene.Step(0.02f);
            }
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The rows also fix the order of checks. The third has an undeclared parameter and no
    /// children, and the parameter is reported. The last has an unknown clip and a transition to a
    /// missing state, and the clip is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "$.layers", "at least one layer")]
    [InlineData("""{ "layers": [ { "name": "B", "states": [ { "name": "S", "clip": "noSuchClip" } ] } ] }""", "$.layers[0].states[0].clip", "no animation clip named")]
    [InlineData("""{ "layers": [ { "name": "B", "states": [ { "name": "S", "blendTree": { "parameter": "Flex", "children": [] } } ] } ] }""", "$.layers[0].states[0].blendTree.parameter", "no float parameter")]
    [InlineData("""{ "layers": [ { "name": "B", "states": [ { "name": "S", "clip": "x" } ], "transitions": [ { "from": "S", "to": "T", "exitTime": 1 } ] } ] }""", "$.layers[0].states[0].clip", "no animation clip")]
    public void ABadControllerFileNamesThePathAndTheReason(string json, string path, string reason)
    {
        var e = Assert.Throws<SceneFileException>(() => AnimatorController.Parse(json, "bad", "bad.json"));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void AClipFileReadsKeysAndNamesAKeyThatIsOutOfOrder()
    {
        var clip = AnimationClip.Parse("""
            { "loop": true, "transforms": [ { "path": "Finger", "rotation": [[0, 0, 0, 0], [1, 90, 0, 0]], "position": [[0, 0, 0, 0], [2, 1, 0, 0]] } ],
              "events": [ { "time": 0.5, "operation": "Step" } ] }
            """, "fileClip");
        // Each key is a time followed by its values, with rotations as Euler angles in degrees.
        // The rotation ends at 1 and the position at 2, so the clip lasts as long as its longest
        // curve.
        Assert.Equal(2f, clip.Length);
        Assert.True(clip.Loop);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, clip.Transforms[0].LocalRotation!.EvaluateQuaternion(0.5f)), 2);

        var e = Assert.Throws<SceneFileException>(() => AnimationClip.Parse("""{ "transforms": [ { "path": "F", "scale": [[1, 1, 1, 1], [0.5, 1, 1, 1]] } ] }""", "b", "b.json"));
        // The second key's time of 0.5 comes before the first key's 1, and the path points at the
        // later entry, index 1.
        Assert.Equal("$.transforms[0].scale[1]", e.JsonPath);
    }
}
