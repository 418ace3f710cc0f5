/*
 * Pins down how the VR UI system turns a controller ray and trigger into pointer events on canvas
 * controls, and how it finds or creates its event system and caster camera. Most tests build a
 * rig, place a control, aim the right hand, set the trigger and step frames, then read the
 * system's state or the events a Recorder or listener has logged. Input and aim take effect during
 * Step, so several tests change both before a single step to make them fall in the same frame.
 * Others look at waking order, since the system is created the first time it is asked for.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using Arvo.Platform.XR;

namespace Arvo.Tests.UI;

public class VRUISystemTests
{
    /// <summary>
    /// Logs the events it receives in order, so tests can check sequence and repetition as well as
    /// presence. Pointer enter and pointer down are not among them; tests that need those listen
    /// through PointerEvents.
    /// </summary>
    private sealed class Recorder : Component, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log = new();
        public void OnPointerUp(PointerEventData d) => Log.Add("up");
        public void OnPointerClick(PointerEventData d) => Log.Add("click");
        public void OnBeginDrag(PointerEventData d) => Log.Add("begin drag");
        public void OnDrag(PointerEventData d) => Log.Add("drag");
        public void OnEndDrag(PointerEventData d) => Log.Add("end drag");
        public void OnScroll(PointerEventData d) => Log.Add($"scroll {d.ScrollDelta.Y}");
    }

    [Fact]
    public void Without_an_event_system_the_instance_makes_one_with_a_disabled_narrow_caster()
    {
        var rig = TestRig.ForUI(RigParts.Canvas);

        // The rig was built with a canvas only, so this first read is what makes the system, its
        // event system and its caster.
        var system = rig.UISystem;

        Assert.Same(system, VRUISystem.Instance);
        Assert.Equal("EventSystem", system.Name);
        Assert.NotNull(system.GetComponent<EventSystem>());
        var caster = system.cameraCaster!;
        Assert.Equal("CameraCaster", caster.Name);
        Assert.Equal(5f, caster.FieldOfView);
        Assert.Equal(0.01f, caster.NearClip);
        Assert.Equal(CameraTargetEye.None, caster.TargetEye);
        Assert.Equal(CameraClearFlags.Nothing, caster.ClearFlags);
        // The caster is there to give rays a camera to start from, so it can stay disabled and
        // draw nothing.
        Assert.False(caster.Enabled);
        Assert.Same(caster, rig.Canvas.WorldCamera);
        // The event position stays at the caster's centre pixel, so the ray follows the way the
        // caster faces and aiming means turning its parent.
        Assert.Equal(new Vector2(caster.PixelWidth / 2, caster.PixelHeight / 2), system.EventData!.Position);
        Assert.Equal([ControllerBinding.RightTrigger], system.ControllerInput);
    }

    [Fact]
    public void An_existing_event_system_gets_the_new_system()
    {
        var scene = new Scene();
        var events = scene.CreateObject("Events").AddComponent<EventSystem>();
        // Reading Instance adds the system to the object that already holds an EventSystem, which
        // leaves the scene with just one.
        Assert.Same(events.SceneObject, VRUISystem.Instance.SceneObject);
        Assert.Single(scene.FindAll<EventSystem>());
    }

    [Fact]
    public void A_pointer_that_wakes_before_the_scenes_system_uses_that_system()
    {
        var scene = new Scene();
        var pointerObject = scene.CreateObject("Pointer");
        pointerObject.SetActive(false);
        var pointer = pointerObject.AddComponent<UIPointer>();
        var events = scene.CreateObject("Events");
        events.SetActive(false);
        events.AddComponent<EventSystem>();
        var configured = events.AddComponent<VRUISystem>();
        // Has to be set before the object wakes, because the caster gets its physics raycaster
        // when the system starts up.
        configured.AddPhysicsRaycaster = true;

        // The order matters: the pointer wakes while the scene's own system is still inactive. It
        // must find that one, or a second system without these settings would appear.
        pointerObject.SetActive(true);
        events.SetActive(true);

        Assert.Same(configured, VRUISystem.Instance);
        Assert.Single(scene.FindAll<VRUISystem>());
        // Though the pointer came first, it is registered as the right hand and the caster hangs
        // from it.
        Assert.Same(pointer.Transform, configured.RightPointerTransform);
        Assert.Same(pointer.Transform, configured.cameraCaster!.Transform.Parent);
        Assert.NotNull(configured.cameraCaster.GetComponent<PhysicsRaycaster>());
        Assert.NotNull(configured.EventData);
    }

    [Fact]
    public void Pressing_and_releasing_on_the_same_button_clicks_it()
    {
        var rig = TestRig.ForUI();
        var button = rig.Control<UiButton>("Button", Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.AimRight(Vector2.Zero);

        rig.Step();
        rig.SetTrigger(ControllerHand.Right, 1f);
        // Holding for several frames must not click; the click belongs to the release.
        rig.Step(3);
        Assert.Equal(0, clicks);
        Assert.Same(button.SceneObject, rig.UISystem.PressingObject);
        rig.SetTrigger(ControllerHand.Right, 0f);
        // Three frames are run after the release to show that the click is not repeated on later
        // ones.
        rig.Step(3);

        Assert.Equal(1, clicks);
        Assert.Null(rig.UISystem.PressingObject);
    }

    [Fact]
    public void Between_presses_the_record_keeps_what_the_pointer_is_over_but_forgets_the_press()
    {
        var rig = TestRig.ForUI();
        var button = rig.Control<UiButton>("Button", Vector2.Zero);
        rig.AimRight(Vector2.Zero);
        rig.SetTrigger(ControllerHand.Right, 1f);
        rig.Step();
        rig.SetTrigger(ControllerHand.Right, 0f);
        rig.Step();

        var data = rig.UISystem.EventData!;
        // The hand still aims at the button, so the current hit remains, while the fields that
        // describe the press are emptied by the release.
        Assert.Same(button.SceneObject, data.PointerCurrentRaycast.Object);
        Assert.False(data.PointerPressRaycast.IsValid);
        Assert.Null(data.PointerPress);
        Assert.Null(data.PointerDrag);
    }

    [Fact]
    public void A_press_moved_to_a_second_button_while_held_clicks_the_second()
    {
        var rig = TestRig.ForUI();
        var first = rig.Control<UiButton>("First", new Vector2(-250, 0));
        var second = rig.Control<UiButton>("Second", new Vector2(250, 0));
        var clicked = new List<string>();
        first.onClick.AddListener(() => clicked.Add("First"));
        second.onClick.AddListener(() => clicked.Add("Second"));

        rig.AimRight(new Vector2(-250, 0));
        rig.SetTrigger(ControllerHand.Right, 1f);
        rig.Step();
        Assert.Same(first.SceneObject, rig.UISystem.InitialPressObject);
        rig.AimRight(new Vector2(250, 0));
        rig.Step();
        // The held press follows the ray: PressingObject moves on to the second button, and the
        // release clicks whatever it holds. InitialPressObject keeps the first button, even after
        // the release.
        Assert.Same(second.SceneObject, rig.UISystem.PressingObject);
        rig.SetTrigger(ControllerHand.Right, 0f);
        rig.Step();

        Assert.Equal(["Second"], clicked);
        Assert.Same(first.SceneObject, rig.UISystem.InitialPressObject);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_that_slides_off_a_control_sends_it_pointer_up(bool ontoAnotherControl)
    {
        var rig = TestRig.ForUI();
        var first = rig.Control<Recorder>("First", new Vector2(-250, 0));
        var second = rig.Control<Recorder>("Second", new Vector2(250, 0));
        rig.AimRight(new Vector2(-250, 0));
        rig.SetTrigger(ControllerHand.Right, 1f);
        rig.Step();
        // Drops what the press itself logged, so that the "up" found below must come from sliding
        // off.
        first.Log.Clear();

        if (ontoAnotherControl)
            rig.AimRight(new Vector2(250, 0));
        else
            rig.AimRightAtNothing();
        rig.Step();
        Assert.Contains("up", first.Log);
        // The trigger is still held when the ray arrives, so a second control starts a drag in
        // that same frame; when the ray points at nothing, it hears no such event.
        Assert.Equal(ontoAnotherControl, second.Log.Contains("begin drag"));

        first.Log.Clear();
        rig.SetTrigger(ControllerHand.Right, 0f);
        rig.Step();
        // The first control had its "up" when the ray left it, so the release must neither send
        // another nor click it.
        Assert.DoesNotContain("up", first.Log);
        Assert.DoesNotContain("click", first.Log);
    }

    [Fact]
    public void Releasing_over_nothing_clicks_nothing_but_still_sends_up_and_end_drag()
    {
        var rig = TestRig.ForUI();
        var recorder = rig.Control<Recorder>("Target", Vector2.Zero);
        rig.AimRight(Vector2.Zero);
        rig.SetTrigger(ControllerHand.Right, 1f);
        rig.Step(2);

        recorder.Log.Clear();
        rig.AimRightAtNothing();
        // The aim and the trigger change before the same step, so the system still holds the
        // target when the release comes. That is why it gets a last "drag", then "up" and "end
        // drag", but no "click".
        rig.SetTrigger(ControllerHand.Right, 0f);
        rig.Step();
        Assert.Equal(["drag", "up", "end drag"], recorder.Log);
        Assert.Null(rig.UISystem.ReleasingObject);

        recorder.Log.Clear();
        // Further idle frames must add nothing, which shows that the release let go of the target.
        rig.Step(3);
        Assert.Empty(recorder.Log);
    }

    [Fact]
    public void A_held_press_moved_off_every_control_lets_go_of_them()
    {
        var rig = TestRig.ForUI();
        var recorder = rig.Control<Recorder>("Target", Vector2.Zero);
        rig.AimRight(Vector2.Zero);
        rig.SetTrigger(ControllerHand.Right, 1f);
        rig.Step();
        rig.AimRightAtNothing();
        // Here a frame passes with the trigger held and the ray on nothing, unlike a release in
        // the same frame as the move. The press and the drag are dropped in that frame, so the
        // later release has no one to notify.
        rig.Step();
        Assert.Null(rig.UISystem.PressingObject);
        Assert.Null(rig.UISystem.DraggingObject);

        recorder.Log.Clear();
        rig.SetTrigger(ControllerHand.Right, 0f);
        rig.Step();
        Assert.Empty(recorder.Log);
    }

    [Fact]
    public void A_held_press_sends_pointer_down_and_begin_drag_every_frame()
    {
        var rig = TestRig.ForUI();
        var events = rig.Control<PointerEvents>("Target", Vector2.Zero);
        // Both components sit on one object and each gets the events it handles: PointerEvents
        // counts the downs, the Recorder the drags.
        var recorder = events.SceneObject.AddComponent<Recorder>();
        int downs = 0;
        events.OnPointerDownEvent.AddListener(_ => downs++);
        rig.AimRight(Vector2.Zero);

        rig.SetTrigger(ControllerHand.Right, 1f);
        rig.Step(4);

        Assert.Equal(4, downs);
        Assert.Equal(4, recorder.Log.Count(e => e == "begin drag"));
        // The first held frame only begins the drag, so four frames give 4 - 1 = 3 "drag" events.
        Assert.Equal(3, recorder.Log.Count(e => e == "drag"));
    }

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1f, true)]
    public void The_ui_input_action_counts_as_pressed_only_at_exactly_one(float value, bool pressed)
    {
        var rig = TestRig.ForUI();
        // With the binding list empty, the input action alone can make InputReady true.
        rig.UISystem.ControllerInput.Clear();
        var action = new InputAction("UI Press", InputActionType.Value, "<XRController>{LeftHand}/{trigger}");
        rig.UISystem.UIInputAction = new InputActionReference { Action = action };
        rig.Xr.LeftController.Set(CommonUsages.Trigger, value);
        // A frame has to run for the new trigger value to reach the action.
        rig.Step();

        Assert.Equal(pressed, rig.UISystem.InputReady());
    }

    [Fact]
    public void Any_listed_binding_presses_and_an_inactive_caster_stops_everything()
    {
        var rig = TestRig.ForUI();
        // The A button is left alone and only the trigger is pulled, so one active binding in the
        // list is enough.
        rig.UISystem.ControllerInput = [ControllerBinding.AButton, ControllerBinding.RightTrigger];
        rig.SetTrigger(ControllerHand.Right, 1f);
        rig.Step();
        Assert.True(rig.UISystem.InputReady());

        // The trigger is still at 1 here, so the false from InputReady comes from the inactive
        // caster. No step is needed, as both methods look at the caster when called.
        rig.UISystem.cameraCaster!.SceneObject.SetActive(false);
        Assert.False(rig.UISystem.CameraCasterReady());
        Assert.False(rig.UISystem.InputReady());
    }

    [Fact]
    public void A_far_pointer_events_target_gets_exit_and_up_but_no_enter_down_or_click()
    {
        var rig = TestRig.ForUI();
        var events = rig.Control<PointerEvents>("Far", Vector2.Zero);
        // Shorter than the distance from the hand to the canvas, so the ray hits the target but
        // counts as too far.
        events.MaxDistance = 1.5f;
        var heard = TestRig.Listen(events);
        rig.AimRight(Vector2.Zero);

        rig.Step();
        rig.PressReleaseAndPointAway();

        // The first step would have logged "enter" and the press "down"; both are held back by
        // distance. The release still sends "up" and pointing away still sends "exit", so a target
        // that goes out of range can't be left stuck.
        Assert.Equal(["up", "exit"], heard);
        events.MaxDistance = 100f;
        rig.AimRight(Vector2.Zero);
        rig.Step();
        Assert.Equal("enter", heard[^1]);
    }

    [Fact]
    public void Scroll_is_sent_only_while_the_right_thumbstick_is_off_centre()
    {
        var rig = TestRig.ForUI();
        var recorder = rig.Control<Recorder>("List", Vector2.Zero);
        // The item lies over the list's centre, where the ray hits, and has no scroll handler of
        // its own, so the event has to climb to the parent that has one.
        var child = rig.Scene.CreateObject("Item", recorder.SceneObject);
        child.AddComponent<RectTransform>().SizeDelta = new Vector2(50, 50);
        child.AddComponent<Image>();
        rig.AimRight(Vector2.Zero);

        rig.Step(2);
        Assert.DoesNotContain(recorder.Log, e => e.StartsWith("scroll"));

        rig.RightStick(new Vector2(0f, 0.5f));
        rig.Step(2);
        // One event per frame with the stick's own Y value, so two frames at 0.5 give two equal
        // entries.
        Assert.Equal(["scroll 0.5", "scroll 0.5"], recorder.Log.Where(e => e.StartsWith("scroll")));

        rig.UISystem.RightThumbstickScroll = false;
        rig.Step();
        // The stick is still pushed, so an unchanged count of 2 shows that the switch alone stops
        // the scrolling.
        Assert.Equal(2, recorder.Log.Count(e => e.StartsWith("scroll")));
    }

    [Fact]
    public void Update_controller_hand_moves_the_caster_only_to_a_hand_with_a_pointer()
    {
        var rig = TestRig.ForUI();
        var caster = rig.UISystem.cameraCaster!.Transform;
        Assert.Same(rig.RightController, caster.Parent);

        rig.UISystem.UpdateControllerHand(ControllerHand.Left);
        Assert.Same(rig.LeftController, caster.Parent);
        Assert.Equal(rig.LeftController.Position, caster.Position);
        // The call moves the caster but leaves SelectedHand as it was.
        Assert.Equal(ControllerHand.Right, rig.UISystem.SelectedHand);

        rig.UISystem.UpdateControllerHand(ControllerHand.None);
        // Two calls that must not move the caster: None names no hand, and Right now has no
        // pointer transform. It therefore stays on the left controller.
        rig.UISystem.RightPointerTransform = null;
        rig.UISystem.UpdateControllerHand(ControllerHand.Right);
        Assert.Same(rig.LeftController, caster.Parent);
    }

    [Fact]
    public void Canvases_that_are_switched_off_when_the_system_wakes_get_the_caster_too()
    {
        var rig = TestRig.ForUI(RigParts.Canvas);
        // Must come before the first read of UISystem, since that read creates the system and
        // makes it look for canvases.
        rig.Canvas.SceneObject.SetActive(false);
        var caster = rig.UISystem.cameraCaster;
        Assert.Same(caster, rig.Canvas.WorldCamera);
    }

    [Fact]
    public void Canvases_made_later_need_a_vr_canvas_to_use_the_caster()
    {
        var rig = TestRig.ForUI();
        var late = rig.Scene.CreateObject("Late");
        var canvas = late.AddComponent<Canvas>();
        Assert.Null(canvas.WorldCamera);
        late.AddComponent<VRCanvas>();
        // VRCanvas gets a frame to run before the canvas is expected to have the caster.
        rig.Step();
        Assert.Same(rig.UISystem.cameraCaster, canvas.WorldCamera);
    }

    [Fact]
    public void A_canvas_group_shows_the_chosen_canvas_and_skips_missing_entries()
    {
        var scene = new Scene();
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B");
        var group = scene.CreateObject("Group").AddComponent<UICanvasGroup>();
        // The null keeps its place in the numbering, so b is number 2, and the loop over the
        // entries has to pass it without failing.
        group.CanvasObjects = [a, null, b];

        group.ActivateCanvas(2);
        Assert.Equal((false, true), (a.ActiveSelf, b.ActiveSelf));
        group.ActivateCanvas(0);
        Assert.Equal((true, false), (a.ActiveSelf, b.ActiveSelf));
    }
}
