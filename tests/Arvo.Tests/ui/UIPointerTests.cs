/*
 * Checks what a hand-held UI pointer draws and which events its targets hear. Pointer sets up the
 * component on a controller, the test rig aims that controller, and a step lets the UI system
 * raycast and the pointer redraw its line and cursor. The tests cover canvas controls, physics
 * objects and empty space. Physics objects take part only when the raycaster is switched on and
 * their layer is in the event mask.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo.Tests.UI;

public class UIPointerTests
{
    /// <summary>
    /// The object is switched off while the pointer is added and configured, so that the pointer
    /// first becomes enabled with its side and cursor already set. Enabling is also what takes the
    /// caster to its hand, so the order in which a test calls this for two hands matters.
    /// </summary>
    private static UIPointer Pointer(TestRig rig, Transform on, ControllerHand side, bool withCursor = true)
    {
        on.SceneObject.SetActive(false);
        on.SceneObject.AddComponent<LineRenderer>();
        var pointer = on.SceneObject.AddComponent<UIPointer>();
        pointer.ControllerSide = side;
        if (withCursor)
        {
            // The template stays inactive; tests look at the pointer's CursorInstance instead.
            var template = rig.Scene.CreateObject("Cursor");
            template.SetActive(false);
            pointer.cursor = template;
        }
        on.SceneObject.SetActive(true);
        return pointer;
    }

    private static BoxCollider Box(TestRig rig, string name, Vector3 position, int layer = 0)
    {
        var o = rig.Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f);
        return box;
    }

    /// <summary>
    /// The ends are in the controller's local space, where Z is the distance along the ray. The
    /// assertion guards that reading, since world positions would make the callers' numbers
    /// meaningless.
    /// </summary>
    private static (Vector3 From, Vector3 To) Line(UIPointer pointer)
    {
        var line = pointer.lineRenderer!;
        Assert.False(line.UseWorldSpace);
        return (line.GetPosition(0), line.GetPosition(1));
    }

    [Fact]
    public void Pointing_at_nothing_hides_line_and_cursor_by_default()
    {
        var rig = TestRig.ForUI();
        var pointer = Pointer(rig, rig.RightController, ControllerHand.Right);
        rig.AimRightAtNothing();
        rig.Step();

        Assert.False(pointer.lineRenderer!.Enabled);
        Assert.False(pointer.CursorInstance!.ActiveSelf);
    }

    [Fact]
    public void With_hiding_off_pointing_at_nothing_shows_a_fixed_line_of_0_4_m()
    {
        var rig = TestRig.ForUI();
        var pointer = Pointer(rig, rig.RightController, ControllerHand.Right);
        pointer.HidePointerIfNoObjectsFound = false;
        rig.AimRightAtNothing();
        rig.Step();

        Assert.True(pointer.lineRenderer!.Enabled);
        // With nothing hit there is no distance to scale, so the line gets a set length of 0.4 m.
        Assert.Equal((Vector3.Zero, new Vector3(0f, 0f, 0.4f)), Line(pointer));
        Assert.False(pointer.CursorInstance!.ActiveSelf);
    }

    [Fact]
    public void Pointing_at_a_control_draws_the_line_and_puts_the_scaled_cursor_on_it_while_the_trigger_is_up()
    {
        var rig = TestRig.ForUI();
        rig.Control<UiButton>("Button", Vector2.Zero);
        var eye = rig.Scene.CreateObject("Head");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        // The head is 10 m from the control at z = 2; the cursor scale of 6 checked below belongs
        // to that distance.
        eye.Transform.Position = new Vector3(0f, 0f, -8f);
        var pointer = Pointer(rig, rig.RightController, ControllerHand.Right);
        rig.AimRight(Vector2.Zero);
        rig.Step(2);

        float d = Vector3.Distance(rig.RightController.Position, new Vector3(0, 0, 2));
        var cursor = pointer.CursorInstance!.Transform;
        Assert.True(pointer.lineRenderer!.Enabled);
        // The line stops at 80 percent of the way to the control, while the cursor goes all the
        // way.
        Assert.Equal(d * 0.8f, Line(pointer).To.Z, 4);
        Assert.True(cursor.SceneObject.ActiveSelf);
        Assert.Same(rig.RightController, cursor.Parent);
        // The cursor hangs under the controller, 0.1 mm short of the surface.
        Assert.Equal(new Vector3(0, 0, d - 0.0001f), cursor.LocalPosition);
        Assert.Equal(-1f, cursor.Forward.Z, 4);
        Assert.Equal(6f, cursor.LocalScale.X, 3);
    }

    [Fact]
    public void Enabling_the_left_pointer_after_the_right_moves_the_caster_and_all_pointing_to_the_left_hand()
    {
        var rig = TestRig.ForUI(RigParts.Canvas);
        Pointer(rig, rig.RightController, ControllerHand.Right);
        var caster = rig.UISystem.cameraCaster!.Transform;
        Assert.Same(rig.RightController, caster.Parent);

        // Enabling the second pointer takes the caster over, yet both hands stay registered with
        // the UI system.
        Pointer(rig, rig.LeftController, ControllerHand.Left);

        Assert.Same(rig.LeftController, caster.Parent);
        Assert.Same(rig.LeftController, rig.UISystem.LeftPointerTransform);
        Assert.Same(rig.RightController, rig.UISystem.RightPointerTransform);
        var button = rig.Control<UiButton>("Button", new Vector2(-200, 0));
        // Only the left hand points at the button and the right is aimed away, so the entered
        // object shows which hand is doing the pointing.
        rig.Aim(rig.LeftController, rig.Canvas.Transform.TransformPoint(new Vector3(-200, 0, 0)));
        rig.AimRightAtNothing();
        rig.Step();
        Assert.Same(button.SceneObject, rig.UISystem.EventData!.PointerEnter);
    }

    [Fact]
    public void A_physics_target_beyond_its_max_distance_hears_only_exit_and_up_and_hides_the_cursor()
    {
        var rig = TestRig.ForUI(RigParts.Canvas).WithUISystem(s => { s.AddPhysicsRaycaster = true; s.PhysicsRaycasterEventMask = LayerMask.Of(8); });
        var pointer = Pointer(rig, rig.RightController, ControllerHand.Right);
        var box = Box(rig, "Target", new Vector3(0.2f, 0f, 1f), layer: 8);
        var events = box.SceneObject.AddComponent<PointerEvents>();
        // The box's near face is about 0.75 m away, beyond this limit. The raycast still finds the
        // box, so it is the limit that holds back the events and the cursor.
        events.MaxDistance = 0.5f;
        var heard = TestRig.Listen(events);
        rig.Aim(rig.RightController, box.Transform.Position);

        rig.Step();
        Assert.Same(box.SceneObject, rig.UISystem.EventData!.PointerCurrentRaycast.Object);
        Assert.Equal(0.74f, rig.UISystem.EventData.PointerCurrentRaycast.Distance, 3); // from the caster's near plane
        Assert.False(pointer.CursorInstance!.ActiveSelf);
        Assert.False(pointer.lineRenderer!.Enabled);
        rig.PressReleaseAndPointAway();

        // Enter and down are held back by distance, but up and exit still arrive, so a listener
        // can always let go.
        Assert.Equal(["up", "exit"], heard);

        // Only the limit changes. The list keeps its earlier entries, so the one new event must be
        // the enter.
        events.MaxDistance = 100f;
        rig.Aim(rig.RightController, box.Transform.Position);
        rig.Step();
        Assert.True(pointer.CursorInstance.ActiveSelf);
        Assert.Equal(["up", "exit", "enter"], heard);
    }

    [Fact]
    public void A_physics_hit_without_pointer_events_hides_a_pointer_with_a_cursor_but_a_cursorless_pointer_draws_to_it()
    {
        var rig = TestRig.ForUI(RigParts.Canvas).WithUISystem(s => { s.AddPhysicsRaycaster = true; s.PhysicsRaycasterEventMask = LayerMask.All; });
        var withCursor = Pointer(rig, rig.RightController, ControllerHand.Right);
        // A child of the right controller, so both pointers share one aim and the cursor is what
        // sets them apart.
        var plain = Pointer(rig, rig.Scene.CreateObject("Plain", rig.RightController.SceneObject).Transform, ControllerHand.None, withCursor: false);
        Box(rig, "Wall", new Vector3(0.2f, 0f, 1.25f));
        rig.AimRightAtNothing();
        rig.Aim(rig.RightController, new Vector3(0.2f, 0f, 1.25f));
        rig.Step();

        Assert.False(withCursor.lineRenderer!.Enabled);
        Assert.True(plain.lineRenderer!.Enabled);
        // The wall's near face is at 1.25 - 0.25 = 1 m, and the line covers 80 percent of that.
        Assert.Equal(0.8f, Line(plain).To.Z, 3);
    }

    [Fact]
    public void A_layer_outside_the_event_mask_is_not_hit()
    {
        var rig = TestRig.ForUI(RigParts.Canvas).WithUISystem(s => { s.AddPhysicsRaycaster = true; s.PhysicsRaycasterEventMask = LayerMask.Of(8); });
        // The box is straight in the aim but on layer 3, while the mask holds only layer 8, so the
        // layer alone must rule it out.
        Box(rig, "Other", new Vector3(0.2f, 0f, 1f), layer: 3);
        rig.Aim(rig.RightController, new Vector3(0.2f, 0f, 1f));
        rig.Step();
        Assert.Null(rig.UISystem.EventData!.PointerCurrentRaycast.Object);
    }
}
