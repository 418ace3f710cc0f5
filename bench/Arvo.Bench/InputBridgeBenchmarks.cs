/*
 * Measures the bridge's refresh apart from a scene step: Setup steps the scene a few times with a
 * simulated headset, then each Refresh writes new controller values and calls the bridge's two
 * update methods directly, in order.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench;

/// <summary>One refresh of the input bridge's snapshot (device activity, then the reader), per reader.</summary>
[MemoryDiagnoser]
public class InputBridgeBenchmarks
{
    private Scene scene = null!;
    private SimulatedXR sim = null!;
    private InputBridge bridge = null!;
    private int frame;

    [Params(XRInputSource.XRInput, XRInputSource.EngineInput)]
    public XRInputSource Reader { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        sim = scene.Devices.Simulate();
        var o = scene.CreateObject("InputBridge");
        // Inactive while it is built, so the bridge has its reader chosen before it becomes
        // active.
        o.SetActive(false);
        bridge = o.AddComponent<InputBridge>();
        bridge.InputSource = Reader;
        o.SetActive(true);
        for (int i = 0; i < 5; i++)
            scene.Step(1f / 90f);
    }

    [Benchmark]
    public float Refresh()
    {
        // Values change every call so the edges and rounding do real work.
        frame++;
        // The mask cycles through 0 to 7, so analog stays within 0 to 1 even when frame overflows;
        // frame 9 gives 1/7.
        float analog = (frame & 7) / 7f;
        sim.LeftController.Set(CommonUsages.Grip, analog);
        sim.RightController.Set(CommonUsages.Trigger, 1f - analog);
        sim.RightController.Set(CommonUsages.PrimaryButton, (frame & 1) == 0);
        sim.LeftController.Set(CommonUsages.Primary2DAxis, new Vector2(analog, -analog));
        if (Reader == XRInputSource.EngineInput)
            scene.Input.RefreshActions();
        bridge.UpdateDeviceActive();
        bridge.UpdateInputs();
        // Returning a result keeps the work from being optimised away.
        return bridge.LeftGrip + bridge.RightTrigger;
    }
}
