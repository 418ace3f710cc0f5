/*
 * Covers two ways of using clips outside an animator controller: playing them by name with the
 * Animation component, and loading them from a glTF file. The playback test steps the scene and
 * reads the door's position, which gives the clip time directly. The loading test writes a small
 * model to a temporary file and compares the curves after their change of frame.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;
using SharpGLTF.Schema2;
using Scene = Arvo.Platform.Scene;
using Animation = Arvo.Platform.Animations.Animation;

namespace Arvo.Tests.Platform.Animations;

public class ClipPlaybackTests
{
    private static AnimationClip Slide(string name, bool loop)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        // The door's x runs from 0 to 2 in one second, so x is twice the clip time.
        clip.Transforms.Add(new TransformCurve { Path = "Door", LocalPosition = new AnimationCurve([0f, 1f], [0, 0, 0, 2, 0, 0], 3) });
        return clip.Seal();
    }

    [Fact]
    public void TheLegacyPlayerPlaysNamedClipsAndStopsAtTheEndOfOneThatDoesNotLoop()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Cabinet");
        var door = scene.CreateObject("Door", root).Transform;
        // The object is inactive while its clips are assigned, so the component first becomes
        // active with them in place. It must still not start by itself.
        root.SetActive(false);
        var animation = root.AddComponent<Animation>();
        animation.Clips = [Slide("Open", loop: false), Slide("Wobble", loop: true)];
        root.SetActive(true);
        Assert.False(animation.IsPlaying);

        Assert.True(animation.Play("Open"));
        for (int i = 0; i < 25; i++)
            scene.Step(0.02f);
        Assert.Equal(1f, door.LocalPosition.X, 2); // half a second in
        // This brings the total to 1.3 seconds, past the end of the clip: playback stops and the
        // door stays at the last key.
        for (int i = 0; i < 40; i++)
            scene.Step(0.02f);
        Assert.False(animation.IsPlaying);
        Assert.Equal(2f, door.LocalPosition.X, 3);

        Assert.True(animation.Play("Wobble"));
        // Three seconds are three runs of the clip, and it still plays.
        for (int i = 0; i < 150; i++)
            scene.Step(0.02f);
        Assert.True(animation.IsPlayingClip("Wobble"));
        // An unknown name returns false and logs a message instead of throwing.
        Assert.False(animation.Play("Missing"));
        Assert.True(scene.LogBook.Contains("Cabinet (Animation): the animation state Missing could not be played because it couldn't be found!"));
    }

    [Fact]
    public void AnAnimationInAGltfFileBecomesAClipInTheEnginesFrame()
    {
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("Scene").CreateNode("Lid");
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var animation = model.CreateAnimation("Open");
        animation.CreateRotationChannel(node, new Dictionary<float, Quaternion> { [0f] = Quaternion.Identity, [2f] = quarter });
        animation.CreateTranslationChannel(node, new Dictionary<float, Vector3> { [0f] = Vector3.Zero, [2f] = new Vector3(1f, 2f, 3f) });
        var file = Path.Combine(Path.GetTempPath(), $"arvo-anim-{Guid.NewGuid():N}.glb");
        model.SaveGLB(file);
        try
        {
            var clip = Assert.Single(GltfAnimations.Load(file));
            Assert.Equal(("Open", 2f), (clip.Name, clip.Length));
            var curves = Assert.Single(clip.Transforms);
            Assert.Equal("Lid", curves.Path);
            Assert.Equal(new Vector3(-0.5f, 1f, 1.5f), curves.LocalPosition!.EvaluateVector3(1f)); // X mirrored
            var half = curves.LocalRotation!.EvaluateQuaternion(1f);
            // An angle has no sign, so this alone would pass for either direction of turn.
            Assert.Equal(45f, MathX.Angle(Quaternion.Identity, half), 2);
            Assert.True(half.Y < 0f); // a turn about glTF's +Y runs the other way in the mirrored frame
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary file is left behind.
            File.Delete(file);
        }
    }
}
