/*
 * Checks the line and end marker of a laser that looks for colliders along its forward axis. Rig
 * builds the laser on a hand, Wall places a target in front, and one step makes the laser update.
 * A solid hit gives a line in world space, while a miss gives one in local space at full range
 * with the marker hidden.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;

namespace Arvo.Tests.UI;

public class LaserPointerTests
{
    /// <summary>
    /// The hand is at (0, 1, 0) and the laser 0.1 m ahead of it, so the beam starts at (0, 1, 0.1)
    /// in the world. The layer mask is opened fully so that layers never decide a result.
    /// </summary>
    private static (Scene Scene, LaserPointer Laser, Transform End) Rig()
    {
        var scene = new Scene();
        var hand = scene.CreateObject("Hand");
        hand.Transform.Position = new Vector3(0f, 1f, 0f);
        var o = scene.CreateObject("Laser", hand);
        o.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        o.AddComponent<LineRenderer>();
        var laser = o.AddComponent<LaserPointer>();
        laser.ValidLayers = LayerMask.All;
        var end = scene.CreateObject("End").Transform;
        laser.LaserEnd = end;
        return (scene, laser, end);
    }

    /// <summary>
    /// The box is 1 m thick and centred on z, so the beam meets its face at z - 0.5: a wall at 5.5
    /// is hit at 5.
    /// </summary>
    private static void Wall(Scene scene, float z, bool trigger = false)
    {
        var o = scene.CreateObject("Wall");
        o.Transform.Position = new Vector3(0f, 1f, z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 1f);
        box.IsTrigger = trigger;
    }

    [Fact]
    public void A_hit_draws_a_world_line_to_it_and_puts_the_end_marker_there_facing_the_normal()
    {
        var (scene, laser, end) = Rig();
        Wall(scene, 5.5f);
        scene.Step(0.02f);

        Assert.True(laser.line!.Enabled);
        Assert.True(laser.line.UseWorldSpace);
        Assert.Equal(new Vector3(0f, 1f, 0.1f), laser.line.GetPosition(0));
        Assert.Equal(5f, laser.line.GetPosition(1).Z, 4);
        Assert.True(end.SceneObject.ActiveSelf);
        Assert.Equal(5f, end.Position.Z, 4);
        // The face struck looks back along -Z, and the marker's forward follows that normal.
        Assert.Equal(-1f, end.Forward.Z, 4);
    }

    /// <summary>
    /// The first wall's face, at 29.5, lies beyond the 25 m range; the second is well within it but
    /// is a trigger, which the laser passes through.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(5.5f, true)]
    public void Nothing_within_range_or_only_triggers_give_a_local_line_of_full_range(float wallZ, bool trigger)
    {
        var (scene, laser, end) = Rig();
        Wall(scene, wallZ, trigger);
        scene.Step(0.02f);

        Assert.False(laser.line!.UseWorldSpace);
        Assert.Equal(new Vector3(0f, 0f, 0.1f), laser.line.GetPosition(0));
        Assert.Equal(new Vector3(0f, 0f, 25f), laser.line.GetPosition(1));
        Assert.False(end.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_inactive_laser_hides_line_and_end()
    {
        var (scene, laser, end) = Rig();
        // The wall would be hit by an active laser, so only the Active flag can explain the hidden
        // line and marker.
        Wall(scene, 5.5f);
        laser.Active = false;
        scene.Step(0.02f);

        Assert.False(laser.line!.Enabled);
        Assert.False(end.SceneObject.ActiveSelf);
    }
}
