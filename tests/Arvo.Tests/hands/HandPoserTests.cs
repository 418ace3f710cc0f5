/*
 * Checks how a HandPoser applies, blends, reads back and saves finger poses, along with pose
 * parsing, the shipped pose assets and BoneMapping. Most poser tests use a tiny hand built by
 * Hand, and Pose makes matching pose data whose joint names refer to that hand's transforms.
 * Setting CurrentPose starts a blend that runs as the scene is stepped, while UpdateJoints writes
 * rotations directly without a step. Saving goes to a temporary content folder, so the real poses
 * are untouched.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Tests.Platform.Content;

namespace Arvo.Tests.Hands;

public class HandPoserTests
{
    /// <summary>
    /// Seconds per scene step; the blend figures below are derived from it.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>A hand of a wrist and a two-joint index finger ("Index1", "Index2").</summary>
    private static (Scene Scene, HandPoser Poser) Hand()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Hand");
        // The hand is inactive until its joints are assigned, so the poser does not wake up with
        // empty joint lists.
        root.SetActive(false);
        var poser = root.AddComponent<HandPoser>();
        poser.WristJoint = scene.CreateObject("Wrist", root).Transform;
        var a = scene.CreateObject("Index1", poser.WristJoint).Transform;
        var b = scene.CreateObject("Index2", a).Transform;
        b.LocalPosition = new Vector3(0f, 0f, 0.03f);
        poser.IndexJoints = [a, b];
        root.SetActive(true);
        return (scene, poser);
    }

    /// <summary>
    /// Builds an unsaved pose in which every named index joint has the same bend about X, in
    /// degrees. The name serves as both Name and PoseName.
    /// </summary>
    private static HandPose Pose(string name, float degrees, params string[] joints) => new()
    {
        Name = name,
        PoseName = name,
        Joints = new HandPoseDefinition
        {
            WristJoint = new FingerJoint { TransformName = "Wrist" },
            IndexJoints = joints.Select(j => new FingerJoint { TransformName = j, LocalRotation = MathX.FromEuler(degrees, 0, 0) }).ToList(),
        },
    };

    [Fact]
    public void ATimedBlendApproachesThePoseWithinItsTimeThenStopsAndTheHandStaysPut()
    {
        var (scene, poser) = Hand();
        scene.Step(Frame);
        poser.CurrentPose = Pose("Bent", 90, "Index1", "Index2");
        var angles = new List<float>();
        // 105 frames are 2.1 s, just past the blend time of 2 s.
        for (int i = 0; i < 105; i++)
        {
            scene.Step(Frame);
            angles.Add(MathX.Angle(Quaternion.Identity, poser.IndexJoints[0].LocalRotation));
        }

        // 15 × 0.02 of the way (normalised linear) in the first frame
        Assert.Equal(MathX.Angle(Quaternion.Identity, Quaternion.Lerp(Quaternion.Identity, MathX.FromEuler(90, 0, 0), 0.3f)), angles[0], 2);
        // Index 24 is the 25th frame. Each frame leaves 0.7 of the distance, so about 0.01 degrees
        // of the 90 remain.
        Assert.True(angles[24] > 89.9f, $"half a second in: {angles[24]}");
        Assert.False(poser.IsBlending); // 2 s have passed since the pose changed
        // Moving the joint by hand shows that the poser has stopped writing: a running blend would
        // pull it back toward 90 degrees.
        poser.IndexJoints[0].LocalRotation = Quaternion.Identity;
        scene.Step(Frame);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, poser.IndexJoints[0].LocalRotation), 3);

        // another asset with the same name is no change; clearing the pose leaves the shape
        poser.CurrentPose = Pose("Bent", 45, "Index1", "Index2");
        scene.Step(Frame);
        Assert.False(poser.IsBlending);
        poser.CurrentPose = Pose("Straighter", 45, "Index1", "Index2");
        // A single step of 1 s is long enough to bring the joint all the way to 45 degrees.
        scene.Step(Frame * 50);
        poser.CurrentPose = null;
        scene.Step(Frame);
        // The joint is still at 45 degrees, so a null pose neither resets nor opens the hand.
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, poser.IndexJoints[0].LocalRotation), 1);
    }

    [Fact]
    public void APoseListOfAnotherLengthIsAppliedByNameAndLeavesUnmatchedJointsAlone()
    {
        var (_, poser) = Hand();
        var index = poser.IndexJoints;

        // One entry against two joints forces matching by name; matching by index would have
        // turned Index1.
        poser.UpdateJoints([new FingerJoint { TransformName = "Index2", LocalRotation = MathX.FromEuler(30, 0, 0) }], index, doLerp: false);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, index[0].LocalRotation), 3); // index 0 is named Index1: not matched
        poser.UpdateJoints([new FingerJoint { TransformName = "Index1", LocalRotation = MathX.FromEuler(30, 0, 0) }], index, doLerp: false);
        Assert.Equal(30f, MathX.Angle(Quaternion.Identity, index[0].LocalRotation), 2);

        // equal lengths: by index, names not compared
        poser.UpdateJoints([new FingerJoint { TransformName = "x", LocalRotation = MathX.FromEuler(60, 0, 0) }, new FingerJoint { TransformName = "y" }], index, doLerp: false);
        // Neither "x" nor "y" is a joint of this hand, yet the first entry still lands on the
        // first joint.
        Assert.Equal(60f, MathX.Angle(Quaternion.Identity, index[0].LocalRotation), 2);
    }

    [Fact]
    public void ReadBackAndFingerTips()
    {
        var (_, poser) = Hand();
        poser.IndexJoints[1].LocalPosition = new Vector3(0f, 0f, 0.04f);
        var read = poser.HandPoseJoints;
        Assert.Equal(["Index1", "Index2"], read.IndexJoints.Select(j => j.TransformName));
        Assert.Equal(0.04f, read.IndexJoints[1].LocalPosition.Z, 5);
        Assert.Empty(read.ThumbJoints);
        // A null transform is skipped and gets no placeholder, so the result can be shorter than
        // the input.
        Assert.Equal(2, poser.GetJointsFromTransforms([poser.IndexJoints[0], null, poser.IndexJoints[1]]).Count);

        Assert.Same(poser.IndexJoints[1], poser.GetIndexTip());
        // The thumb has no joints here, and the answer is null, not an exception.
        Assert.Null(poser.GetThumbTip());
        var tip = poser.IndexJoints[1].Position;
        // The last joint lies along +Z from the one before it, and the result is 1 cm back toward
        // that joint. A single joint comes back without the offset, and an empty list gives zero.
        Assert.Equal(tip - new Vector3(0f, 0f, 0.01f), HandPoser.GetFingerTipPositionWithOffset(poser.IndexJoints, 0.01f));
        Assert.Equal(tip, HandPoser.GetFingerTipPositionWithOffset([poser.IndexJoints[1]], 0.01f));
        Assert.Equal(Vector3.Zero, HandPoser.GetFingerTipPositionWithOffset([], 0.01f));
    }

    [Fact]
    public void SavingWritesAPoseFileUnderANameNoFileHasAndRefusesNamesThatLeaveTheFolder()
    {
        using var content = new TempContent();
        var (scene, poser) = Hand();
        poser.IndexJoints[0].LocalRotation = MathX.FromEuler(20, 0, 0);

        var first = poser.SavePoseAsScriptablObject("Grip");
        // "Grip" is taken by the save just before, so a number is appended, starting at 0. An
        // empty name falls back to "Pose".
        var second = poser.CreateUniquePose("Grip");
        var third = poser.CreateUniquePose("");
        var refused = poser.CreateUniquePose("../escape");

        Assert.Equal(["Grip", "Grip 0", "Pose"], new[] { first!.Name, second!.Name, third!.Name });
        Assert.Null(refused);
        // Poses are written to the handposes folder, so "../escape" would have landed here in the
        // content root.
        Assert.False(File.Exists(Path.Combine(content.Root, "escape.json")));
        // Parsing the text from disk shows that the rotation was really written, which the
        // returned object alone would not prove.
        var loaded = HandPose.Parse(File.ReadAllText(Path.Combine(content.Root, "handposes", "Grip 0.json")), "Grip 0");
        Assert.Equal(20f, MathX.Angle(Quaternion.Identity, loaded.Joints.IndexJoints[0].LocalRotation), 2);
        // A saved pose can be found as an asset straight away, as the same object that was
        // returned.
        Assert.Same(second, Assets.Find<HandPose>("Grip 0"));
    }

    [Fact]
    public void ABadPoseFileNamesWhereAndWhy()
    {
        // A rotation is a quaternion and needs four numbers. The error has to carry the path with
        // the list index, so that an author can find the bad joint in a long pose.
        var e = Assert.Throws<SceneFileException>(() => HandPose.Parse("""{ "PoseName": "x", "Joints": { "IndexJoints": [ { "LocalRotation": [0, 0, 1] } ] } }""", "x", "x.json"));
        Assert.Contains("IndexJoints[0].LocalRotation", e.JsonPath);
        // A misspelt key is an error; if it were ignored, the pose would load without its joints.
        Assert.Throws<SceneFileException>(() => HandPose.Parse("""{ "PoseName": "x", "Jionts": {} }""", "x", "x.json"));
    }

    [Fact]
    public void EveryPoseIdHasAPoseAssetAndTheHandAnimatorPlaysThem()
    {
        // "Open" and "Fist" are pose assets without an id, so they are added to the enum's names.
        foreach (var name in Enum.GetNames<HandPoseId>().Append("Open").Append("Fist"))
            Assert.NotEmpty(Assets.Load<HandPose>(name).Joints.IndexJoints);
        var controller = Assets.Load<Arvo.Platform.Animations.AnimatorController>("Hand");
        // The order matters as well as the names, since layer weights are set and read by number:
        // 1 is the thumb and 2 the index finger.
        Assert.Equal(["Base", "Thumb", "Index"], controller.Layers.Select(l => l.Name));
        // "Default" is left out because it is not required to have a state of its own in the base
        // layer.
        foreach (var id in Enum.GetNames<HandPoseId>().Where(n => n != "Default"))
            Assert.True(controller.Layers[0].IndexOf(id) >= 0, id);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void BoneMappingTurnsEachBoneButTheLastTowardItsTargetByItsWeight(float weight, float turned)
    {
        var scene = new Scene();
        var target = scene.CreateObject("Target").Transform;
        target.Rotation = MathX.FromEuler(0, 90, 0);
        // The two bones are separate roots, so turning the first cannot carry the second along.
        var bones = new[] { scene.CreateObject("A").Transform, scene.CreateObject("B").Transform };
        var mapping = scene.CreateObject("Map").AddComponent<BoneMapping>();
        mapping.weight = weight;
        // Both bones have the same turned target, so if the second stays put, it is because it
        // comes last and not because it lacks a target.
        mapping.Fingers = [new BoneObject { targetBones = [target, target], destinationBones = bones }];

        scene.Step(Frame);

        // The turn is the weight times the target's 90 degrees, so 0.5 gives 45.
        Assert.Equal(turned, MathX.Angle(Quaternion.Identity, bones[0].Rotation), 2);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, bones[1].Rotation), 2);
    }
}
