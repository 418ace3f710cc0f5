/*
 * Checks that an exception inside the fixed step ends up in the scene's log while the frame and
 * the physics carry on. A throwing system and a throwing joint supply the faults and count their
 * calls. A counting component shows that frame updates still run, and falling boxes show that the
 * world still steps. The two faults differ in how often they may recur: the system runs again in
 * the next step, the joint is built only once.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Tests.Platform.Physics;

public class FixedStepFaultTests
{
    private sealed class ThrowingSystem : SceneSystem
    {
        public int Steps;

        protected internal override void FixedStep(float deltaTime)
        {
            // Counted before the throw, so a failed call is still seen by the test.
            Steps++;
            throw new InvalidOperationException("broken system");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;

        public override void Update() => Updates++;
    }

    /// <summary>A joint whose construction always throws, as a library constraint refusing its settings does.</summary>
    private sealed class FaultyJoint : Joint
    {
        public int Builds;

        /// <summary>
        /// Reports no change of structure, so the joint itself gives no reason for a second build.
        /// </summary>
        internal override bool StructureChanged() => false;

        internal override void Build(PhysicsWorld world, JBody body1, JBody body2, float dt)
        {
            Builds++;
            throw new ArgumentOutOfRangeException(nameof(body1), "refused");
        }

        internal override void ReadImpulses(out Vector3 linear, out Vector3 angular) => linear = angular = Vector3.Zero;
    }

    /// <summary>
    /// Counts error entries by the start of their text; ordinal comparison keeps the match
    /// independent of culture.
    /// </summary>
    private static int Errors(Scene scene, string start) =>
        scene.LogBook.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void ASystemThrowingInItsFixedStepIsLoggedAndTheFrameGoesOn()
    {
        var scene = PhysicsScenes.Create();
        var falling = PhysicsScenes.DynamicBox(scene, "Falling", new Vector3(0f, 5f, 0f), new Vector3(0.2f));
        var broken = scene.GetSystem<ThrowingSystem>();
        var counter = scene.CreateObject("Counter").AddComponent<Counter>();

        PhysicsScenes.Run(scene, 10);

        Assert.Equal(10, broken.Steps);
        Assert.Equal(10, counter.Updates);
        // Ten steps give ten entries: a system's repeated failure is logged anew rather than
        // silenced.
        Assert.Equal(10, Errors(scene, "Exception in ThrowingSystem.FixedStep: System.InvalidOperationException: broken system"));
        Assert.True(falling.Position.Y < 4.9f, "physics kept stepping");
    }

    [Fact]
    public void AJointThatThrowsIsLoggedOnceAndHoldsNothingWhileTheWorldStepsOn()
    {
        var scene = PhysicsScenes.Create();
        var hanging = PhysicsScenes.DynamicBox(scene, "Hanging", new Vector3(0f, 5f, 0f), new Vector3(0.2f));
        var faulty = hanging.SceneObject.AddComponent<FaultyJoint>();
        var falling = PhysicsScenes.DynamicBox(scene, "Falling", new Vector3(2f, 5f, 0f), new Vector3(0.2f));
        var counter = scene.CreateObject("Counter").AddComponent<Counter>();

        PhysicsScenes.Run(scene, 10);

        // One build over ten steps means the failed joint is not tried again, which also keeps the
        // log to a single error.
        Assert.Equal(1, faulty.Builds);
        Assert.Equal(1, Errors(scene, "Exception in "));
        Assert.Contains(scene.LogBook.Entries, e => e.Text.Contains("FixedUpdate: System.ArgumentOutOfRangeException"));
        Assert.Equal(10, counter.Updates);
        Assert.True(falling.Position.Y < 4.9f && hanging.Position.Y < 4.9f, "both bodies kept falling");
    }
}
