using System.Numerics;
using static Arvo.Platform.XR.OpenXR.OpenXRNative;

namespace Arvo.Platform.XR.OpenXR;

/// <summary>
/// The OpenXR back end: a headset and two controllers from a real runtime through the system's OpenXR loader.
/// It creates an instance and a session (headless, for tracking without a frame loop, where the runtime offers
/// that), follows the session's state (begins it when ready, ends it when stopping, lets it go when lost or
/// exiting), locates the head and the hands in the reference space of the tracking-origin mode asked for (local
/// for device, stage for floor) at each frame start, physics step and before render, and reports every
/// controller feature under the usual names. Controllers connect when the runtime gives their hand an
/// interaction profile and disconnect when it takes it away. Nothing here throws: a missing loader or runtime,
/// a missing extension or a lost session is a message, and the scene runs on.
/// Poses are turned from OpenXR's right-handed frame (−Z forward) into this engine's (+Z forward).
/// </summary>
public sealed unsafe class OpenXRBackend : IDisposable
{
    public const string HeadlessExtension = "XR_MND_headless";
    public const string TimespecExtension = "XR_KHR_convert_timespec_time";
    public const string RefreshRateExtension = "XR_FB_display_refresh_rate";

    private const InputDeviceCharacteristics HandHeld =
        InputDeviceCharacteristics.TrackedDevice | InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.HeldInHand;

    /// <summary>How far ahead of now a pose is predicted when the runtime gives no display time (one 90 Hz frame).</summary>
    private const long DefaultPredictionNanoseconds = 11_111_111;

    private readonly XRDevices devices;
    private readonly LogBook log;
    private readonly XRDeviceState[] controllers = new XRDeviceState[2];
    private ulong instance;
    private ulong systemId;
    private ulong session;
    private ulong viewSpace, localSpace, stageSpace;
    private OpenXRControllerInput? input;
    private delegate* unmanaged<ulong, Timespec*, long*, int> convertTimespec;
    private delegate* unmanaged<ulong, float*, int> getRefreshRate;

    private OpenXRBackend(XRDevices devices)
    {
        this.devices = devices;
        log = devices.Scene.LogBook;
        Headset = new XRDeviceState("", "", InputDeviceCharacteristics.HeadMounted | InputDeviceCharacteristics.TrackedDevice);
        controllers[0] = new XRDeviceState("", "", HandHeld | InputDeviceCharacteristics.Left);
        controllers[1] = new XRDeviceState("", "", HandHeld | InputDeviceCharacteristics.Right);
        InputSubsystem = new XRInputSubsystem("OpenXR", TrackingOriginModeFlags.Unknown);
    }

    public XRDeviceState Headset { get; }

    public XRDeviceState LeftController => controllers[0];

    public XRDeviceState RightController => controllers[1];

    /// <summary>Accepts device (the local space) and floor (the stage space) as far as the runtime has them.</summary>
    public XRInputSubsystem InputSubsystem { get; }

    /// <summary>The runtime's name as it reports it, such as "Monado(XRT) by Collabora et al ...".</summary>
    public string RuntimeName { get; private set; } = "";

    /// <summary>The headset's name as the runtime reports it.</summary>
    public string SystemName { get; private set; } = "";

    public OpenXRSessionState SessionState { get; private set; }

    /// <summary>Whether the session was begun and is not yet stopping, lost or ended.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Raised on every session state change, with the new state.</summary>
    public event Action<OpenXRSessionState>? SessionStateChanged;

    /// <summary>Instances, sessions, spaces and action sets held by every back end of this process.</summary>
    public static int LiveHandles => OpenXRCalls.LiveHandles;

    /// <summary>
    /// Starts a headless back end for <paramref name="devices"/>: true with the back end on success; false with a
    /// message saying what is missing and what to do otherwise (the loader, a runtime, a headset, an extension).
    /// </summary>
    public static bool TryStart(XRDevices devices, out OpenXRBackend? backend, out string reason)
    {
        backend = new OpenXRBackend(devices);
        try
        {
            if (backend.Start(out reason))
                return true;
        }
        catch (DllNotFoundException)
        {
            reason = $"no OpenXR loader ({Loader}) is installed; on Debian or Ubuntu: apt-get install libopenxr-loader1";
        }
        catch (EntryPointNotFoundException e)
        {
            reason = "the OpenXR loader is incomplete: " + e.Message;
        }
        backend.Dispose();
        backend = null;
        return false;
    }

    private bool Start(out string reason)
    {
        var available = OpenXRCalls.AvailableExtensions();
        if (available.Count == 0)
        {
            reason = "no OpenXR runtime is installed or active; install one, or point XR_RUNTIME_JSON at a runtime's manifest";
            return false;
        }
        if (!available.Contains(HeadlessExtension))
        {
            reason = $"the OpenXR runtime lacks the extension {HeadlessExtension}, which a session without a display needs";
            return false;
        }
        var wanted = new List<string> { HeadlessExtension };
        if (available.Contains(TimespecExtension)) wanted.Add(TimespecExtension);
        if (available.Contains(RefreshRateExtension)) wanted.Add(RefreshRateExtension);
        if (!CreateInstance(wanted, out reason) || !FindSystem(out reason))
            return false;

        convertTimespec = (delegate* unmanaged<ulong, Timespec*, long*, int>)OpenXRCalls.Function(instance, "xrConvertTimespecTimeToTimeKHR");
        if (convertTimespec == null)
        {
            reason = $"the OpenXR runtime lacks the extension {TimespecExtension}, which timing without a frame loop needs";
            return false;
        }
        getRefreshRate = (delegate* unmanaged<ulong, float*, int>)OpenXRCalls.Function(instance, "xrGetDisplayRefreshRateFB");

        input = new OpenXRControllerInput(instance, log);
        if (!input.Create(out reason) || !CreateSession(out reason) || !input.Attach(session, out reason))
            return false;

        devices.LoadedDeviceName = RuntimeName;
        devices.DisplayActive = false;
        devices.AddSubsystem(InputSubsystem);
        Headset.Name = SystemName;
        Headset.Set(CommonUsages.UserPresence, false);
        Headset.SetPose(Vector3.Zero, Quaternion.Identity);
        Headset.SetVelocity(Vector3.Zero, Vector3.Zero);
        devices.Connect(Headset);
        log.Write(LogLevel.Info, $"OpenXR: {RuntimeName}, headset \"{SystemName}\"");
        PollEvents();
        return true;
    }

    private bool CreateInstance(List<string> extensions, out string reason)
    {
        var names = new IntPtr[extensions.Count];
        try
        {
            for (int i = 0; i < names.Length; i++)
                names[i] = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(extensions[i]);
            fixed (IntPtr* nameArray = names)
            {
                var info = new InstanceCreateInfo
                {
                    Type = StructureType.InstanceCreateInfo,
                    EnabledExtensionCount = (uint)names.Length,
                    EnabledExtensionNames = (byte**)nameArray,
                };
                WriteString(info.ApplicationInfo.ApplicationName, MaxApplicationNameSize, "Arvo");
                WriteString(info.ApplicationInfo.EngineName, MaxEngineNameSize, "Arvo");
                info.ApplicationInfo.ApplicationVersion = 1;
                info.ApplicationInfo.EngineVersion = 1;
                info.ApplicationInfo.ApiVersion = ApiVersion1_0;
                ulong created;
                int result = xrCreateInstance(&info, &created);
                if (Failed(result))
                {
                    reason = result == ErrorRuntimeUnavailable
                        ? "no OpenXR runtime is installed or active; install one, or point XR_RUNTIME_JSON at a runtime's manifest"
                        : "the OpenXR runtime refused to start (" + Describe(result) + ")";
                    return false;
                }
                instance = created;
                OpenXRCalls.Track(+1);
            }
        }
        finally
        {
            foreach (var n in names)
                System.Runtime.InteropServices.Marshal.FreeCoTaskMem(n);
        }
        var properties = new InstanceProperties { Type = StructureType.InstanceProperties };
        if (!Failed(xrGetInstanceProperties(instance, &properties)))
            RuntimeName = ReadString(properties.RuntimeName, MaxRuntimeNameSize);
        reason = "";
        return true;
    }

    private bool FindSystem(out string reason)
    {
        var info = new SystemGetInfo { Type = StructureType.SystemGetInfo, FormFactor = FormFactorHeadMountedDisplay };
        ulong id;
        int result = xrGetSystem(instance, &info, &id);
        if (Failed(result))
        {
            reason = result == ErrorFormFactorUnavailable
                ? "the OpenXR runtime has no headset connected; connect and switch on the headset, then start again"
                : "the OpenXR runtime found no headset (" + Describe(result) + ")";
            return false;
        }
        systemId = id;
        var properties = new SystemProperties { Type = StructureType.SystemProperties };
        if (!Failed(xrGetSystemProperties(instance, systemId, &properties)))
            SystemName = ReadString(properties.SystemName, MaxSystemNameSize);
        reason = "";
        return true;
    }

    private bool CreateSession(out string reason)
    {
        var info = new SessionCreateInfo { Type = StructureType.SessionCreateInfo, SystemId = systemId };
        ulong created;
        int result = xrCreateSession(instance, &info, &created);
        if (Failed(result))
        {
            reason = "the OpenXR runtime refused a session (" + Describe(result) + ")";
            return false;
        }
        session = created;
        OpenXRCalls.Track(+1);

        viewSpace = CreateReferenceSpace(ReferenceSpaceType.View);
        var modes = TrackingOriginModeFlags.Unknown;
        uint count;
        var types = stackalloc ReferenceSpaceType[16];
        if (!Failed(xrEnumerateReferenceSpaces(session, 16, &count, types)))
        {
            for (int i = 0; i < count; i++)
            {
                if (types[i] == ReferenceSpaceType.Local) { localSpace = CreateReferenceSpace(types[i]); modes |= TrackingOriginModeFlags.Device; }
                if (types[i] == ReferenceSpaceType.Stage) { stageSpace = CreateReferenceSpace(types[i]); modes |= TrackingOriginModeFlags.Floor; }
            }
        }
        if (viewSpace == 0 || localSpace == 0)
        {
            reason = "the OpenXR runtime has no view or local reference space";
            return false;
        }
        InputSubsystem.SupportedModes = modes;
        reason = "";
        return true;
    }

    private ulong CreateReferenceSpace(ReferenceSpaceType type)
    {
        var info = new ReferenceSpaceCreateInfo { Type = StructureType.ReferenceSpaceCreateInfo, ReferenceSpaceType = type, PoseInReferenceSpace = Posef.Identity };
        ulong space;
        if (Failed(xrCreateReferenceSpace(session, &info, &space)))
            return 0;
        OpenXRCalls.Track(+1);
        return space;
    }

    // ---- each frame ----------------------------------------------------------------------------

    /// <summary>At frame start: session events, controller states and profiles, then the poses.</summary>
    internal void FrameStart()
    {
        if (instance == 0)
            return;
        PollEvents();
        if (!IsRunning || input == null)
            return;
        int result = input.Sync();
        if (result == ErrorSessionLost || result == ErrorInstanceLost)
        {
            EndSession("the runtime lost the session");
            return;
        }
        for (int hand = 0; hand < 2; hand++)
            if (controllers[hand].IsConnected)
                input.Read(hand, controllers[hand]);
        Locate();
    }

    /// <summary>In each physics step and before render: the poses again, predicted for the frame being drawn.</summary>
    internal void Relocate()
    {
        if (IsRunning)
            Locate();
    }

    private void Locate()
    {
        long time = PredictedDisplayTime();
        if (time <= 0)
            return;
        ulong baseSpace = InputSubsystem.CurrentMode == TrackingOriginModeFlags.Floor && stageSpace != 0 ? stageSpace : localSpace;
        LocateInto(viewSpace, baseSpace, time, Headset);
        for (int hand = 0; hand < 2; hand++)
            if (controllers[hand].IsConnected && input != null)
                LocateInto(input.GripSpace(hand), baseSpace, time, controllers[hand]);
    }

    private static void LocateInto(ulong space, ulong baseSpace, long time, XRDeviceState device)
    {
        var velocity = new SpaceVelocity { Type = StructureType.SpaceVelocity };
        var location = new SpaceLocation { Type = StructureType.SpaceLocation, Next = &velocity };
        if (space == 0 || Failed(xrLocateSpace(space, baseSpace, time, &location)))
            return;
        var pose = location.Pose;
        if ((location.LocationFlags & LocationOrientationValid) != 0)
            device.Set(CommonUsages.DeviceRotation, Quaternion.Normalize(new Quaternion(-pose.Orientation.X, -pose.Orientation.Y, pose.Orientation.Z, pose.Orientation.W)));
        if ((location.LocationFlags & LocationPositionValid) != 0)
            device.Set(CommonUsages.DevicePosition, new Vector3(pose.Position.X, pose.Position.Y, -pose.Position.Z));
        var linear = (velocity.VelocityFlags & VelocityLinearValid) != 0
            ? new Vector3(velocity.LinearVelocity.X, velocity.LinearVelocity.Y, -velocity.LinearVelocity.Z) : Vector3.Zero;
        var angular = (velocity.VelocityFlags & VelocityAngularValid) != 0
            ? new Vector3(-velocity.AngularVelocity.X, -velocity.AngularVelocity.Y, velocity.AngularVelocity.Z) : Vector3.Zero;
        device.SetVelocity(linear, angular);
    }

    /// <summary>Now on the runtime's clock plus one frame: a headless session has no frame loop to predict it.</summary>
    private long PredictedDisplayTime()
    {
        Timespec now;
        if (clock_gettime(ClockMonotonic, &now) != 0)
            return 0;
        long time;
        if (Failed(convertTimespec(instance, &now, &time)))
            return 0;
        float hz = devices.DisplayRefreshRate;
        return time + (hz > 0f ? (long)(1e9 / hz) : DefaultPredictionNanoseconds);
    }

    // ---- session life --------------------------------------------------------------------------

    private void PollEvents()
    {
        var buffer = new EventDataBuffer();
        while (instance != 0)
        {
            buffer.Type = StructureType.EventDataBuffer;
            buffer.Next = null;
            if (xrPollEvent(instance, &buffer) != Success)
                return;
            switch (buffer.Type)
            {
                case StructureType.EventDataSessionStateChanged:
                    var changed = (EventDataSessionStateChanged*)&buffer;
                    if (changed->Session == session)
                        OnStateChanged((OpenXRSessionState)changed->State);
                    break;
                case StructureType.EventDataInteractionProfileChanged:
                    RefreshControllers();
                    break;
                case StructureType.EventDataInstanceLossPending:
                    EndSession("the runtime is going away");
                    return;
            }
        }
    }

    private void OnStateChanged(OpenXRSessionState state)
    {
        SetState(state);
        switch (state)
        {
            case OpenXRSessionState.Ready:
                var begin = new SessionBeginInfo { Type = StructureType.SessionBeginInfo, PrimaryViewConfigurationType = ViewConfigurationPrimaryStereo };
                int result = xrBeginSession(session, &begin);
                if (Failed(result))
                {
                    EndSession("the runtime refused to begin the session (" + Describe(result) + ")");
                    return;
                }
                IsRunning = true;
                ReadRefreshRate();
                RefreshControllers();
                break;
            case OpenXRSessionState.Stopping:
                IsRunning = false;
                xrEndSession(session);
                break;
            case OpenXRSessionState.LossPending:
                EndSession("the runtime lost the session");
                return;
            case OpenXRSessionState.Exiting:
                EndSession("the runtime ended the session");
                return;
        }
        // A headless session never reaches the visible states; running is as present as it gets.
        bool showing = state is OpenXRSessionState.Visible or OpenXRSessionState.Focused || (IsRunning && state == OpenXRSessionState.Ready);
        devices.DisplayActive = showing;
        Headset.Set(CommonUsages.UserPresence, showing);
    }

    private void SetState(OpenXRSessionState state)
    {
        if (SessionState == state)
            return;
        SessionState = state;
        log.Write(LogLevel.Info, "OpenXR session: " + state);
        SessionStateChanged?.Invoke(state);
    }

    private void ReadRefreshRate()
    {
        float hz = 0f;
        if (getRefreshRate != null && !Failed(getRefreshRate(session, &hz)) && float.IsFinite(hz) && hz > 0f)
            devices.DisplayRefreshRate = hz;
    }

    /// <summary>Connects, renames or disconnects each hand's controller to match its current interaction profile.</summary>
    private void RefreshControllers()
    {
        if (input == null || session == 0)
            return;
        for (int hand = 0; hand < 2; hand++)
        {
            var device = controllers[hand];
            string path = input.CurrentProfile(hand);
            if (path.Length == 0)
            {
                devices.Disconnect(device);
                continue;
            }
            var profile = OpenXRProfiles.Find(path);
            device.Name = profile?.ControllerName ?? path;
            device.Manufacturer = profile?.Manufacturer ?? "";
            if (!device.IsConnected)
            {
                device.Haptics = new HapticCapabilities(1, SupportsImpulse: true, SupportsBuffer: false);
                int h = hand;
                device.HapticOutput = (amplitude, seconds) => input?.Vibrate(h, amplitude, seconds);
                devices.Connect(device);
            }
        }
    }

    /// <summary>Lets the session go: its spaces, the hand spaces, the session; the devices disconnect.</summary>
    private void EndSession(string why)
    {
        if (session != 0)
            log.Write(LogLevel.Warning, "OpenXR: " + why + "; the headset and controllers are disconnected");
        DestroySession();
        SetState(OpenXRSessionState.Ended);
    }

    private void DestroySession()
    {
        IsRunning = false;
        devices.Disconnect(Headset);
        devices.Disconnect(controllers[0]);
        devices.Disconnect(controllers[1]);
        devices.RemoveSubsystem(InputSubsystem);
        devices.DisplayActive = false;
        input?.DetachSession();
        DestroySpace(ref viewSpace);
        DestroySpace(ref localSpace);
        DestroySpace(ref stageSpace);
        if (session != 0)
        {
            xrDestroySession(session);
            session = 0;
            OpenXRCalls.Track(-1);
        }
    }

    private static void DestroySpace(ref ulong space)
    {
        if (space == 0)
            return;
        xrDestroySpace(space);
        space = 0;
        OpenXRCalls.Track(-1);
    }

    /// <summary>Ends the session and destroys the instance; the devices disconnect. Safe to call twice.</summary>
    public void Dispose()
    {
        if (instance == 0)
            return;
        DestroySession();
        input?.Dispose();
        input = null;
        xrDestroyInstance(instance);
        instance = 0;
        OpenXRCalls.Track(-1);
        if (SessionState != OpenXRSessionState.Ended)
            SetState(OpenXRSessionState.Ended);
    }
}
