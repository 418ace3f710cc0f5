using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

/// <summary>Where teleports put the feet, on the shipped rig, for each headset state and body kind.</summary>
public class TeleportLandingTests
{
    public enum Headset { Worn, NotWorn, Missing }

    private static TestRig Rig(Headset headset, bool rigidBody)
    {
        var rig = TestRig.FromTemplate(Vector3.Zero, rigidBody);
        if (headset == Headset.NotWorn)
            rig.Xr.Headset.Set(CommonUsages.UserPresence, false);
        else if (headset == Headset.Missing)
            rig.Xr.Disconnect(rig.Xr.Headset);
        // The rigid-body rig builds itself with smooth locomotion on; then the rig teleports.
        rig.Step(50);
        rig.Scene.FindFirst<LocomotionManager>()!.ChangeLocomotion(LocomotionType.Teleport, false);
        rig.Step();
        return rig;
    }

    private static PlayerTeleport Teleport(TestRig rig) => rig.Scene.FindFirst<PlayerTeleport>()!;

    [Theory]
    [InlineData(Headset.Worn, false)]
    [InlineData(Headset.NotWorn, false)]
    [InlineData(Headset.Missing, false)]
    [InlineData(Headset.Worn, true)]
    [InlineData(Headset.NotWorn, true)]
    [InlineData(Headset.Missing, true)]
    public void Aimed_teleports_and_direct_ones_put_the_feet_on_the_floor(Headset headset, bool rigidBody)
    {
        var rig = Rig(headset, rigidBody);
        // A rigid body rests up to 1 cm into the floor: the physics' contact allowance.
        float below = rigidBody ? -0.0105f : -0.01f;
        Assert.InRange(rig.Feet, below, 0.01f);

        // Straight to a point on the floor.
        Teleport(rig).TeleportPlayer(new Vector3(2f, 0f, 1f), Quaternion.Identity);
        rig.Step(12);
        Assert.Equal(2f, rig.Body.X, 0.01f);
        Assert.InRange(rig.Feet, below, 0.01f);

        // Aimed with the left stick, landing on the floor ahead.
        rig.LeftStick(new Vector2(0f, 0.9f));
        rig.Step(5);
        Assert.True(Teleport(rig).ValidTeleportTarget);
        var start = rig.Body;
        rig.LeftStick(Vector2.Zero);
        rig.Step(12);
        Assert.True(Vector3.Distance(start, rig.Body) > 1f, $"stayed at {rig.Body}");
        Assert.InRange(rig.Feet, below, 0.01f);
        rig.Step(25);
        Assert.InRange(rig.Feet, below, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_snap_turn_in_the_release_frame_lands_on_the_checked_point(bool rigidBody)
    {
        var rig = Rig(Headset.Worn, rigidBody);
        var teleport = Teleport(rig);
        var marker = rig.Scene.FindByName("TeleportMarker", includeInactive: true)!.Transform;
        rig.LeftStick(new Vector2(0f, 0.9f));
        rig.Step(5);
        Assert.True(teleport.ValidTeleportTarget);
        var checkedPoint = marker.Position;
        float facing = MathX.ToEuler(marker.Rotation).Y;

        // The aim ends in the frame the right stick flicks a snap turn.
        rig.LeftStick(Vector2.Zero);
        rig.Xr.RightController.Set(CommonUsages.Primary2DAxis, new Vector2(1f, 0f));
        rig.Step();
        rig.Xr.RightController.Set(CommonUsages.Primary2DAxis, Vector2.Zero);
        rig.Step(12);

        Assert.Equal(checkedPoint.X, rig.Body.X, 0.01f);
        Assert.Equal(checkedPoint.Z, rig.Body.Z, 0.01f);
        Assert.InRange(rig.Feet, -0.0105f, 0.01f);
        Assert.Equal(facing, MathX.ToEuler(rig.PlayerController.Transform.Rotation).Y, 0.5f);
    }
}
