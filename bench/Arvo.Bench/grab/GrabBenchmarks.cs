/*
 * Sets up a crowded hand and a row of working hands in one scene, then times the full step and two
 * parts of it alone. Setup steps the scene until the grabs are under way and keeps the crowded
 * hand's trigger component and the list of held items. The two narrower benchmarks call Update and
 * FixedUpdate on those directly, so they rely on the state that Setup leaves.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Grab;

/// <summary>
/// A hand with 200 grabbables inside its trigger volume, and 20 more hands of which 16 hold an object (in the
/// four follow modes) and 4 pull one from a distance. Measures a whole frame, the candidate search of the busy
/// hand, and one physics step of following for the held objects.
/// </summary>
[MemoryDiagnoser]
public class GrabBenchmarks
{
    private const float Frame = 0.02f;
    private Scene scene = null!;
    private GrabbablesInTrigger busyHand = null!;
    private readonly List<Grabbable> held = new();

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("grab bench");
        // Only the left grip is closed. The 20 working hands are left hands, while the crowded one
        // is a right hand and stays open.
        scene.Devices.Simulate().LeftController.Set(CommonUsages.Grip, 1f);
        scene.CreateObject("InputBridge").AddComponent<InputBridge>();

        var hand = CreateHand("Busy Hand", new Vector3(0f, 1f, 0f), ControllerHand.Right, reach: 1f);
        busyHand = hand.GetComponent<GrabbablesInTrigger>()!;
        // Fills 200 of the 216 cells of a 6 x 6 x 6 grid, 15 cm apart and centred on the hand. The
        // farthest corner is 0.375 * sqrt(3) = 0.65 m away, inside the 1 m reach.
        for (int i = 0; i < 200; i++)
            CreateItem("Candidate " + i, new Vector3(i % 6 - 2.5f, i / 6 % 6 - 2.5f, i / 36 - 2.5f) * 0.15f + new Vector3(0f, 1f, 0f), GrabPhysics.Velocity, remote: false);

        var modes = new[] { GrabPhysics.Velocity, GrabPhysics.PhysicsJoint, GrabPhysics.Kinematic, GrabPhysics.FixedJoint };
        for (int i = 0; i < 20; i++)
        {
            var place = new Vector3(-5f - i * 0.5f, 1f, 3f);
            // The first 16 hands hold, four in each mode; the last four pull.
            bool flying = i >= 16;
            // Zero reach means no trigger collider, so the item has to be handed over explicitly
            // below, before the hand is activated.
            var other = CreateHand("Hand " + i, place, ControllerHand.Left, reach: 0f);
            var item = CreateItem("Busy " + i, place + new Vector3(0f, flying ? 1.5f : 0.05f, 0f), modes[i % modes.Length], flying);
            if (flying)
                other.GetComponent<GrabbablesInTrigger>()!.AddValidRemoteGrabbable(item.GetComponent<Collider>()!, item);
            else
            {
                other.GetComponent<Grabber>()!.EquipGrabbableOnStart = item;
                held.Add(item);
            }
            other.SetActive(true);
        }
        hand.SetActive(true);
        // 150 steps of 0.02 s give the grabs 3 s of scene time.
        for (int i = 0; i < 150; i++)
            scene.Step(Frame);
    }

    /// <summary>
    /// Returns the hand inactive; the caller activates it once its items are assigned.
    /// </summary>
    private SceneObject CreateHand(string name, Vector3 position, ControllerHand side, float reach)
    {
        var hand = scene.CreateObject(name);
        hand.SetActive(false);
        hand.Transform.Position = position;
        hand.AddComponent<RigidBody>().IsKinematic = true;
        if (reach > 0f)
        {
            var trigger = hand.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = reach;
        }
        hand.AddComponent<GrabbablesInTrigger>();
        hand.AddComponent<Grabber>().HandSide = side;
        return hand;
    }

    private Grabbable CreateItem(string name, Vector3 position, GrabPhysics mode, bool remote)
    {
        var o = scene.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var g = o.AddComponent<Grabbable>();
        g.GrabPhysics = mode;
        g.CanBeDropped = false;
        g.RemoteGrabbable = remote;
        g.RemoteGrabMechanic = RemoteGrabMovement.Flick;
        o.SetActive(true);
        return g;
    }

    [Benchmark]
    public void WholeFrame() => scene.Step(Frame);

    [Benchmark]
    public void CandidateSearch() => busyHand.Update();

    [Benchmark]
    public void HeldFollowingStep()
    {
        // Calls the items directly, without a scene step, which keeps the rest of the frame out of
        // the figure.
        for (int i = 0; i < held.Count; i++)
            held[i].FixedUpdate();
    }
}
