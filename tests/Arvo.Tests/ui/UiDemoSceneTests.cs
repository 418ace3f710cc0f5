/*
 * Checks the demo panel from emulated mouse and keyboard input through to what the controls end up
 * showing. xUnit builds a new instance of the class for each test, so the constructor hands each
 * one a freshly loaded scene that has already run one frame. The tests set the input state first
 * and then call Step, since the scene takes it in while its frames run.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using Arvo.Platform.XR;

namespace Arvo.Tests.UI;

/// <summary>The demo panel scene, driven through the desktop headset emulator as the window would drive it.</summary>
public class UiDemoSceneTests
{
    private readonly Scene scene = new("ui_demo test");

    public UiDemoSceneTests()
    {
        SceneFile.Load(scene, "ui_demo");
        Step();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            scene.Step(1f / 60f);
    }

    private T Find<T>(string name) where T : Component => scene.FindByName(name)!.GetComponent<T>()!;

    /// <summary>Puts the mouse over a point of the panel, as seen from the head, so the right hand points at it.</summary>
    private void MouseAt(string name)
    {
        var target = Find<RectTransform>(name);
        var screen = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        // The projected point counts Y up from the bottom edge and the mouse counts it down from
        // the top, so Y is flipped: a point 100 pixels above the bottom becomes PixelHeight - 100.
        scene.Input.Mouse.Position = new Vector2(screen.X, Camera.Main.PixelHeight - screen.Y);
        Step(2);
    }

    [Fact]
    public void The_right_hand_points_at_a_button_highlights_it_and_a_click_runs_its_bound_call()
    {
        var play = Find<UiButton>("Play Button");
        var slider = Find<UiSlider>("Volume Slider");
        // The start value must differ from 1, or the check after the click would pass without the
        // bound call.
        Assert.Equal(0.6f, slider.Value);

        MouseAt("Play Button");
        Assert.Equal(SelectionState.Highlighted, play.State);
        var pointer = scene.FindFirst<UIPointer>()!;
        Assert.True(pointer.CursorInstance!.ActiveSelf);
        Assert.True(pointer.lineRenderer!.Enabled);

        scene.Input.Mouse.SetButton(MouseButton.Left, true);
        Step();
        Assert.Equal(SelectionState.Pressed, play.State);
        scene.Input.Mouse.SetButton(MouseButton.Left, false);
        Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(1f, 1f), Find<RectTransform>("Fill").AnchorMax);
    }

    [Fact]
    public void The_right_thumbstick_scrolls_the_list_under_the_pointer()
    {
        var content = scene.FindByName("Scroll List")!.Transform.Find("Content")!.SceneObject.GetComponent<RectTransform>()!;
        MouseAt("Scroll List");
        scene.Input.Keyboard.SetKey(Key.DownArrow, true);
        Step(3);
        // Three frames with the key held move the content 10 units each, 30 in all; the last
        // argument is the number of decimals compared.
        Assert.Equal(30f, content.AnchoredPosition.Y, 3);
        scene.Input.Keyboard.SetKey(Key.DownArrow, false);
        Step(3);
        Assert.Equal(30f, content.AnchoredPosition.Y, 3);
    }
}
