/*
 * Measures two separate scenes, each built once in setup and then advanced one 1/60 s step per
 * benchmark call. The hands scene takes its input from a simulated XR device, whose grip and
 * trigger values are set just before each step. The objects scene gets no input, because its
 * looping clip drives it. Neither benchmark touches the other's scene, so their costs stay apart.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench;

/// <summary>
/// One frame of animation: the player rig's two skinned hands (hand controllers, animators with their three
/// layers, skinning of both meshes) with the grip and trigger moving, and 100 objects each turned and moved by its
/// own animator playing a looping clip.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private Scene hands = null!, objects = null!;
    private Arvo.Platform.XR.SimulatedXR xr = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        hands = new Scene("Hands");
        xr = hands.Devices.Simulate();
        hands.CreateObject("InputBridge").AddComponent<InputBridge>();
        Assets.Load<Template>("PlayerRig").Instantiate(hands, new Vector3(0f, 0.751f, 0f), Quaternion.Identity);
        for (int i = 0; i < 10; i++)
            hands.Step(1f / 60f);

        objects = new Scene("Objects");
        var clip = new AnimationClip("Spin") { Loop = true };
        var turn = MathX.FromEuler(0, 180, 0);
        // Three keys at 0, 1 and 2 s need twelve rotation values (four per key) and nine position
        // values (three per key). The last key equals the first, so the loop closes without a
        // jump. The path must match the name of the child created under each spinner.
        clip.Transforms.Add(new TransformCurve
        {
            Path = "Body",
            LocalRotation = new AnimationCurve([0f, 1f, 2f], [0, 0, 0, 1, turn.X, turn.Y, turn.Z, turn.W, 0, 0, 0, 1], 4),
            LocalPosition = new AnimationCurve([0f, 1f, 2f], [0, 0, 0, 0, 0.5f, 0, 0, 0, 0], 3),
        });
        // The controller's JSON refers to the clip by this name, so both strings must change
        // together.
        Assets.Register("BenchSpin", clip.Seal());
        var controller = AnimatorController.Parse("""{ "layers": [ { "name": "Base", "states": [ { "name": "Spin", "clip": "BenchSpin" } ] } ] }""", "BenchSpinner");
        for (int i = 0; i < 100; i++)
        {
            var root = objects.CreateObject($"Spinner {i}");
            objects.CreateObject("Body", root);
            root.AddComponent<Animator>().Controller = controller;
        }
        objects.Step(1f / 60f);
    }

    [Benchmark(Description = "frame of 2 skinned hands (inputs, animators, skinning)")]
    public void TwoHands()
    {
        // Frame 15 gives t = 0.25, so grip is 0.25 and trigger 0.75; after frame 59 the ramp
        // restarts at 0.
        float t = (frame++ % 60) / 60f;
        xr.RightController.Set(Arvo.Platform.XR.CommonUsages.Grip, t);
        xr.LeftController.Set(Arvo.Platform.XR.CommonUsages.Trigger, 1f - t);
        hands.Step(1f / 60f);
    }

    [Benchmark(Description = "frame of 100 animated objects")]
    public void HundredObjects() => objects.Step(1f / 60f);
}
