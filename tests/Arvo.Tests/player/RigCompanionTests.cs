/*
 * Exercises the small components that ride on a player rig: height calibration, a fixed vertical
 * offset, scaling and an object worn on the body. Each test builds its own rig or bare scene, adds
 * a component in code, sets its fields and lets frames run before reading the result. No state is
 * shared between tests, and input set once stays in force for the frames that follow.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

public class RigCompanionTests
{
    [Fact]
    public void Calibration_sets_the_offset_to_the_desired_height_minus_the_head_height_and_resets()
    {
        var rig = new TestRig(RigParts.Player);
        rig.Step();
        var calibrate = rig.Root.AddComponent<CalibratePlayerHeight>();
        calibrate.DesiredPlayerHeight = 1.8f;
        rig.Step();
        // The head is measured at 1.6, so the offset is 1.8 - 1.6 = 0.2.
        Assert.Equal(0.2f, rig.PlayerController.CharacterControllerYOffset, 4);

        calibrate.ResetPlayerHeight();
        Assert.Equal(-0.025f, rig.PlayerController.CharacterControllerYOffset);
    }

    [Fact]
    public void Calibrating_on_start_measures_the_tracked_head()
    {
        var rig = TestRig.FromTemplate(Vector3.Zero);
        var calibrate = rig.PlayerController.SceneObject.AddComponent<CalibratePlayerHeight>();
        calibrate.DesiredPlayerHeight = 1.8f;
        rig.Step(5);
        // The offset makes up the gap between the tracked head and the wanted height, so the
        // capsule ends at HeadHeight + (1.8 - HeadHeight) = 1.8, whatever height the template's
        // head has.
        Assert.Equal(1.8f - TestRig.HeadHeight, rig.PlayerController.CharacterControllerYOffset, 3);
        Assert.Equal(1.8f, rig.Character!.Height, 0.01f);
    }

    [Fact]
    public void The_y_offset_holds_minus_one_below_the_parents_height()
    {
        var scene = new Scene("offset");
        var parent = scene.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1f, 0.6f, 2f);
        var child = scene.CreateObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(0.3f, 5f, 0.4f);
        child.AddComponent<CharacterYOffset>();
        scene.Step(0.02f);
        // The local height becomes -1 minus the parent's, here -1 - 0.6 = -1.6. The 5 set before
        // is overwritten, while x and z must come through untouched.
        Assert.Equal(new Vector3(0.3f, -1.6f, 0.4f), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(Key.H, 0f, 0.5f)]
    [InlineData(Key.J, 0f, 1.5f)]
    [InlineData(Key.None, -1f, 0.5f)]
    [InlineData(Key.None, 1f, 1.5f)]
    [InlineData(Key.None, 0.4f, 1f)]
    public void The_scaler_follows_keys_h_and_j_or_the_right_stick(Key key, float stick, float expected)
    {
        var rig = new TestRig(RigParts.Player);
        var scaler = rig.Root.AddComponent<PlayerScaler>();
        var scaled = rig.Scene.CreateObject("Scaled").Transform;
        scaler.ScaleObjects.Add(scaled);
        rig.Step();
        // Starts each case from 1 whatever the default is. The 25 frames then change it by 0.5, or
        // 0.02 a frame, while a stick at 0.4 is too weak to change it at all.
        scaler.Scale = 1f;
        if (key != Key.None)
            rig.Scene.Input.Keyboard.SetKey(key, true);
        rig.RightStick(new Vector2(0f, stick));
        rig.Step(25);
        Assert.Equal(expected, scaler.Scale, 3);
        Assert.Equal(new Vector3(expected), scaled.LocalScale, new ToleranceComparer());
    }

    [Fact]
    public void The_scale_stays_between_a_tenth_and_two()
    {
        var rig = new TestRig(RigParts.Player);
        var scaler = rig.Root.AddComponent<PlayerScaler>();
        rig.Scene.Input.Keyboard.SetKey(Key.J, true);
        // A hundred frames at 0.02 would add 2, which passes the upper limit even from a tenth, so
        // the exact 2 comes from the clamp.
        rig.Step(100);
        Assert.Equal(2f, scaler.Scale);
    }

    [Fact]
    public void A_body_attached_object_follows_the_head_height_minus_the_offset_and_its_yaw_reference()
    {
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 1f, 0f));
        var character = rig.Root.AddComponent<CharacterController>();
        var belt = rig.Scene.CreateObject("Belt", rig.Root).AddComponent<RotateWithHMD>();
        belt.Character = character;
        rig.Step(3);

        // The test never creates this object, so finding it shows that the component made its own
        // yaw reference.
        Assert.NotNull(rig.Scene.FindByName("RotateReferenceObject"));
        var head = rig.Head.Position;
        Assert.Equal(head.Y + 0.25f, belt.Transform.Position.Y, 3);
        Assert.Equal(0f, belt.Transform.Position.X, 3);
    }

    private sealed class ToleranceComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors within a millimetre count as equal, so they must not hash differently; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
