/*
 * Tests the scripted behaviour of the experience piece by piece, in small scenes built in code:
 * delayed moves of the player, quiz answers, shaking and releasing Zidu, the portal trigger and
 * Zidu's flight back to the user. Scene time passes only when a test steps it, so each test places
 * its checks just before and just after the moment a delay ends. Plain scenes use Add and Run;
 * tests that need hands or a walking player use TestRig, and ZiduInHand starts from a box already
 * gripped.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Experience;

public class ExperienceFlowTests
{
    /// <summary>
    /// The object stays inactive until configure has filled the fields, so the component first
    /// becomes active with its references in place.
    /// </summary>
    private static T Add<T>(Scene scene, string name, Action<T>? configure = null) where T : Component, new()
    {
        var o = scene.CreateObject(name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        configure?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    private static void Run(Scene scene, float seconds)
    {
        // The margin absorbs rounding in the summed floats, which could otherwise add a step: 1 s
        // gives 50 steps of 0.02 s.
        for (float t = 0; t < seconds - 1e-4f; t += 0.02f)
            scene.Step(0.02f);
    }

    [Fact]
    public void Two_move_requests_inside_the_delay_both_go_where_the_last_one_asked()
    {
        var scene = new Scene();
        var lobby = scene.CreateObject("Lobby arrival").Transform;
        lobby.Position = new Vector3(10, 0, 0);
        var video = scene.CreateObject("Video arrival").Transform;
        video.Position = new Vector3(0, 0, 30);
        var player = scene.CreateObject("Player");
        var rig = scene.CreateObject("Rig");
        var lobbyGroup = scene.CreateObject("Lobby");
        var videoGroup = scene.CreateObject("Video");
        var game = Add<theHalden_GameController>(scene, "Game", g =>
        {
            g.tr_pos_lobby = lobby;
            g.tr_pos_video_player = video;
            g.go_player = player;
            g.XR_rig = rig;
            g.GO_Lobby = lobbyGroup;
            g.GO_Video = videoGroup;
        });
        // One step lets the controller set its opening state, with the fog on and the video group
        // hidden.
        scene.Step(0.1f);
        Assert.True(scene.Settings.Fog.Enabled);
        Assert.False(videoGroup.ActiveSelf);

        game.Delay_MovePlayerToSpecialPosition(2);
        Run(scene, 1f);
        game.Delay_MovePlayerToSpecialPosition(1);
        Run(scene, 0.9f);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        // The requests came at 0 s and 1 s. Nothing has moved at 1.9 s, and by 2.1 s the first
        // request has fired, yet it leads to the lobby: the later request has already replaced the
        // index that both share.
        Run(scene, 0.2f);
        Assert.Equal(lobby.Position, player.Transform.Position);
        Assert.Equal(180f, player.Transform.EulerAngles.Y, 2);

        // Putting the player back at the origin makes the second move visible. It falls due at
        // about 3 s, inside this run from 2.1 s to 3.1 s, which shows that a new request does not
        // cancel the earlier one.
        player.Transform.Position = Vector3.Zero;
        Run(scene, 1f);
        Assert.Equal(lobby.Position, player.Transform.Position);
        Assert.Equal(lobby.Position, rig.Transform.Position);
        Assert.True(lobbyGroup.ActiveSelf);
        Assert.False(videoGroup.ActiveSelf);
        Assert.True(scene.Settings.Fog.Enabled);

        // Setting the index by hand and calling the move directly goes round the delay, so the
        // checks follow without a step.
        game.intern_pos_index = 2;
        game.MovePlayerToSpecialPosition();
        Assert.Equal(video.Position, player.Transform.Position);
        Assert.False(scene.Settings.Fog.Enabled);
        Assert.True(videoGroup.ActiveSelf);
        Assert.False(lobbyGroup.ActiveSelf);
    }

    /// <summary>
    /// The answers count from 1, so index 3 raises card03_wins alone. 0 and 5 lie on either side of
    /// the four cards and raise none, but they still finish the quiz and are stored as given.
    /// </summary>
    [Theory]
    [InlineData(0, new bool[] { false, false, false, false })]
    [InlineData(3, new bool[] { false, false, true, false })]
    [InlineData(5, new bool[] { false, false, false, false })]
    public void A_quiz_answer_finishes_the_quiz_and_raises_only_its_own_card(int index, bool[] cards)
    {
        var binder = new Scene().CreateObject("Binder").AddComponent<binder>();
        binder.QuizSelectIndex(index);
        Assert.True(binder.quiz_finished);
        Assert.Equal(index, binder.quiz_selection);
        Assert.Equal(cards, new[] { binder.card01_wins, binder.card02_wins, binder.card03_wins, binder.card04_wins });
    }

    /// <summary>Zidu in a hand: a grabbable box with the talk flags, held in the right hand of a test rig.</summary>
    private sealed class ZiduInHand
    {
        public readonly TestRig Rig = new(RigParts.Grab);
        public readonly talkBehaviou_Binder Talk;
        public readonly Grabbable Zidu;
        public checkIfGrabbed Check = null!;
        private readonly Vector3 rest = TestRig.DefaultRightHand;
        private float shaken;

        /// <summary>
        /// The grip closes only after two frames with the box at the open hand. The check at the
        /// end makes a missed grab fail here, in the set-up, and not later as a puzzling shake or
        /// throw result.
        /// </summary>
        public ZiduInHand()
        {
            Talk = Rig.Add<talkBehaviou_Binder>(name: "Talk");
            Zidu = Rig.AddItem("Zidu", rest, g =>
            {
                Check = g.SceneObject.AddComponent<checkIfGrabbed>();
                Check._talkBehaviou_Binder = Talk;
                Check._rb_Zidu = g.GetComponent<RigidBody>();
                Check._shake_threshold = 1f;
                Check.delay_kinematic = 0.5f;
            });
            Rig.Step(2);
            Rig.SetGrip(ControllerHand.Right, 1f);
            Rig.Step(2);
            Assert.Same(Zidu, Rig.Right.HeldGrabbable);
        }

        /// <summary>Shakes the hand side to side, 3 times a second with 0.2 m amplitude (about 3.8 m/s at the middle).</summary>
        public void Shake(float seconds)
        {
            for (float t = 0; t < seconds; t += Rig.Frame)
            {
                // The phase is kept in a field, so a new burst goes on from where the last one
                // left the hand. Starting again from zero would make the hand jump to its rest
                // position, which is itself a fast movement.
                shaken += Rig.Frame;
                Rig.MoveHand(ControllerHand.Right, rest + new Vector3(0.2f * MathF.Sin(2 * MathF.PI * 3 * shaken), 0, 0));
                Rig.Step();
            }
        }
    }

    [Fact]
    public void Holding_Zidu_still_never_shakes_it_and_26_fast_frames_do_even_with_slow_ones_between()
    {
        var held = new ZiduInHand();
        held.Rig.Step(200);
        Assert.False(held.Talk._user_shakes_zidu);
        Assert.Equal(0, held.Check.count_shakes);

        // This burst is short enough to count some fast frames but stay below the 26 that raise
        // the flag.
        held.Shake(0.15f);
        held.Rig.Step(40);
        int afterFirstBurst = held.Check.count_shakes;
        Assert.InRange(afterFirstBurst, 1, 25);
        Assert.False(held.Talk._user_shakes_zidu);
        // Another 100 frames at rest neither add to the count nor clear it.
        held.Rig.Step(100);
        Assert.Equal(afterFirstBurst, held.Check.count_shakes);
        // The fast frames add up across bursts, although 20 still frames follow each one. Six
        // bursts are the limit, and the loop ends early once the flag is up.
        for (int burst = 0; burst < 6 && !held.Talk._user_shakes_zidu; burst++)
        {
            held.Shake(0.3f);
            held.Rig.Step(20);
        }
        Assert.True(held.Talk._user_shakes_zidu);
    }

    [Fact]
    public void A_grab_clears_the_throw_flag_and_every_release_sets_it_then_Zidu_turns_kinematic()
    {
        var held = new ZiduInHand();
        var body = held.Zidu.GetComponent<RigidBody>()!;
        Assert.False(held.Talk._user_throws_zidu);
        Assert.True(held.Check._is_grabbed);
        Assert.True(body.UseGravity);

        held.Rig.SetGrip(ControllerHand.Right, 0f);
        held.Rig.Step(2);
        Assert.True(held.Talk._user_throws_zidu);
        Assert.True(held.Check._is_released);
        Assert.Null(held.Check.currentGrabber);
        Assert.False(body.IsKinematic);
        // 0.6 s outlasts the delay_kinematic of 0.5 s set in ZiduInHand; two frames after the
        // release the body was still moving freely.
        held.Rig.Step(TestRig.Frames(0.6f));
        Assert.True(body.IsKinematic);

        // The box has left the hand since the release, so the hand must go to it before the grip
        // can close on it again.
        held.Rig.MoveHand(ControllerHand.Right, body.Transform.Position);
        held.Rig.Step(2);
        held.Rig.SetGrip(ControllerHand.Right, 1f);
        held.Rig.Step(2);
        Assert.Same(held.Zidu, held.Rig.Right.HeldGrabbable);
        Assert.False(held.Talk._user_throws_zidu);
    }

    [Fact]
    public void The_portal_trigger_answers_the_player_and_ignores_anything_else()
    {
        var rig = TestRig.FromTemplate(Vector3.Zero);
        int entered = 0;
        var portal = rig.Add<triggerZone>(name: "Portal");
        portal.Transform.Position = new Vector3(0, 1, 3);
        var volume = portal.SceneObject.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2, 2, 1);
        volume.IsTrigger = true;
        portal.triggerAction.AddListener(() => entered++);
        var ball = rig.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 1, 1.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        ball.AddComponent<RigidBody>().UseGravity = false;
        rig.Step(5);

        // Without gravity the ball keeps its height of 1 m and flies from z = 1.5 to about 4.5 in
        // one second, right through the trigger, which spans z = 2.5 to 3.5.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 3);
        rig.Step(TestRig.Frames(1f));
        Assert.Equal(0, entered);

        // The stick now walks the player forward from the origin into the same volume, which must
        // answer once and not on each frame spent inside.
        rig.LeftStick(new Vector2(0, 1));
        rig.Step(TestRig.Frames(3f));
        Assert.Equal(1, entered);
    }

    [Fact]
    public void Zidu_flies_back_from_afar_parks_near_the_user_and_keeps_facing_them_about_the_vertical()
    {
        var scene = new Scene();
        var user = scene.CreateObject("User");
        user.Transform.Position = new Vector3(0, 1.6f, 0);
        var zidu = scene.CreateObject("Zidu");
        zidu.Transform.Position = new Vector3(0, 1.6f, 8);
        var body = zidu.AddComponent<RigidBody>();
        zidu.AddComponent<SphereCollider>().Radius = 0.1f;
        var back = zidu.AddComponent<moveToPostion>();
        back.target = user;
        back.rb = body;
        back.stop_distance = 1f;
        back.return_distance = 4f;
        var look = zidu.AddComponent<LookAtPlayer>();
        look.target = user.Transform;
        // The user moves before the first step, to about 8.6 m from Zidu, well past
        // return_distance. Standing lower than Zidu, they would also make it tilt if it turned
        // about more than the vertical.
        user.Transform.Position = new Vector3(3, 0.5f, 0);

        // Turning kinematic is the sign that Zidu has parked; 300 steps allow it 6 s.
        for (int i = 0; i < 300 && !body.IsKinematic; i++)
            scene.Step(0.02f);
        Assert.True(body.IsKinematic);
        Assert.False(back.return_to_player);
        float d = Vector3.Distance(user.Transform.Position, zidu.Transform.Position);
        // Zidu stops once it is within stop_distance, 1 m, and the lower bound leaves room for the
        // distance covered in the last steps.
        Assert.InRange(d, 0.8f, 1.01f);
        var toUser = Vector3.Normalize(user.Transform.Position - zidu.Transform.Position);
        var forward = zidu.Transform.Forward;
        Assert.Equal(0f, forward.Y, 3);
        // Height is taken out of the direction before comparing; a dot product of 0.999 allows an
        // error of about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toUser.X, 0, toUser.Z)), forward) > 0.999f);
    }
}
