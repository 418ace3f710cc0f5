namespace Arvo.Platform.XR;

/// <summary>
/// A scene's XR device layer: the connected devices, their connect, disconnect and configuration-change
/// notifications, the loaded runtime's name, display state and refresh rate, the tracking-space type and the
/// runtime's input subsystems. Back ends (<see cref="SimulatedXR"/> today) connect devices and fill their
/// values; components only read.
/// </summary>
public sealed class XRDevices : SceneSystem
{
    private readonly List<XRDeviceState> connected = new();
    private readonly List<XRInputSubsystem> subsystems = new();
    private SimulatedXR? simulator;
    private OpenXR.OpenXRBackend? openXR;
    private string loadedDeviceName = "";

    public event Action<XRDevice>? DeviceConnected;
    public event Action<XRDevice>? DeviceDisconnected;
    public event Action<XRDevice>? DeviceConfigChanged;

    /// <summary>The name of the loaded XR runtime ("" when none is loaded).</summary>
    public string LoadedDeviceName
    {
        get => loadedDeviceName;
        set => loadedDeviceName = value ?? "";
    }

    /// <summary>Whether an XR display is present and showing.</summary>
    public bool DisplayActive { get; set; }

    /// <summary>The display's refresh rate in hertz (0 when unknown).</summary>
    public float DisplayRefreshRate { get; set; }

    public TrackingSpaceType TrackingSpaceType { get; set; } = TrackingSpaceType.Stationary;

    /// <summary>The simulated back end, installed on first use with a headset and two controllers connected.</summary>
    public SimulatedXR Simulate() => simulator ??= new SimulatedXR(this);

    /// <summary>The OpenXR back end, once <see cref="UseOpenXR"/> started it (null before, or after it failed).</summary>
    public OpenXR.OpenXRBackend? OpenXR => openXR;

    /// <summary>
    /// Starts the OpenXR back end, which then connects the runtime's headset and controllers and keeps them up
    /// to date each frame, physics step and before render. False, with the reason and what to do, when there is
    /// no loader, no runtime, no headset or a needed extension is missing; the scene runs on without it.
    /// Simulated devices connected before are disconnected. The back end lives until the scene is disposed.
    /// </summary>
    /// <param name="graphics">the host's OpenGL context, to draw both eyes into the headset; null for a headless
    /// session (tracking and input only), which needs a runtime that offers one</param>
    public bool UseOpenXR(out string reason, XR.OpenXR.OpenXRGraphicsBinding? graphics = null)
    {
        reason = "";
        if (openXR != null)
            return true;
        if (!XR.OpenXR.OpenXRBackend.TryStart(this, graphics, out openXR, out reason))
            return false;
        // The runtime's devices take over: simulated ones would otherwise be found first.
        if (simulator != null)
        {
            simulator.DisconnectAll();
            RemoveSubsystem(simulator.InputSubsystem);
        }
        return true;
    }

    protected internal override void FrameStart() => openXR?.FrameStart();

    protected internal override void FixedStep(float deltaTime) => openXR?.Relocate();

    protected internal override void BeforeRender() => openXR?.Relocate();

    protected internal override void EndOfFrame() => openXR?.EndFrame();

    /// <summary>
    /// Ends the OpenXR session and lets the runtime go, as disposing the scene would. A host that handed the runtime
    /// its graphics context calls this before the context goes.
    /// </summary>
    public void StopOpenXR()
    {
        openXR?.Dispose();
        openXR = null;
    }

    protected internal override void Detached() => StopOpenXR();

    public void Connect(XRDeviceState device)
    {
        if (device.ConnectedTo == this)
            return;
        if (device.ConnectedTo != null)
            throw new InvalidOperationException($"Device '{device.Name}' is connected to another scene.");
        device.ConnectedTo = this;
        connected.Add(device);
        DeviceConnected?.Invoke(device.Handle);
    }

    public void Disconnect(XRDeviceState device)
    {
        if (device.ConnectedTo != this)
            return;
        connected.Remove(device);
        device.ConnectedTo = null;
        DeviceDisconnected?.Invoke(device.Handle);
    }

    internal void RaiseConfigChanged(XRDeviceState device) => DeviceConfigChanged?.Invoke(device.Handle);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every connected device, in connection order.</summary>
    public void GetDevices(List<XRDevice> results)
    {
        results.Clear();
        foreach (var d in connected)
            results.Add(d.Handle);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the devices that have all of <paramref name="characteristics"/>.</summary>
    public void GetDevicesWithCharacteristics(InputDeviceCharacteristics characteristics, List<XRDevice> results)
    {
        results.Clear();
        foreach (var d in connected)
            if ((d.Characteristics & characteristics) == characteristics)
                results.Add(d.Handle);
    }

    /// <summary>The first connected device with all of <paramref name="characteristics"/>, or an invalid handle.</summary>
    public XRDevice FindFirst(InputDeviceCharacteristics characteristics)
    {
        foreach (var d in connected)
            if ((d.Characteristics & characteristics) == characteristics)
                return d.Handle;
        return default;
    }

    public void AddSubsystem(XRInputSubsystem subsystem)
    {
        if (!subsystems.Contains(subsystem))
            subsystems.Add(subsystem);
    }

    public void RemoveSubsystem(XRInputSubsystem subsystem) => subsystems.Remove(subsystem);

    public void GetInputSubsystems(List<XRInputSubsystem> results)
    {
        results.Clear();
        results.AddRange(subsystems);
    }
}
