/*
 * Plays the loaded grab scene with mouse and keyboard input only, which the emulator turns into
 * headset and hand movement. The constructor loads the scene, finds the emulator and the main
 * camera, and lets the rig settle before a test begins. ReachFor is the usual first step: it aims
 * the mouse at a world point and sets the hand's depth along that ray. Tests then set keys or
 * buttons, step frames and read grabs, teleport aim or panel state, since input takes effect only
 * as frames run.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using Arvo.Platform.XR;

namespace Arvo.Tests.Grab;

/// <summary>The grab scene with its player rig, driven through the desktop headset emulator as the window drives it.</summary>
public class GrabScenePlayTests
{
    private readonly Scene scene = new("grab play");
    private readonly DesktopHeadsetEmulator emulator;
    private readonly Camera eye;

    public GrabScenePlayTests()
    {
        SceneFile.Load(scene, "grab");
        emulator = scene.FindFirst<DesktopHeadsetEmulator>()!;
        emulator.ActiveHandOffset = Vector2.Zero; // the hand exactly where the tests reach
        eye = scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        Step(30); // the rig sizes its body to the head and settles on the floor
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            scene.Step(0.02f);
    }

    /// <summary>
    /// A missing object fails here with a null reference, but a missing component comes back as
    /// null despite the return type.
    /// </summary>
    private T Find<T>(string name) where T : Component => scene.FindByName(name)!.GetComponent<T>()!;

    /// <summary>Moves the mouse over a world point and the active hand along the mouse ray onto it.</summary>
    private void ReachFor(Vector3 world, float? depth = null)
    {
        // Screen points count Y up from the bottom and the mouse counts it down from the top,
        // hence the flip: in a view 600 high, 200 becomes 400. Without a given depth the hand goes
        // the full distance from the eye to the point.
        var screen = eye.WorldToScreenPoint(world);
        scene.Input.Mouse.Position = new Vector2(screen.X, eye.PixelHeight - screen.Y);
        emulator.HandDepth = depth ?? Vector3.Distance(eye.Transform.Position, world);
        Step(2);
    }

    [Fact]
    public void The_rig_stands_on_the_floor_with_the_view_at_head_height()
    {
        // Any log entry above or below Info level, from loading or settling, fails the test.
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level != LogLevel.Info);
        Assert.True(scene.FindFirst<ArvoPlayerController>()!.IsGrounded());
        var body = scene.FindFirst<CharacterController>()!;
        // The lowest point of the body: its centre less half the height, and less the skin that
        // surrounds the capsule.
        float feet = body.Transform.Position.Y + body.Center.Y - body.Height / 2f - body.SkinWidth;
        Assert.InRange(feet, -0.01f, 0.01f);
        Assert.InRange(eye.Transform.Position.Y, 1.5f, 1.7f);
    }

    [Fact]
    public void The_emulated_right_hand_grips_the_nearer_of_two_objects_in_reach()
    {
        var cube = Find<Grabbable>("Velocity Cube");
        var mug = Find<Grabbable>("Mug");
        var right = Find<Grabber>("RightGrabber");
        // A point 30 percent of the way from cube to mug, so the cube is nearer, at 0.3 of the gap
        // against 0.7.
        ReachFor(Vector3.Lerp(cube.Transform.Position, mug.Transform.Position, 0.3f));
        // Both must be candidates first, or holding the cube would say nothing about the choice
        // between them.
        Assert.True(right.GrabsInTrigger!.ValidGrabbables.ContainsValue(cube));
        Assert.True(right.GrabsInTrigger.ValidGrabbables.ContainsValue(mug));

        scene.Input.Keyboard.SetKey(Key.G, true);
        Step(2);

        Assert.Same(cube, right.HeldGrabbable);
        Assert.False(mug.BeingHeld);
    }

    [Fact]
    public void Frames_while_the_right_hand_holds_an_object_allocate_nothing()
    {
        var cube = Find<Grabbable>("Velocity Cube");
        ReachFor(cube.Transform.Position);
        scene.Input.Keyboard.SetKey(Key.G, true);
        Step(10);
        Assert.True(cube.BeingHeld);
        // These frames run before measuring, so allocations made while taking the cube stay out of
        // the measured twenty.
        Step(10);

        Assert.Equal(0, SteadyState.AllocatedBytes(() => Step(20)));
    }

    [Theory]
    [InlineData(-90f, "Teleport Floor", true)]
    [InlineData(-37f, "Invalid Teleport Area", false)]
    public void The_teleport_aimed_left_of_the_table_lands_on_the_floor_and_not_on_the_invalid_area(float yaw, string landsOn, bool valid)
    {
        // Turn the view, then push the walk key to aim.
        var mouse = scene.Input.Mouse;
        mouse.SetButton(MouseButton.Right, true);
        // Turns the wanted angle into mouse travel: at 0.5 degrees per pixel, -90 degrees would be
        // -180 pixels. The delta is set for one frame and then cleared, so the view turns once.
        mouse.Delta = new Vector2(yaw / emulator.LookDegreesPerPixel, 0f);
        Step();
        mouse.SetButton(MouseButton.Right, false);
        mouse.Delta = Vector2.Zero;
        scene.Input.Keyboard.SetKey(Key.W, true);
        Step(5);

        var teleport = scene.FindFirst<PlayerTeleport>()!;
        Assert.True(teleport.AimingTeleport);
        Assert.Equal(valid, teleport.ValidTeleportTarget);
        var landing = teleport.ArcPoints[^1];
        // Starts 0.1 above the end of the arc and looks down, so the ray meets the surface from
        // above instead of starting on it.
        Assert.True(scene.Physics.Raycast(landing + Vector3.UnitY * 0.1f, -Vector3.UnitY, out var hit, 0.5f));
        Assert.Equal(landsOn, hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void The_right_hand_pointer_highlights_a_panel_button_and_a_trigger_press_clicks_it()
    {
        var play = Find<UiButton>("Play Button");
        var slider = Find<UiSlider>("Volume Slider");
        // The depth of 0.45 fixes how far along the eye's ray the hand stops, in place of the full
        // distance to the button.
        ReachFor(play.Transform.Position, depth: 0.45f);

        Assert.Equal(SelectionState.Highlighted, play.State);
        Assert.True(scene.FindFirst<UIPointer>()!.CursorInstance!.ActiveSelf);

        scene.Input.Mouse.SetButton(MouseButton.Left, true);
        Step();
        // Press and release each get their own frame, so the panel sees both states.
        scene.Input.Mouse.SetButton(MouseButton.Left, false);
        Step();
        // The click is judged by its effect, the volume slider standing at 1.
        Assert.Equal(1f, slider.Value);
    }
}
