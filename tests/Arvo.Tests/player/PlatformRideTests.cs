/*
 * Measures how well a player and a held cube follow a kinematic platform that moves or turns. Ride
 * builds the deck, lets the player settle on it and closes the right hand on a cube, all with the
 * platform disabled. Each test then notes its starting values, enables the platform for a fixed
 * time and compares, once for each body kind.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Player;

/// <summary>Riding moving platforms on the shipped rig, with both body kinds, through real physics.</summary>
public class PlatformRideTests
{
    /// <summary>
    /// Returns with the platform still disabled, so the caller can record offsets at rest and must
    /// enable it to start the ride.
    /// </summary>
    private static (TestRig Rig, MovingPlatform Platform, Grabbable Cube) Ride(bool rigidBody, float speed, float turn)
    {
        var rig = TestRig.FromTemplate(new Vector3(0f, 0.2f, 0f), rigidBody);
        // Centred at 0.1 m and 0.2 m thick, the deck has its top at 0.2 m, the height the rig
        // starts at.
        var deck = rig.AddBox("Platform", new Vector3(0f, 0.1f, 0f), new Vector3(3f, 0.2f, 3f));
        deck.AddComponent<RigidBody>().IsKinematic = true;
        var end = rig.Scene.CreateObject("Path End");
        // The end lies 20 s of travel away, so a 5 s ride at 1 m/s does not reach it. At speed 0
        // it coincides with the deck, which leaves only the turning.
        end.Transform.Position = new Vector3(speed * 20f, 0.1f, 0f);
        var platform = deck.AddComponent<MovingPlatform>();
        platform.Waypoints.Add(end.Transform);
        platform.Speed = speed;
        platform.TurnSpeed = turn;
        platform.WaitAtEnds = 0f;
        platform.Enabled = false;
        rig.Step(60);

        // A cube held in the right hand.
        var cube = rig.Scene.CreateObject("Cube");
        cube.Transform.Position = rig.Right.Transform.Position;
        cube.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.08f, 0.08f);
        cube.AddComponent<RigidBody>();
        var grabbable = cube.AddComponent<Grabbable>();
        // The cube has to be in the hand's reach before the grip closes.
        rig.Step(2);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step(10);
        Assert.Same(grabbable, rig.Right.HeldGrabbable);
        return (rig, platform, grabbable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_platform_moving_1_m_per_s_carries_the_standing_player_and_a_held_cube(bool rigidBody)
    {
        var (rig, platform, cube) = Ride(rigidBody, 1f, 0f);
        var deck = platform.Transform;
        var hand = rig.Right.Transform;
        var onDeck = rig.Body - deck.Position;
        var inHand = cube.Transform.Position - hand.Position;

        platform.Enabled = true;
        rig.Step(TestRig.Frames(5f));

        Assert.InRange(deck.Position.X, 4.9f, 5.1f);
        // Change of the offset from the deck since the start. Height is left out of the check
        // below, as the feet are tested on their own against the deck's top.
        var slip = rig.Body - deck.Position - onDeck;
        Assert.True(new Vector2(slip.X, slip.Z).Length() < 0.01f, $"the player slipped {slip}");
        var cubeSlip = cube.Transform.Position - hand.Position - inHand;
        Assert.True(cubeSlip.Length() < 0.01f, $"the cube slipped {cubeSlip}");
        Assert.Same(cube, rig.Right.HeldGrabbable);
        Assert.InRange(rig.Feet, 0.185f, 0.21f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turning_platform_turns_the_player_with_it(bool rigidBody)
    {
        var (rig, platform, _) = Ride(rigidBody, 0f, 30f);
        float start = MathX.ToEuler(rig.PlayerController.Transform.Rotation).Y;
        platform.Enabled = true;
        rig.Step(TestRig.Frames(2f));
        float turned = MathX.ToEuler(rig.PlayerController.Transform.Rotation).Y - start;
        // 30 degrees per second for 2 s is 60 degrees, with 3 either way allowed.
        Assert.InRange(turned, 57f, 63f);
        // The player stands on the turning axis, so the turn should not shift the body sideways.
        Assert.True(new Vector2(rig.Body.X, rig.Body.Z).Length() < 0.02f, $"carried off to {rig.Body}");
    }
}
