/*
 * Checks buttons, toggles, sliders and scroll views, mostly through simulated pointer input. A
 * test aims the fixture's pointer at a canvas point, sets Pressed on its input module and steps;
 * controls react during the step, so each press, move or release needs a step of its own. The
 * whole-number slider and the scroll input tests call the control directly instead. Canvas points
 * are measured from the centre, with y upwards.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

public class ControlTests
{
    /// <summary>
    /// The button goes on the image's own object and gets no explicit target; the tests rely on it
    /// taking that image as its TargetGraphic.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, Vector2 position)
    {
        var image = UiFixture.Image(parent, name, position, new Vector2(200, 100));
        return image.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>
    /// Presses and releases in separate steps, as the click comes with the release. It does not
    /// aim, so the pointer stays where it was.
    /// </summary>
    private static void Click(UiFixture ui)
    {
        ui.Module.Pressed = true;
        ui.Step();
        ui.Module.Pressed = false;
        ui.Step();
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state_and_clicks_when_interactable()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        var button = Button(canvas.SceneObject, "Button", Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Points away from the canvas, so that the button starts without a pointer over it.
        ui.Aim(new Vector3(0, 0, -1));
        ui.Step();
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(button.NormalColor, button.TargetGraphic!.Tint);

        ui.Aim(canvas, Vector2.Zero);
        ui.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(button.HighlightedColor, button.TargetGraphic.Tint);

        ui.Module.Pressed = true;
        ui.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedColor, button.TargetGraphic.Tint);
        ui.Module.Pressed = false;
        ui.Step();
        Assert.Equal(1, clicks);

        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(ui);
        // The pointer is still over the button, so it is the group alone that blocks this click.
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, button.TargetGraphic.Tint);

        // The group's gate is remembered between frames; changing it, or the group's presence, is seen at once.
        group.Interactable = true;
        ui.Step();
        Assert.Equal(button.HighlightedColor, button.TargetGraphic.Tint);
        group.Interactable = false;
        ui.Step();
        // A disabled group no longer gates its children, even though its Interactable is still
        // false; the button returns to highlighted because the pointer never left.
        group.Enabled = false;
        ui.Step();
        Assert.Equal(button.HighlightedColor, button.TargetGraphic.Tint);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_and_reports_changes()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        var box = UiFixture.Image(canvas, "Toggle", Vector2.Zero, new Vector2(100, 100));
        var check = UiFixture.Image(box, "Check", Vector2.Zero, new Vector2(50, 50));
        // The checkmark lies over the middle of the box; taking it out of raycasts lets the
        // pointer hit the box itself.
        check.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<UiToggle>();
        toggle.Checkmark = check;
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        // The toggle starts on, so the first click turns it off. No aim is set, so this relies on
        // the fixture's starting pointer hitting the canvas centre.
        Click(ui);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Click(ui);
        Assert.True(check.Enabled);
        Assert.Equal([false, true], heard);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, -200f, 0f, 0.25f)]
    [InlineData(SliderDirection.LeftToRight, 500f, 0f, 1f)]
    [InlineData(SliderDirection.RightToLeft, -200f, 0f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 25f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 0f, 25f, 0.25f)]
    public void A_slider_takes_the_value_under_the_pointer_along_its_direction(SliderDirection direction, float x, float y, float expected)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        var track = UiFixture.Image(canvas, "Slider", Vector2.Zero, new Vector2(800, 100));
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Direction = direction;
        slider.MaxValue = 4f;
        var fill = UiFixture.Rect(track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        // Starts at a value the slider cannot report, so a listener that is never called fails the
        // check.
        float heard = -1f;
        slider.onValueChanged.AddListener(v => heard = v);

        ui.Aim(canvas, Vector2.Zero);
        ui.Module.Pressed = true;
        ui.Step();
        // Pressing at the centre first makes this a drag. At x = 500 the pointer is past the end
        // of the track, yet the slider keeps following and clamps to 1.
        ui.Aim(canvas, new Vector2(x, y));
        ui.Step();

        Assert.Equal(expected, slider.NormalizedValue, 3);
        Assert.Equal(expected * 4f, heard, 3);
        if (direction == SliderDirection.LeftToRight)
            Assert.Equal(expected, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void A_whole_number_slider_rounds_and_clamps()
    {
        var slider = new Scene().CreateObject("Slider").AddComponent<UiSlider>();
        slider.WholeNumbers = true;
        slider.MaxValue = 10f;
        slider.Set(3.6f);
        Assert.Equal(4f, slider.Value);
        // Above the maximum the value is clamped to 10.
        slider.Set(42f);
        Assert.Equal(10f, slider.Value);
    }

    /// <summary>
    /// Builds a 200 x 200 viewport over content 1000 tall, hung from its top edge. Anchored y = 0
    /// therefore shows the top, and moving the content up by 1000 - 200 = 800 shows the bottom.
    /// </summary>
    private static (UiFixture Ui, UiScrollRect Scroll, RectTransform Content) ScrollList()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        var view = UiFixture.Image(canvas, "Scroll", Vector2.Zero, new Vector2(200, 200));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<UiScrollRect>();
        var content = UiFixture.Rect(view.SceneObject, "Content", Vector2.Zero, new Vector2(200, 1000));
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        return (ui, scroll, content);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_by_scroll_input_and_keeps_it_covering_the_viewport()
    {
        var (ui, scroll, content) = ScrollList();
        scroll.ScrollSensitivity = 100f;
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);

        var data = new PointerEventData(ui.EventSystem) { ScrollDelta = new Vector2(0f, -2f) };
        scroll.OnScroll(data);
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);
        // Two notches down at 100 each move the content up 200 of 800; normalized y counts from
        // the bottom, so 1 - 200 / 800 = 0.75.
        Assert.Equal(0.75f, scroll.NormalizedPosition.Y, 3);

        data.ScrollDelta = new Vector2(0f, -20f);
        scroll.OnScroll(data);
        // Asks for 2000 more and stops at 800, where the content's lower edge meets the
        // viewport's.
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        data.ScrollDelta = new Vector2(5f, 50f);
        scroll.OnScroll(data);
        // Scrolling back overshoots the top and stops at 0. The sideways part has no effect
        // because the content is as wide as the viewport.
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_the_content_with_the_pointer()
    {
        var (ui, _, content) = ScrollList();
        var canvas = ui.Scene.FindFirst<Canvas>()!;
        ui.Aim(canvas, new Vector2(0, -50));
        ui.Module.Pressed = true;
        ui.Step();
        ui.Aim(canvas, new Vector2(0, 70));
        ui.Step();
        // From -50 to 70 is 120 units, and the content follows by the full distance, with nothing
        // lost to a drag threshold.
        Assert.Equal(120f, content.AnchoredPosition.Y, 1);
    }
}
