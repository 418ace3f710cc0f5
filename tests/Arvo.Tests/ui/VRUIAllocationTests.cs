/*
 * Guards against garbage being made on each frame of UI pointing, in a scene of 20 x 25 x 2 = 1000
 * graphics. BusyRig builds the canvases and a pointer aimed at one button, and the test then
 * presses and releases the trigger in a fixed rhythm while the allocated bytes are measured.
 * Clicks are counted as well, so a zero can't come from a UI that does nothing.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo.Tests.UI;

public class VRUIAllocationTests
{
    /// <summary>20 canvases in a row, each with 25 buttons of an image and a label (50 graphics).</summary>
    private static TestRig BusyRig(out UiButton target)
    {
        var rig = TestRig.ForUI();
        target = null!;
        for (int c = 0; c < 20; c++)
        {
            var canvas = c == 0 ? rig.Canvas : AddCanvas(rig, c);
            for (int b = 0; b < 25; b++)
            {
                // Five columns and five rows, 200 units apart from -400 to 400. Button 12 is
                // column 2, row 2, so it lands on (0, 0), the point the pointer is aimed at below.
                var button = AddButton(rig.Scene, canvas, new Vector2(-400 + (b % 5) * 200, -400 + (b / 5) * 200));
                if (c == 0 && b == 12)
                    target = button;
            }
        }
        var pointer = rig.RightController.SceneObject;
        // Switched off while it is put together, so that UIPointer wakes with its line renderer
        // and cursor already in place.
        pointer.SetActive(false);
        pointer.AddComponent<LineRenderer>();
        var ui = pointer.AddComponent<UIPointer>();
        ui.cursor = rig.Scene.CreateObject("Cursor");
        pointer.SetActive(true);
        rig.AimRight(Vector2.Zero);
        return rig;
    }

    /// <summary>A canvas behind the rig's, 0.5 m further per index, registered with the caster.</summary>
    private static Canvas AddCanvas(TestRig rig, int index)
    {
        var o = rig.Scene.CreateObject($"Canvas {index}");
        o.Transform.Position = new Vector3(0f, 0f, 2f + index * 0.5f);
        o.Transform.LocalScale = new Vector3(0.001f);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 1000f);
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        // A canvas made after the UI system isn't given the caster by itself, so it has to be
        // added by hand.
        rig.UISystem.AddCanvas(canvas);
        return canvas;
    }

    private static UiButton AddButton(Scene scene, Canvas canvas, Vector2 position)
    {
        var o = scene.CreateObject("Button", canvas.SceneObject);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(180f, 80f);
        o.AddComponent<Image>();
        var button = o.AddComponent<UiButton>();
        var label = scene.CreateObject("Label", o);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>().Content = "<b>Press</b> me";
        return button;
    }

    [Fact]
    public void Steady_state_pointing_and_pressing_allocate_nothing()
    {
        var rig = BusyRig(out var target);
        int clicks = 0;
        target.onClick.AddListener(() => clicks++);
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Five frames pressed and five released make one click per ten frames. Counts that
                // are multiples of ten end on a release, so the next call starts with a fresh
                // press.
                rig.SetTrigger(ControllerHand.Right, i % 10 < 5 ? 1f : 0f);
                rig.Step();
            }
        }
        // Warm-up: whatever is allocated only on first use is paid for here, before the
        // measurement.
        Frames(40);

        long allocated = SteadyState.AllocatedBytes(() => Frames(100), out int runs);

        Assert.Equal(0, allocated);
        // The 40 warm-up frames give 4 clicks and each measured run of 100 gives 10; two runs, for
        // example, make 24.
        Assert.Equal(4 + 10 * runs, clicks);
        Assert.Equal(20, rig.Scene.FindAll<Canvas>().Count);
    }
}
