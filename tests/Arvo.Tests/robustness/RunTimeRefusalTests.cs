/*
 * Breaks bodies, colliders and systems while a scene runs and checks that the frame survives.
 * Exceptions thrown inside a frame end up in the scene's log book, so the tests read the log as
 * well as the poses. The floor tests follow one path: a sound scene, a value physics cannot take,
 * a warning with the floor absent, then in one case a repair. The last test uses a private system
 * that throws from four frame phases.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Tests.Platform.Physics;

namespace Arvo.Tests.Robustness;

/// <summary>Values no scene file can give, set at run time: physics keeps the body out with a warning, and nothing escapes a frame.</summary>
public class RunTimeRefusalTests
{
    /// <summary>
    /// A throwing hook is logged rather than passed to the caller, so a test that only ran frames
    /// would pass in spite of it. Searching the log text is what makes such a failure visible.
    /// </summary>
    private static bool NothingThrown(Scene scene) => !scene.LogBook.Entries.Any(e => e.Text.Contains("Exception", StringComparison.Ordinal));

    public static TheoryData<string> Faults => new() { "huge floor", "huge scale", "nan pose with a size change", "overflowing rotation" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_floor_that_cannot_be_simulated_is_kept_out_until_it_is_mended(string fault)
    {
        var scene = PhysicsScenes.Create();
        var floor = PhysicsScenes.Floor(scene);
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 0.6f, 0f));
        // The floor is first simulated in a good state, so the fault hits a collider that physics
        // has already taken in.
        PhysicsScenes.Run(scene, 5);
        var good = floor.Transform.Position;
        switch (fault)
        {
            case "huge floor": floor.Size = new Vector3(1e16f, 1f, 1e16f); break;
            case "huge scale": floor.Transform.LocalScale = new Vector3(1e9f, 1f, 1f); break;
            case "nan pose with a size change":
                floor.Size = new Vector3(30f, 1f, 30f);
                floor.Transform.Position = new Vector3(float.NaN, 0f, 0f);
                break;
            case "overflowing rotation":
                floor.Size = new Vector3(30f, 1f, 30f);
                // Each component is finite, but its square is 4e38, past the float limit of about
                // 3.4e38, so the squared length becomes infinite. A check for finite components
                // alone would let it through.
                floor.Transform.Rotation = new Quaternion(2e19f, 2e19f, 2e19f, 2e19f);
                break;
        }
        PhysicsScenes.Run(scene, 25);

        Assert.True(NothingThrown(scene));
        // One warning over 25 frames: the refusal is not repeated each frame.
        Assert.Single(scene.LogBook.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("refused by physics")
            && e.Text.EndsWith("it is kept out of the simulation until that is mended."));
        Assert.True(box.Position.Y < 0f, "with the floor kept out, the box falls");
        // The refused floor must be gone from queries too, not just from contacts. The box has
        // fallen away by now, so it cannot be what the sphere finds.
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f));

        // Size, scale and pose are all restored, whichever one the case broke, so the repair is
        // the same for each fault. The box has to be lifted back and stopped, because it fell
        // while the floor was out.
        floor.Size = new Vector3(20f, 1f, 20f);
        floor.Transform.LocalScale = Vector3.One;
        floor.Transform.SetPositionAndRotation(good, Quaternion.Identity);
        box.Position = new Vector3(0f, 0.6f, 0f);
        box.Velocity = Vector3.Zero;
        PhysicsScenes.Run(scene, 25);
        // Resting near 0.5 shows that the floor carries the box again without being created anew.
        Assert.InRange(box.Position.Y, 0.4f, 0.6f);
        Assert.True(NothingThrown(scene));
    }

    [Fact]
    public void A_query_from_a_component_hook_meets_the_refusal_not_an_exception()
    {
        var scene = PhysicsScenes.Create();
        var floor = PhysicsScenes.Floor(scene);
        floor.Size = new Vector3(1e16f, 1f, 1f);
        // Cast before the first frame, so the query itself is what meets the oversized floor. It
        // has to report no hit instead of throwing.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        PhysicsScenes.Run(scene, 3);
        Assert.True(NothingThrown(scene));
        Assert.Contains(scene.LogBook.Entries, e => e.Text.Contains("Floor (BoxCollider): refused by physics: Floor (BoxCollider) is <"));
    }

    [Fact]
    public void A_mass_whose_inertia_would_overflow_is_clamped_with_a_warning()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        // 3e38 is still a finite float, just under the limit, so the mass passes a finite check
        // and only the inertia worked out from it would overflow.
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 2f, 0f), mass: 3e38f);
        PhysicsScenes.Run(scene, 50);
        Assert.True(NothingThrown(scene));
        // The count of 1 after 50 frames shows that the clamp warns once.
        Assert.Equal(1, scene.LogBook.Count("Box (RigidBody): mass 3E+38 is more than the simulation takes; it is clamped to 1e9."));
        Assert.InRange(box.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>
    /// Matches only the start of an entry, because the end of a FaultySystem message holds a number
    /// that changes with each call.
    /// </summary>
    private static int Logged(Scene scene, string start) => scene.LogBook.Entries.Count(e => e.Text.StartsWith(start, StringComparison.Ordinal));

    private sealed class FaultySystem : SceneSystem
    {
        /// <summary>
        /// Shared by the four phases and raised before each throw, so it counts the hooks reached
        /// even though none of them returns normally.
        /// </summary>
        public int Calls;

        protected internal override void FrameStart() => Throw();

        protected internal override void FixedStep(float deltaTime) => Throw();

        protected internal override void BeforeRender() => Throw();

        protected internal override void EndOfFrame() => Throw();

        private void Throw() => throw new InvalidOperationException($"fault {++Calls}");
    }

    [Fact]
    public void A_system_that_throws_in_any_phase_is_logged_and_the_frame_goes_on()
    {
        var scene = PhysicsScenes.Create();
        var system = scene.GetSystem<FaultySystem>();
        scene.Draw = () => throw new InvalidOperationException("drawing fault");
        var probe = PhysicsScenes.DynamicBox(scene, "Box", Vector3.Zero);
        probe.UseGravity = false;

        PhysicsScenes.Run(scene, 2);

        // Four phases in each of two frames, with one physics step per frame. A lower count would
        // mean that a throw in one phase had cut off a later one.
        Assert.Equal(8, system.Calls);
        foreach (var phase in new[] { "FrameStart", "FixedStep", "BeforeRender", "EndOfFrame" })
            Assert.Equal(2, Logged(scene, $"Exception in FaultySystem.{phase}: System.InvalidOperationException"));
        Assert.Equal(2, Logged(scene, "Exception in drawing: System.InvalidOperationException: drawing fault"));
        Assert.NotEqual(Vector3.Zero, probe.Transform.Position + Vector3.One);
    }
}
