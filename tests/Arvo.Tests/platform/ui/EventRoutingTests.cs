/*
 * Checks how pointer events travel through a hierarchy of UI objects, in a scene from UiFixture
 * where the camera's centre pixel acts as the pointer. Each test puts Recorder components on
 * chosen objects, all writing to one shared list, then turns the camera and steps the scene so
 * that the input module raycasts and dispatches. The list is compared whole, so order and the
 * absence of extra events are checked too.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

public class EventRoutingTests
{
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerEnter(PointerEventData d) => Log.Add($"enter {Name}");
        public void OnPointerExit(PointerEventData d) => Log.Add($"exit {Name}");
        public void OnPointerDown(PointerEventData d) => Log.Add($"down {Name}");
        public void OnPointerUp(PointerEventData d) => Log.Add($"up {Name}");
        public void OnPointerClick(PointerEventData d) => Log.Add($"click {Name}");
    }

    private static Recorder Record(Component on, List<string> log)
    {
        var r = on.SceneObject.AddComponent<Recorder>();
        // Log is null until this line, so a recorder needs its list before the next scene step can
        // send it an event.
        r.Log = log;
        return r;
    }

    [Fact]
    public void Enter_and_exit_go_up_the_hierarchy_and_a_parent_hears_one_enter_while_the_pointer_moves_among_its_children()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var canvas = ui.Canvas("Canvas", 2f);
        var panel = UiFixture.Image(canvas, "Panel", Vector2.Zero, new Vector2(600, 200));
        var left = UiFixture.Image(panel, "Left", new Vector2(-150, 0), new Vector2(100, 100));
        var right = UiFixture.Image(panel, "Right", new Vector2(150, 0), new Vector2(100, 100));
        Record(canvas, log);
        Record(panel, log);
        Record(left, log);
        Record(right, log);

        ui.Aim(canvas, new Vector2(-150, 0));
        ui.Step();
        Assert.Equal(["enter Left", "enter Panel", "enter Canvas"], log);

        log.Clear();
        ui.Aim(canvas, new Vector2(150, 0));
        ui.Step();
        // Panel and Canvas are ancestors of both children, so the pointer never left them and they
        // log nothing.
        Assert.Equal(["exit Left", "enter Right"], log);

        log.Clear();
        // Left covers x -200 to -100 and Right 100 to 200, so the centre hits only Panel.
        ui.Aim(canvas, new Vector2(0, 0));
        ui.Step();
        Assert.Equal(["exit Right"], log);

        log.Clear();
        // The camera now looks away from the canvas; with no hit, the rest of the hovered chain
        // unwinds from the inside out.
        ui.Aim(new Vector3(0, 0, -1));
        ui.Step();
        Assert.Equal(["exit Panel", "exit Canvas"], log);
        Assert.Empty(ui.Module.Data.Hovered);
        Assert.Null(ui.Module.Data.PointerEnter);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_up_the_hierarchy_and_not_to_disabled_handlers()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var canvas = ui.Canvas("Canvas", 2f);
        var button = UiFixture.Image(canvas, "Button", Vector2.Zero, new Vector2(200, 100));
        var label = UiFixture.Image(button, "Label", Vector2.Zero, new Vector2(100, 50));
        Record(button, log);
        // Label is still the graphic that is hit; only its handler is off, so the search for one
        // moves on to Button.
        Record(label, log).Enabled = false;

        ui.Step();
        ui.Module.Pressed = true;
        ui.Step();
        ui.Module.Pressed = false;
        ui.Step();

        Assert.Equal(["enter Button", "down Button", "up Button", "click Button"], log);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_handlers_still_run()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var canvas = ui.Canvas("Canvas", 2f);
        var image = UiFixture.Image(canvas, "Image", Vector2.Zero, new Vector2(200, 100));
        var first = Record(image, log);
        // A null list makes this recorder throw on its first event, while the second one on the
        // same object must still log.
        first.Log = null!;
        Record(image, log);

        ui.Step();

        Assert.Equal(["enter Image"], log);
        Assert.Contains(ui.Scene.LogBook.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("IPointerEnterHandler"));
    }
}
