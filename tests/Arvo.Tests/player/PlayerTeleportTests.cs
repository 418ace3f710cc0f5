/*
 * Tests the teleport from aiming to landing: stick thresholds, the shape of the arc, which
 * surfaces are valid, the marker and line, the delayed move and its events. The constructor wires
 * a rig with a character controller, marker, line and PlayerTeleport. Aim and Release then play
 * the left stick through one teleport. Tests that need the arc to meet only their own surface, or
 * nothing, build a second fixture with WithoutFloor and use its members instead of their own.
 * After a release the move takes several frames, so tests step on before they read the body's
 * position.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;

namespace Arvo.Tests.Player;

public class PlayerTeleportTests
{
    /// <summary>Root height at which the character controller stands on the floor: its feet start 1 m below the root
    /// (height 2 about centre 0) and stay there when the rig sizes it to the head.</summary>
    private const float StandingHeight = 1f;

    private readonly TestRig rig;
    private readonly PlayerTeleport teleport;
    private readonly SceneObject marker;
    private readonly LineRenderer line;
    private readonly CharacterController body;

    /// <summary>
    /// xUnit needs this public constructor; the private one lets a test leave out the floor.
    /// </summary>
    public PlayerTeleportTests() : this(floor: true) { }

    private PlayerTeleportTests(bool floor)
    {
        rig = new TestRig(floor ? RigParts.Player : RigParts.Body, start: new Vector3(0f, StandingHeight, 0f));
        body = rig.Root.AddComponent<CharacterController>();
        marker = rig.Scene.CreateObject("TeleportMarker");
        var destination = rig.Scene.CreateObject("Destination", marker);
        // As high above the marker as the root stands above its feet, so a root moved here has its
        // feet on the marker.
        destination.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var arrow = rig.Scene.CreateObject("Direction", marker);
        line = rig.Scene.CreateObject("TeleportLine", rig.Root).AddComponent<LineRenderer>();
        line.StartWidth = 0.02f;

        teleport = rig.Root.AddComponent<PlayerTeleport>();
        teleport.TeleportBeginTransform = rig.LeftController;
        teleport.TeleportMarker = marker;
        teleport.TeleportDestination = destination.Transform;
        teleport.DirectionIndicator = arrow.Transform;
        teleport.TeleportLine = line;
        teleport.CollisionLayers = LayerMask.Of(0);
        teleport.ValidLayers = LayerMask.Of(0);
    }

    /// <summary>
    /// Tests must go through the returned object. The fields of the running test still belong to a
    /// rig with a floor.
    /// </summary>
    private static PlayerTeleportTests WithoutFloor() => new(floor: false);

    /// <summary>
    /// 0.8 is past the 0.75 at which aiming starts. The stick stays pushed, so later steps go on
    /// aiming until Release.
    /// </summary>
    private void Aim(int frames = 2)
    {
        rig.LeftStick(new Vector2(0f, 0.8f));
        rig.Step(frames);
    }

    /// <summary>
    /// Both axes are inside 0.25 although the stick's length is about 0.28, so this releases
    /// because each axis is compared on its own.
    /// </summary>
    private void Release()
    {
        rig.LeftStick(new Vector2(0.2f, 0.2f));
        rig.Step();
    }

    /// <summary>A wide slab around the point the arc lands on (about 5 m ahead), tilted sideways by <paramref name="degrees"/>.</summary>
    private SceneObject Slab(float degrees, int layer = 0)
    {
        // The slab is centred on the hand's X, and it tilts about the axis that runs forward. The
        // arc therefore meets it near the same height at any tilt.
        var hand = rig.LeftController.Position;
        return rig.AddBox("Slab", new Vector3(hand.X, 0f, 5f), new Vector3(8f, 0.2f, 8f), MathX.FromEuler(0f, 0f, degrees), layer);
    }

    [Fact]
    public void The_stick_starts_aiming_past_0_75_keeps_it_past_0_25_and_releases_inside_0_25()
    {
        // 0.3 would keep an aim going but is not enough to start one.
        rig.LeftStick(new Vector2(0f, 0.3f));
        rig.Step();
        Assert.False(teleport.AimingTeleport);

        rig.LeftStick(new Vector2(0f, 0.8f));
        rig.Step();
        Assert.True(teleport.AimingTeleport);

        // The sideways axis alone also keeps the aim, even with the forward axis at 0.
        rig.LeftStick(new Vector2(0.3f, 0f));
        rig.Step();
        Assert.True(teleport.AimingTeleport);

        rig.LeftStick(new Vector2(0.2f, 0.2f));
        rig.Step();
        Assert.False(teleport.AimingTeleport);
    }

    [Fact]
    public void Into_the_void_the_arc_is_999_segments_of_a_centimetre_launched_at_10_m_per_s()
    {
        var t = WithoutFloor();
        t.Aim();
        var points = t.teleport.ArcPoints;
        Assert.Equal(999, points.Length);
        Assert.Equal(0.01f, Vector3.Distance(points[0], points[1]), 4);
        Assert.Equal(t.rig.LeftController.Position, points[0]);
        // At 10 m/s a centimetre takes a millisecond, so gravity has barely bent the first segment.
        Assert.Equal(0.01f, points[1].Z - points[0].Z, 4);
        Assert.False(t.teleport.ValidTeleportTarget);
        Assert.False(t.marker.ActiveSelf);
    }

    [Theory]
    [InlineData(59f, true)]
    [InlineData(61f, false)]
    public void A_surface_up_to_60_degrees_is_a_valid_target(float tilt, bool valid)
    {
        var t = WithoutFloor();
        t.Slab(tilt);
        t.Aim();
        Assert.Equal(valid, t.teleport.ValidTeleportTarget);
        // The marker follows the result a frame later, so one more step runs before it is checked.
        t.rig.Step();
        Assert.Equal(valid, t.marker.ActiveSelf);
    }

    [Fact]
    public void A_surface_off_the_valid_layers_is_invalid()
    {
        var t = WithoutFloor();
        t.Slab(0f, layer: 3);
        // The arc must be able to hit layer 3 for this test to mean anything. ValidLayers still
        // holds layer 0 alone, so the slab is hit and then refused.
        t.teleport.CollisionLayers = LayerMask.Of(0) | LayerMask.Of(3);
        t.Aim();
        Assert.False(t.teleport.ValidTeleportTarget);
    }

    [Fact]
    public void An_authored_destination_is_valid_whatever_its_slope_and_layer_and_places_the_marker()
    {
        var t = WithoutFloor();
        // Without the destination component this slab would fail twice: 80 degrees is over the
        // limit of 60, and layer 3 is not a valid layer.
        var slab = t.Slab(80f, layer: 3);
        t.teleport.CollisionLayers = LayerMask.Of(3);
        var spot = t.rig.Scene.CreateObject("Spot");
        spot.Transform.SetPositionAndRotation(new Vector3(2f, 1f, 3f), MathX.FromEuler(0f, 90f, 0f));
        var destination = slab.AddComponent<TeleportDestination>();
        destination.DestinationTransform = spot.Transform;
        destination.ForcePlayerRotation = true;
        int heard = 0;
        destination.OnPlayerTeleported.AddListener(() => heard++);

        t.Aim();
        Assert.True(t.teleport.ValidTeleportTarget);
        // The marker goes to the object that carries the destination, while the player goes to the
        // separate spot checked below.
        Assert.Equal(slab.Transform.Position, t.marker.Transform.Position);

        t.Release();
        // The move comes ten frames after the release, so 11 leave one to spare.
        t.rig.Step(11);
        Assert.Equal(2f, t.body.Transform.Position.X, 3);
        Assert.Equal(3f, t.body.Transform.Position.Z, 3);
        Assert.Equal(90f, t.body.Transform.EulerAngles.Y, 2);
        Assert.Equal(1, heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Grabbables_and_invalid_areas_are_never_targets(bool grabbable)
    {
        // The block is flat and on a valid layer, so the component added below is the only reason
        // to refuse it.
        var block = rig.AddBox("Block", new Vector3(rig.LeftController.Position.X, 0.25f, 5f), new Vector3(4f, 0.5f, 4f));
        if (grabbable)
        {
            // Kinematic, so that the block stays where the arc meets it.
            block.AddComponent<RigidBody>().IsKinematic = true;
            block.AddComponent<Grabbable>();
        }
        else
            block.AddComponent<InvalidTeleportArea>();
        Aim();
        Assert.False(teleport.ValidTeleportTarget);
    }

    [Fact]
    public void Two_invalid_evaluations_keep_the_valid_colour_and_the_third_shows_the_invalid_one()
    {
        var t = WithoutFloor();
        t.rig.LeftStick(new Vector2(0f, 1f));
        var colours = new List<Color>();
        for (int i = 0; i < 4; i++)
        {
            t.rig.Step();
            // Sampled after each frame with the stick held: three frames stay green and the fourth
            // is the first red one.
            colours.Add(t.line.StartColor);
        }
        Assert.Equal([Color.Green, Color.Green, Color.Green, Color.Red], colours);
        // The far end of the line is fully transparent.
        Assert.Equal(0f, t.line.EndColor.A);
    }

    [Fact]
    public void A_valid_release_fades_waits_a_fifth_of_a_second_and_lands_the_feet_on_the_marker()
    {
        var events = new List<string>();
        PlayerTeleport.OnBeforeTeleportFadeAction onFade = () => events.Add("fade");
        PlayerTeleport.OnBeforeTeleportAction onBefore = () => events.Add("before");
        PlayerTeleport.OnAfterTeleportAction onAfter = () => events.Add("after");
        PlayerTeleport.OnBeforeTeleportFade += onFade;
        PlayerTeleport.OnBeforeTeleport += onBefore;
        PlayerTeleport.OnAfterTeleport += onAfter;
        // The events are static, so the handlers are removed even when an assertion throws.
        // Otherwise they would go on hearing teleports from other tests.
        try
        {
            ReleaseFadesWaitsAndLands(events);
        }
        finally
        {
            PlayerTeleport.OnBeforeTeleportFade -= onFade;
            PlayerTeleport.OnBeforeTeleport -= onBefore;
            PlayerTeleport.OnAfterTeleport -= onAfter;
        }
    }

    private void ReleaseFadesWaitsAndLands(List<string> events)
    {
        Aim();
        Assert.True(teleport.ValidTeleportTarget);
        // Noted before the release, which hides the marker.
        var landing = marker.Transform.Position;
        var start = body.Transform.Position;

        Release();
        // The fade event comes in the release frame itself; the other two wait for the move.
        Assert.Equal(["fade"], events);
        Assert.Equal(10f, rig.Fader.FadeInSpeed);
        Assert.False(line.Enabled);
        Assert.False(marker.ActiveSelf);
        rig.Step(8);
        // Eight frames later the body has not moved at all, so the screen has time to fade first.
        Assert.Equal(start, body.Transform.Position);

        rig.Step(2);
        Assert.Equal(["fade", "before", "after"], events);
        Assert.Equal(landing.X, body.Transform.Position.X, 3);
        Assert.Equal(landing.Z, body.Transform.Position.Z, 3);
        // The marker lies on the floor and the root stands 1 m above its feet, hence the added
        // height.
        Assert.Equal(landing.Y + StandingHeight, body.Transform.Position.Y, 2);
        Assert.True(body.Enabled);
        // A match to three decimals puts the landing in the last frame stepped, the tenth after
        // the release.
        Assert.Equal(rig.Scene.Time.Now, rig.PlayerController.LastTeleportTime, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void Slow_motion_leaves_the_arc_as_it_is(float timeScale)
    {
        Aim();
        // Copied, so that the next step cannot change the points being compared.
        var normal = teleport.ArcPoints.ToArray();
        rig.Scene.Time.TimeScale = timeScale;
        rig.Step();
        var slow = teleport.ArcPoints.ToArray();
        Assert.Equal(normal.Length, slow.Length);
        Assert.True(Vector3.Distance(normal[^1], slow[^1]) < 0.01f, $"lands at {slow[^1]} instead of {normal[^1]}");
    }

    [Fact]
    public void Empty_collision_layers_fall_back_to_the_default_layer_with_a_log_line()
    {
        // Set before the first step, in which the component checks its layers.
        teleport.CollisionLayers = LayerMask.None;
        rig.Step();
        Assert.True(rig.Logged("Teleport layer not set. Setting Default."));
        Assert.Equal(LayerMask.Of(0), teleport.CollisionLayers);
    }

    [Fact]
    public void An_htc_headset_switches_stick_aiming_to_stick_clicks()
    {
        // The headset's maker is set before the first frame, where the component picks its control
        // type.
        rig.Xr.Headset.Manufacturer = "HTC";
        rig.Step();
        Assert.True(rig.Logged("HTC Device detected, switching Teleport Mode to Thumbstick Down"));
        Assert.Equal(TeleportControls.ThumbstickDown, teleport.ControlType);
    }

    [Fact]
    public void A_direct_teleport_keeps_only_the_yaw_of_the_rotation()
    {
        rig.Step();
        teleport.TeleportPlayer(new Vector3(3f, 1f, -2f), MathX.FromEuler(20f, 45f, 10f));
        rig.Step(11);
        Assert.Equal(3f, body.Transform.Position.X, 3);
        // The pitch of 20 and roll of 10 degrees are dropped, which keeps the rig upright.
        Assert.Equal(new Vector3(0f, 45f, 0f), body.Transform.EulerAngles, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void The_enter_trigger_teleports_only_a_character_controller()
    {
        var target = rig.Scene.CreateObject("Target").Transform;
        target.Position = new Vector3(-4f, 1f, 4f);
        var trigger = rig.Scene.CreateObject("Trigger").AddComponent<TeleportPlayerOnEnter>();
        trigger.TeleportDestination = target;
        var stranger = rig.AddBox("Stranger", new Vector3(0f, 1f, 0f), Vector3.One, layer: TestRig.PlayerLayer).GetComponent<BoxCollider>()!;
        // A collider that belongs to the player but is not the character controller, so it must
        // not set off the teleport either.
        rig.Scene.CreateObject("Child", rig.Root).AddComponent<BoxCollider>();
        rig.Step();

        // The handler is called directly, so the objects need not overlap the trigger.
        trigger.OnTriggerEnter(stranger);
        trigger.OnTriggerEnter(rig.Root.GetComponentInChildren<BoxCollider>()!);
        // Long enough for a teleport to finish, so an unchanged position shows that none was
        // started.
        rig.Step(11);
        Assert.Equal(0f, body.Transform.Position.X, 3);

        trigger.OnTriggerEnter(body);
        rig.Step(11);
        Assert.Equal(-4f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Steady_aiming_allocates_nothing_per_frame()
    {
        // The first five frames take any one-time allocations. The stick stays pushed, so the 20
        // measured frames keep aiming, as the last assertion confirms.
        Aim(frames: 5);
        Assert.Equal(0, SteadyState.AllocatedBytes(() => rig.Step(20)));
        Assert.True(teleport.AimingTeleport);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares angles as plain numbers, so 359.99 and 0 do not count as close.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
