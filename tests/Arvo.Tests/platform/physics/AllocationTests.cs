/*
 * Builds a crowded physics scene and checks that stepping it allocates no managed memory once it
 * has warmed up. Boxes, a trigger zone, a jointed pair, a kinematic mover and a walking character
 * keep the solver busy, while BusyQueries and ContactCounter add queries and callbacks to the same
 * steps. The last assertions make sure that this work took place, since an empty scene would pass
 * the memory check too.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class AllocationTests
{
    /// <summary>Casts a ray, a sphere and an overlap every fixed step and walks a character controller.</summary>
    private sealed class BusyQueries : Component
    {
        public CharacterController? Character;
        /// <summary>
        /// Both lists are kept between steps and handed to the queries to fill, as new lists in
        /// each step would themselves count as allocations.
        /// </summary>
        private readonly List<Collider> found = new();
        private readonly List<RaycastHit> hits = new();
        private float t;

        public override void FixedUpdate()
        {
            var physics = Scene.Physics;
            physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, LayerMask.All);
            physics.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, hits, 10f);
            physics.SphereCast(new Vector3(1f, 5f, 0f), 0.2f, -Vector3.UnitY, out _, 10f);
            physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1f, found);
            t += Scene.Time.DeltaTime;
            if (Character == null)
                return;
            // A rig sizes its capsule to the head every frame.
            Character.Height = 1.6f + 0.1f * MathF.Sin(t);
            // The direction turns with t, while the steady downward part presses the character
            // towards the floor.
            Character.Move(new Vector3(MathF.Sin(t) * 0.02f, -0.05f, MathF.Cos(t) * 0.02f));
        }
    }

    /// <summary>
    /// Puts the stay callbacks into the measured steps. Collisions add their number of contact
    /// points, triggers add one per call.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Count;
        public override void OnCollisionStay(Collision collision) => Count += collision.ContactCount;
        public override void OnTriggerStay(Collider other) => Count++;
    }

    [Fact]
    public void SteadyStateStepsAllocateNothing()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var counter = scene.CreateObject("Counter");
        for (int i = 0; i < 30; i++)
        {
            // Lays out five layers of six. Box 13, for example, has 13 % 6 = 1 and 13 / 6 = 2, so
            // it sits at x -1.5 and y 2.5.
            var box = PhysicsScenes.DynamicBox(scene, $"Box {i}", new Vector3(i % 6 - 2.5f, 0.5f + i / 6, 3f), new Vector3(0.9f));
            if (i % 5 == 0)
                box.SceneObject.AddComponent<ContactCounter>();
            box.Interpolation = RigidbodyInterpolation.Interpolate;
        }
        var mover = PhysicsScenes.DynamicBox(scene, "Mover", new Vector3(-4f, 0.5f, -3f));
        mover.IsKinematic = true;
        mover.SceneObject.AddComponent<Mover>().Velocity = new Vector3(0.2f, 0f, 0f);
        // Spans x -1.5 to 1.5, y 0 to 2 and z 1.5 to 4.5, so it overlaps the lower boxes from the
        // start.
        var zone = PhysicsScenes.StaticBox(scene, "Zone", new Vector3(0f, 1f, 3f), new Vector3(3f, 2f, 3f));
        zone.IsTrigger = true;
        var zoneCounter = zone.SceneObject.AddComponent<ContactCounter>();
        var hand = PhysicsScenes.DynamicBox(scene, "Hand", new Vector3(2f, 1.5f, -2f), new Vector3(0.1f));
        hand.IsKinematic = true;
        var held = PhysicsScenes.DynamicBox(scene, "Held", new Vector3(2f, 1.5f, -2f), new Vector3(0.2f));
        var joint = hand.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XDrive = joint.YDrive = joint.ZDrive = new JointDrive(2500f, 10f);
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(600f, 10f);
        joint.ConnectedBody = held;
        var player = scene.CreateObject("Player");
        player.Transform.Position = new Vector3(-3f, 1.1f, 0f);
        var cc = player.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        counter.AddComponent<BusyQueries>().Character = cc;

        // Buffers may grow while the stack settles, so these steps must come before the measured
        // ones.
        PhysicsScenes.Run(scene, 100);
        long allocated = SteadyState.AllocatedBytes(() => PhysicsScenes.Run(scene, 50));

        Assert.Equal(0, allocated);
        Assert.True(scene.Physics.ContactPairCount > 20);
        Assert.True(zoneCounter.Count > 0);
        Assert.True(Vector3.Distance(player.Transform.Position, new Vector3(-3f, 1.1f, 0f)) > 0.1f, "the character walked");
    }
}
