using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

/// <summary>A scene with the simulated headset and controllers and, optionally, an input bridge.</summary>
internal sealed class XRRig
{
    public const float Frame = 1f / 60f;

    public XRRig(bool withBridge = true, XRInputSource source = XRInputSource.XRInput)
    {
        Scene = new Scene();
        Sim = Scene.Devices.Simulate();
        if (withBridge)
            Bridge = Add<InputBridge>(b => b.InputSource = source);
    }

    /// <summary>Adds a component on a new object, configured before it wakes, as a scene file would.</summary>
    public T Add<T>(Action<T>? configure = null, string name = "") where T : Component, new()
    {
        var o = Scene.CreateObject(name.Length > 0 ? name : typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        configure?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    public Scene Scene { get; }

    public SimulatedXR Sim { get; }

    public InputBridge Bridge { get; } = null!;

    public XRDeviceState Left => Sim.LeftController;

    public XRDeviceState Right => Sim.RightController;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(Frame);
    }
}
