/*
 * Checks that static rig events can be subscribed to and unsubscribed from independently of any
 * scene. TurningScene builds a small scene that can turn, and SnapTurn makes it active and flicks
 * the right stick, so one call should raise each rotation event once. Listeners belong to the
 * thread and outlive a scene, which is why the tests remove theirs and why the sceneless case runs
 * on a thread of its own.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

/// <summary>
/// The rig's class-wide events keep listeners per thread: they may be added before any scene exists and removed
/// whichever scene is active.
/// </summary>
public class ClassWideSubscriptionTests
{
    private const float Frame = 1f / 60f;

    private static (Scene Scene, SimulatedXR Xr) TurningScene()
    {
        var scene = new Scene("turning");
        var xr = scene.Devices.Simulate();
        scene.CreateObject("InputBridge").AddComponent<InputBridge>();
        scene.CreateObject("Rig").AddComponent<PlayerRotation>();
        // One frame with the stick at rest, so both components are running before any input
        // arrives.
        scene.Step(Frame);
        return (scene, xr);
    }

    /// <summary>
    /// The stick goes back to the centre for a frame, so the next call is a fresh push and not the
    /// same one still held.
    /// </summary>
    private static void SnapTurn((Scene Scene, SimulatedXR Xr) rig)
    {
        rig.Scene.MakeActive();
        rig.Xr.RightController.Set(CommonUsages.Primary2DAxis, new Vector2(1f, 0f));
        rig.Scene.Step(Frame);
        rig.Xr.RightController.Set(CommonUsages.Primary2DAxis, Vector2.Zero);
        rig.Scene.Step(Frame);
    }

    [Fact]
    public void A_listener_added_before_the_scene_exists_hears_the_turn()
    {
        int before = 0, after = 0;
        // Kept in variables because removal needs an equal delegate; writing the same lambda again
        // would not match.
        PlayerRotation.OnBeforeRotateAction onBefore = () => before++;
        PlayerRotation.OnAfterRotateAction onAfter = () => after++;
        PlayerRotation.OnBeforeRotate += onBefore;
        PlayerRotation.OnAfterRotate += onAfter;
        try
        {
            SnapTurn(TurningScene());
            Assert.Equal((1, 1), (before, after));

            // Between scenes too: the next scene on this thread is heard as well.
            SnapTurn(TurningScene());
            Assert.Equal((2, 2), (before, after));
        }
        finally
        {
            PlayerRotation.OnBeforeRotate -= onBefore;
            PlayerRotation.OnAfterRotate -= onAfter;
        }
    }

    [Fact]
    public void A_removal_made_while_another_scene_is_active_takes_the_listener_out()
    {
        var first = TurningScene();
        int turns = 0;
        PlayerRotation.OnBeforeRotateAction listener = () => turns++;
        PlayerRotation.OnBeforeRotate += listener;
        SnapTurn(first);
        Assert.Equal(1, turns);

        var second = TurningScene(); // now the active one
        PlayerRotation.OnBeforeRotate -= listener;
        // Both scenes turn after the removal. Had it affected only the active scene, the turn in
        // the first would raise the count to 2.
        SnapTurn(first);
        SnapTurn(second);
        Assert.Equal(1, turns);
    }

    [Fact]
    public void Every_class_wide_event_takes_listeners_with_no_scene_on_the_thread()
    {
        Exception? failure = null;
        bool sceneless = false;
        // A new thread has no active scene, whatever earlier tests left on this one.
        var fresh = new Thread(() =>
        {
            // An exception escaping a thread would bring down the test process, so it is carried
            // out and asserted after Join.
            try
            {
                sceneless = Scene.Active == null;
                InputBridge.OnInputsUpdated += () => { };
                // Removing a listener that was never added must also pass quietly.
                InputBridge.OnControllerFound -= () => { };
                SmoothLocomotion.OnBeforeMove += () => { };
                SmoothLocomotion.OnAfterMove -= () => { };
                PlayerTeleport.OnBeforeTeleportFade += () => { };
                PlayerTeleport.OnBeforeTeleport += () => { };
                PlayerTeleport.OnAfterTeleport -= () => { };
                PlayerRotation.OnAfterRotate += () => { };
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        fresh.Start();
        fresh.Join();
        Assert.True(sceneless);
        Assert.Null(failure);
    }
}
