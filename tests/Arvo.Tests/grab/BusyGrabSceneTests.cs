/*
 * Measures the memory that stepping a crowded scene allocates. The scene is built, run until it
 * settles, counted to prove that the load is really there, and then measured over 60 frames. The
 * counts come before the measurement because an empty scene would also allocate nothing.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

public class BusyGrabSceneTests
{
    /// <summary>
    /// 200 grabbables inside the right hand's reach, 16 objects held in every follow mode by extra hands and 4
    /// remote pulls waiting for a flick: once warmed up, frames allocate nothing.
    /// </summary>
    [Fact]
    public void SteadyStateFramesOfABusyGrabSceneAllocateNothing()
    {
        var rig = TestRig.Started();
        rig.Right.GetComponent<SphereCollider>()!.Radius = 1f;
        var origin = rig.Right.Transform.Position;
        for (int i = 0; i < 200; i++)
        {
            // Lays a grid with 6 places a side, 0.15 apart and centred on the hand. Item 199 lands
            // at (-0.225, 0.075, 0.375), and a corner is about 0.65 away, inside the radius of 1.
            var offset = new Vector3(i % 6 - 2.5f, i / 6 % 6 - 2.5f, i / 36 - 2.5f) * 0.15f;
            rig.AddItem("Candidate " + i, origin + offset);
        }

        var modes = new[] { GrabPhysics.Velocity, GrabPhysics.PhysicsJoint, GrabPhysics.Kinematic, GrabPhysics.FixedJoint };
        for (int i = 0; i < 20; i++)
        {
            var place = new Vector3(-5f - i * 0.5f, 1f, 3f);
            var hand = rig.Scene.CreateObject("Extra Hand " + i);
            // Kept inactive until its hand side and start item are set, so its components start
            // fully configured.
            hand.SetActive(false);
            hand.Transform.Position = place;
            hand.AddComponent<RigidBody>().IsKinematic = true;
            var candidates = hand.AddComponent<GrabbablesInTrigger>();
            var grabber = hand.AddComponent<Grabber>();
            grabber.HandSide = ControllerHand.Left;
            // Hands 0 to 15 hold, four per follow mode; hands 16 to 19 pull an item from 1.5 above
            // and, with no flick coming, keep waiting.
            bool flying = i >= 16;
            var item = rig.AddItem("Busy " + i, place + new Vector3(0f, flying ? 1.5f : 0.05f, 0f), g =>
            {
                g.GrabPhysics = modes[i % modes.Length];
                g.CanBeDropped = false;
                g.RemoteGrabbable = flying;
                g.RemoteGrabMechanic = RemoteGrabMovement.Flick;
            });
            if (flying)
                candidates.AddValidRemoteGrabbable(item.GetComponent<Collider>()!, item);
            else
                grabber.EquipGrabbableOnStart = item;
            hand.SetActive(true);
        }
        rig.SetGrip(ControllerHand.Left, 1f);
        rig.Step(150); // long enough for resting bodies to fall asleep
        Assert.Equal(200, rig.Right.GrabsInTrigger!.ValidGrabbables.Count);
        Assert.Equal(16, rig.Scene.FindAll<Grabbable>().Count(g => g.BeingHeld));
        Assert.Equal(4, rig.Scene.FindAll<Grabbable>().Count(g => g.RemoteGrabbing));

        long allocated = SteadyState.AllocatedBytes(() => rig.Step(60));

        Assert.Equal(0, allocated);
    }
}
