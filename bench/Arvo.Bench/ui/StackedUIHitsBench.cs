using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;
using Arvo.Platform.XR;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.UI;

/// <summary>
/// One frame of VR pointing at a canvas of N buttons stacked on one spot under the pointer, so every one of them
/// is hit and sorted each frame; 200 buttons are the reference in the same run. Target: 2,000 under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class StackedUIHitsBench
{
    private Scene scene = null!;

    [Params(200, 2000)]
    public int Buttons;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("stacked ui bench");
        scene.Devices.Simulate();
        _ = InputBridge.Instance;
        var pointer = scene.CreateObject("RightPointer").Transform;
        var canvas = scene.CreateObject("Canvas");
        canvas.Transform.Position = new Vector3(0f, 0f, 2f);
        canvas.Transform.LocalScale = new Vector3(0.001f);
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 1000f);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        for (int b = 0; b < Buttons; b++)
        {
            var button = scene.CreateObject("Button", canvas);
            button.AddComponent<RectTransform>().SizeDelta = new Vector2(180f, 80f);
            button.AddComponent<Image>();
            button.AddComponent<UiButton>();
        }
        var system = VRUISystem.Instance;
        system.RightPointerTransform = pointer;
        system.UpdateControllerHand(ControllerHand.Right);
        for (int i = 0; i < 10; i++)
            Frame();
    }

    [Benchmark(Description = "VR pointing at N stacked buttons: whole frame")]
    public void Frame() => scene.Step(1f / 90f);
}
