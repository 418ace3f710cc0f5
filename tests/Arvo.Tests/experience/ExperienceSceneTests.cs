/*
 * Plays one complete visit as a single chain, in which each stage starts from the state the one
 * before it left, so the order of the steps matters. Visit loads the scene, replaces the headset
 * and controllers with simulated ones and keeps the wanted head and right-hand poses in fields.
 * LookTo and ReachFor only change those fields; Step sends them to the devices before each scene
 * step, so nothing moves until time passes. StepUntil waits for an outcome in scene time and fails
 * with a description of the stage that did not come about.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Graphs;
using Arvo.Platform.Physics;
using Arvo.Platform.UI;
using Arvo.Platform.Video;
using Arvo.Platform.XR;

namespace Arvo.Tests.Experience;

/// <summary>
/// The shipped experience scene played through headless, with the simulated headset and controllers set the way
/// a user's would be: the tutorial, the lobby with Zidu and the quiz, the portal, the video room.
/// </summary>
[Collection(Arvo.Tests.Platform.Video.VideoCollection.Name)]
public class ExperienceSceneTests
{
    private const float Frame = 1f / 60f;

    private sealed class Visit
    {
        public readonly Scene Scene = new("experience");
        public readonly SimulatedXR Xr;
        public readonly Transform Rig;
        public readonly TutorialWatcher Watcher;
        public readonly binder Binder;
        public readonly talkBehaviou_Binder Talk;
        public readonly theHalden_GameController Game;
        /// <summary>
        /// Both poses are relative to the rig, so a teleport takes the hand along, and a world
        /// point has to be converted by ReachFor again after the rig has moved.
        /// </summary>
        private Vector3 right = new(0.25f, 1.1f, 0.35f);
        private Quaternion head = Quaternion.Identity;

        public Visit()
        {
            SceneFile.Load(Scene, "experience");
            // The emulators are switched off before the first step, so they do not drive the
            // headset alongside the simulated devices. Inactive objects are searched too, as one
            // could be activated later in the visit.
            foreach (var emulator in Scene.FindAll<DesktopHeadsetEmulator>(includeInactive: true))
                emulator.Enabled = false;
            Xr = Scene.Devices.Simulate();
            Rig = Scene.FindFirst<ArvoPlayerController>()!.Transform;
            Watcher = Scene.FindFirst<TutorialWatcher>()!;
            Binder = Scene.FindFirst<binder>()!;
            Talk = Scene.FindFirst<talkBehaviou_Binder>()!;
            Game = Scene.FindFirst<theHalden_GameController>()!;
            // The first second brings up the opening tutorial step and the welcome subtitle, which
            // the test checks before doing anything.
            Step(1f);
        }

        /// <summary>
        /// Rooms, cards and the portal start or become inactive during the visit, so the search
        /// includes them. A missing name throws with that name instead of failing later on a null.
        /// </summary>
        public SceneObject Find(string name) => Scene.FindByName(name, includeInactive: true) ?? throw new InvalidOperationException($"no object named {name}");

        public string TutorialStep => Find("Tutorial Step").GetComponent<Text>()!.Content;

        public string Subtitle => Scene.FindFirst<SubtitleBoard>()!.Current;

        public void Step(float seconds)
        {
            // Time is rounded up to whole frames: Step(Frame) makes exactly one scene step.
            for (float t = 0; t < seconds; t += Frame)
            {
                Xr.Headset.MoveTo(new Vector3(0, TestRig.HeadHeight, 0), head, Frame);
                Xr.RightController.MoveTo(right, Quaternion.Identity, Frame);
                Scene.Step(Frame);
            }
        }

        /// <param name="realTime">let the wall clock pass too (the video decodes on its own thread)</param>
        public void StepUntil(Func<bool> done, float seconds, string what, bool realTime = false)
        {
            // The condition is tested before each slice of 0.1 s and once more after the loop, so
            // an outcome reached in the last slice still counts. With realTime, each slice also
            // sleeps for 100 ms, which keeps the wall clock from falling behind scene time.
            for (float t = 0; t < seconds && !done(); t += 0.1f)
            {
                Step(0.1f);
                if (realTime)
                    Thread.Sleep(100);
            }
            Assert.True(done(), what);
        }

        public void LookTo(float yaw) => head = MathX.FromEuler(0, yaw, 0);

        /// <summary>Moves the right hand (in tracking space) to where a world point is.</summary>
        public void ReachFor(Vector3 world) => right = RightHand.Transform.Parent!.Parent!.InverseTransformPoint(world);

        public void Grip(bool closed) => Xr.RightController.Set(CommonUsages.Grip, closed ? 1f : 0f);

        public Transform TrackingSpace => Scene.FindFirst<ArvoPlayerController>()!.TrackingSpace!;

        public Grabber RightHand => Scene.FindAll<Grabber>().First(g => g.HandSide == ControllerHand.Right);
    }

    [Arvo.Tests.Platform.Video.VideoFact]
    public void A_visit_runs_from_the_tutorial_through_the_lobby_and_the_portal_to_a_playing_video()
    {
        var visit = new Visit();
        Assert.StartsWith("<b>1. Look around.</b>", visit.TutorialStep);
        Assert.Equal("Welcome to Arvo. Look around.", visit.Subtitle);
        Assert.True(visit.Scene.Settings.Fog.Enabled);
        Assert.False(visit.Find("Video Room").ActiveSelf);

        visit.LookTo(50);
        visit.StepUntil(() => visit.TutorialStep.StartsWith("<b>2."), 2, "looking around moves the tutorial on");
        visit.LookTo(0);

        var cube = visit.Find("Tutorial Cube");
        visit.ReachFor(cube.Transform.Position);
        // The hand gets 0.2 s to arrive at the cube before it closes.
        visit.Step(0.2f);
        visit.Grip(true);
        visit.StepUntil(() => visit.TutorialStep.StartsWith("<b>3."), 2, "picking up the cube moves the tutorial on");
        // The hand lets go and moves away from the cube, to 0.4 m above the rig's position.
        visit.Grip(false);
        visit.ReachFor(visit.Rig.Position + new Vector3(0.25f, 0.4f, 0.35f));

        visit.Scene.FindFirst<PlayerTeleport>()!.TeleportPlayer(visit.Find("Teleport Pad").Transform.Position, Quaternion.Identity);
        visit.StepUntil(() => visit.TutorialStep.StartsWith("<b>4."), 2, "teleporting moves the tutorial on");

        // A short push of the stick to the right is enough to count as a turn; it is centred again
        // so that the player does not keep turning.
        visit.Xr.RightController.Set(CommonUsages.Primary2DAxis, new Vector2(1, 0));
        visit.Step(0.2f);
        visit.Xr.RightController.Set(CommonUsages.Primary2DAxis, Vector2.Zero);
        visit.StepUntil(() => visit.TutorialStep.StartsWith("<b>You are ready."), 2, "turning finishes the tutorial");

        var lobby = visit.Find("Lobby");
        visit.StepUntil(() => lobby.ActiveSelf, 8, "the tutorial's end carries the player to the lobby");
        Assert.True(Vector3.Distance(visit.Rig.Position, visit.Game.tr_pos_lobby!.Position) < 0.05f);
        var zidu = visit.Find("Zidu");
        Assert.True(zidu.ActiveInHierarchy);
        visit.StepUntil(() => visit.Subtitle.StartsWith("Zidu: Hi!"), 5, "Zidu says hello");

        visit.ReachFor(zidu.Transform.Position);
        visit.Step(0.2f);
        visit.Grip(true);
        visit.StepUntil(() => visit.Binder.bind_me, 2, "grabbing Zidu raises bind_me");
        visit.StepUntil(() => visit.Subtitle.StartsWith("Zidu: Whee!"), 2, "Zidu is happy to be held");
        // The centre of the shaking is read once. Zidu follows the hand, so reading its position
        // on each frame would add every offset to the last and let the hand drift away.
        var hold = zidu.Transform.Position;
        for (float t = 0; t < 2f && !visit.Talk._user_shakes_zidu; t += Frame)
        {
            // Three swings a second of 0.2 m either way reach about 3.8 m/s in the middle. The
            // hand takes a new place on each frame, and the loop stops as soon as the shake is
            // recognised.
            visit.ReachFor(hold + new Vector3(0.2f * MathF.Sin(t * MathF.Tau * 3), 0, 0));
            visit.Step(Frame);
        }
        Assert.True(visit.Talk._user_shakes_zidu);
        visit.StepUntil(() => visit.Subtitle.StartsWith("Zidu: Whoa"), 2, "Zidu complains about the shaking");
        // Opening the hand is all it takes: a release raises the throw flag without any throwing
        // movement.
        visit.Grip(false);
        visit.StepUntil(() => visit.Talk._user_throws_zidu, 2, "letting go of Zidu counts as a throw");
        visit.StepUntil(() => visit.Subtitle.StartsWith("Zidu: Hey!"), 4, "Zidu complains about the throw");

        var cards = visit.Find("Quiz Cards");
        visit.StepUntil(() => cards.ActiveSelf, 15, "the quiz cards come up");
        // The click event is raised directly, without a pointer. The answer is counted from 1, so
        // this button stores 2 and raises card02_wins.
        visit.Find("2. Desert Dunes Button").GetComponent<UiButton>()!.onClick.Invoke();
        Assert.Equal(2, visit.Binder.quiz_selection);
        Assert.True(visit.Binder.card02_wins);
        var portal = visit.Find("Portal");
        visit.StepUntil(() => portal.ActiveSelf, 3, "the answer opens the portal");

        // The target lies 1 m below the trigger's position, so that the player's body, which rises
        // from that point, stands inside the volume.
        visit.Scene.FindFirst<PlayerTeleport>()!.TeleportPlayer(visit.Find("Portal Trigger").Transform.Position - new Vector3(0, 1, 0), Quaternion.Identity);
        visit.StepUntil(() => visit.Binder.Player_entered_portal, 2, "walking into the portal raises its flag");
        var room = visit.Find("Video Room");
        visit.StepUntil(() => room.ActiveSelf, 4, "the portal carries the player to the video room");
        Assert.False(lobby.ActiveSelf);
        Assert.False(visit.Scene.Settings.Fog.Enabled);
        Assert.True(Vector3.Distance(visit.Rig.Position, visit.Game.tr_pos_video_player!.Position) < 0.05f);

        visit.Find("Aurora Night Button").GetComponent<UiButton>()!.onClick.Invoke();
        var title = visit.Find("Title").GetComponent<Text>()!;
        Assert.Equal("Aurora Night", title.Content);
        Assert.True(visit.Find("Info Aurora Night").ActiveSelf);
        var player = visit.Scene.FindFirst<VideoPlayer>()!;
        // A Version above 0 shows that a picture has been decoded, not merely that the file is
        // open. Choosing a video must get this far without starting it, as the next check
        // confirms.
        visit.StepUntil(() => player.IsOpen && player.Frame is { Version: > 0 }, 10, "the chosen video opens and shows its first picture: " + player.LastError, realTime: true);
        Assert.False(player.IsPlaying);
        Assert.Equal("Ready: press Play", visit.Find("Status").GetComponent<Text>()!.Content);
        visit.Find("Play Button").GetComponent<UiButton>()!.onClick.Invoke();
        int shown = player.Frame!.Version;
        // Sixty frames with a sleep of 16 ms each let about a second pass on both clocks, enough
        // for the decoder's thread to deliver more than five new pictures.
        for (int i = 0; i < 60; i++)
        {
            visit.Step(Frame);
            Thread.Sleep(16);
        }
        Assert.True(player.IsPlaying);
        Assert.True(player.Frame.Version > shown + 5, "the video's pictures move on the sphere");
        // The sphere's material must hold the player's own texture object, not a copy, for new
        // pictures to appear on it.
        Assert.Same(player.Frame, visit.Find("Video Sphere").GetComponent<Arvo.Platform.Render.MeshRenderer>()!.Material!.MainTexture);
        // Only errors fail the visit; entries of other levels are let through.
        Assert.DoesNotContain(visit.Scene.LogBook.Entries, e => e.Level == LogLevel.Error);
    }
}
