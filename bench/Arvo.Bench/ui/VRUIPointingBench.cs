/*
 * Builds a row of canvases in front of one right-hand pointer and measures whole scene steps, not
 * the UI system alone. Setup creates the simulated device and the canvases first, then hands the
 * pointer to the UI system and selects the right hand. It warms up through the benchmark method
 * itself, so the frame counter has already advanced when measuring starts.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;
using Arvo.Platform.XR;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.UI;

/// <summary>
/// One frame of VR pointing at 20 canvases of 50 graphics each (25 buttons with a label), with the trigger
/// pressed half the time. Run: dotnet run -c Release --project bench/Arvo.Bench -- --filter *VRUIPointing*
/// </summary>
[MemoryDiagnoser]
public class VRUIPointingBench
{
    private Scene scene = null!;
    private SimulatedXR xr = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("ui bench");
        xr = scene.Devices.Simulate();
        _ = InputBridge.Instance;
        var pointer = scene.CreateObject("RightPointer").Transform;
        for (int c = 0; c < 20; c++)
        {
            var o = scene.CreateObject($"Canvas {c}");
            // Canvases stand one behind another from z = 2 to 11.5, so a pointer looking along Z
            // faces them all. The 0.001 scale turns 1000 canvas units into 1 world unit.
            o.Transform.Position = new Vector3(0f, 0f, 2f + c * 0.5f);
            o.Transform.LocalScale = new Vector3(0.001f);
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 1000f);
            o.AddComponent<Canvas>();
            o.AddComponent<GraphicRaycaster>();
            for (int b = 0; b < 25; b++)
            {
                var button = scene.CreateObject("Button", o);
                var rect = button.AddComponent<RectTransform>();
                // A five by five grid with offsets from -400 to 400: button 7 sits at (0, -200).
                // The 200 pitch exceeds the 180 by 80 size, so buttons don't overlap.
                rect.AnchoredPosition = new Vector2(-400 + b % 5 * 200, -400 + b / 5 * 200);
                rect.SizeDelta = new Vector2(180f, 80f);
                button.AddComponent<Image>();
                button.AddComponent<UiButton>();
                var label = scene.CreateObject("Label", button);
                label.AddComponent<RectTransform>().Stretch();
                label.AddComponent<Text>().Content = "<b>Press</b> me";
            }
        }
        var system = VRUISystem.Instance;
        system.RightPointerTransform = pointer;
        system.UpdateControllerHand(ControllerHand.Right);
        for (int i = 0; i < 10; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Five frames pressed, then five released, so every ten frames hold one press and one
        // release. The ten warm-up frames cover one full cycle.
        xr.RightController.Set(CommonUsages.Trigger, frame++ % 10 < 5 ? 1f : 0f);
        scene.Step(1f / 60f);
    }
}
