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
    public const string OpenGLExtension = "XR_KHR_opengl_enable";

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
    private OpenXRFrameLoop? frameLoop;
    private readonly OpenXRGraphicsBinding? graphics;
    private delegate* unmanaged<ulong, Timespec*, long*, int> convertTimespec;
    private delegate* unmanaged<ulong, float*, int> getRefreshRate;

    private OpenXRBackend(XRDevices devices, OpenXRGraphicsBinding? graphics)
    {
        this.devices = devices;
        this.graphics = graphics;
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

    /// <summary>Whether the session draws into the headset (a graphics binding) rather than only tracking (headless).</summary>
    public bool DrawsToHeadset => graphics != null;

    /// <summary>
    /// Starts a back end for <paramref name="devices"/>: with <paramref name="graphics"/>, a session the host draws
    /// both eyes for (<see cref="ShouldDrawEyes"/>); without, a headless one for tracking and input only. True with
    /// the back end on success; false with a message saying what is missing and what to do otherwise (the loader,
    /// a runtime, a headset, an extension).
    /// </summary>
    public static bool TryStart(XRDevices devices, OpenXRGraphicsBinding? graphics, out OpenXRBackend? backend, out string reason)
    {
        backend = new OpenXRBackend(devices, graphics);
        try
        {
            if (backend.Start(out reason))
                return true;
        }
        catch (DllNotFoundException)
        {
            reason = NoLoader;
        }
        catch (EntryPointNotFoundException e)
        {
            reason = "the OpenXR loader is incomplete: " + e.Message;
        }
        backend.Dispose();
        backend = null;
        return false;
    }

    /// <summary>Whether the system has an OpenXR loader and an active runtime; false with what to install or set.</summary>
    public static bool IsRuntimeAvailable(out string reason)
    {
        try
        {
            if (OpenXRCalls.AvailableExtensions().Count > 0)
            {
                reason = "";
                return true;
            }
            reason = NoRuntime;
        }
        catch (DllNotFoundException)
        {
            reason = NoLoader;
        }
        return false;
    }

    private const string NoRuntime = "no OpenXR runtime is installed or active; install one, or point XR_RUNTIME_JSON at a runtime's manifest";
    private const string NoLoader = "no OpenXR loader (" + Loader + ") is installed; on Debian or Ubuntu: apt-get install libopenxr-loader1";

    private bool Start(out string reason)
    {
        var available = OpenXRCalls.AvailableExtensions();
        if (available.Count == 0)
        {
            reason = NoRuntime;
            return false;
        }
        string needed = graphics != null ? OpenGLExtension : HeadlessExtension;
        if (!available.Contains(needed))
        {
            reason = graphics != null
                ? $"the OpenXR runtime lacks the extension {OpenGLExtension}, which drawing into the headset with OpenGL needs"
                : $"the OpenXR runtime lacks the extension {HeadlessExtension}, which a session without a display needs";
            return false;
        }
        var wanted = new List<string> { needed };
        if (available.Contains(TimespecExtension)) wanted.Add(TimespecExtension);
        if (available.Contains(RefreshRateExtension)) wanted.Add(RefreshRateExtension);
        if (!CreateInstance(wanted, out reason) || !FindSystem(out reason))
            return false;

        convertTimespec = (delegate* unmanaged<ulong, Timespec*, long*, int>)OpenXRCalls.Function(instance, "xrConvertTimespecTimeToTimeKHR");
        if (convertTimespec == null && graphics == null)
        {
            reason = $"the OpenXR runtime lacks the extension {TimespecExtension}, which timing without a frame loop needs";
            return false;
        }
        getRefreshRate = (delegate* unmanaged<ulong, float*, int>)OpenXRCalls.Function(instance, "xrGetDisplayRefreshRateFB");

        input = new OpenXRControllerInput(instance, log);
        if (!input.Create(out reason) || !CreateSession(out reason) || !input.Attach(session, out reason))
            return false;
        if (graphics != null && (frameLoop = OpenXRFrameLoop.Create(instance, systemId, session, out reason)) == null)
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
                    reason = result == ErrorRuntimeUnavailable ? NoRuntime : "the OpenXR runtime refused to start (" + Describe(result) + ")";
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
        var binding = new GraphicsBindingOpenGLXlib { Type = StructureType.GraphicsBindingOpenGLXlib };
        var info = new SessionCreateInfo { Type = StructureType.SessionCreateInfo, SystemId = systemId };
        if (graphics != null)
        {
            if (!CheckOpenGLRequirements(out reason))
                return false;
            binding.XDisplay = graphics.XDisplay;
            binding.VisualId = graphics.VisualId;
            binding.FBConfig = graphics.FBConfig;
            binding.Drawable = graphics.Drawable;
            binding.Context = graphics.Context;
            info.Next = &binding;
        }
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

    /// <summary>The runtime must be asked which OpenGL versions it takes before a session with OpenGL is made.</summary>
    private bool CheckOpenGLRequirements(out string reason)
    {
        var get = (delegate* unmanaged<ulong, ulong, GraphicsRequirementsOpenGL*, int>)OpenXRCalls.Function(instance, "xrGetOpenGLGraphicsRequirementsKHR");
        var requirements = new GraphicsRequirementsOpenGL { Type = StructureType.GraphicsRequirementsOpenGL };
        if (get == null || Failed(get(instance, systemId, &requirements)))
        {
            reason = "the OpenXR runtime does not say which OpenGL versions it takes";
            return false;
        }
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
        if (frameLoop != null)
        {
            result = frameLoop.Begin(viewSpace, BaseSpace);
            if (result == ErrorSessionLost || result == ErrorInstanceLost)
            {
                EndSession("the runtime lost the session");
                return;
            }
        }
        Locate();
    }

    /// <summary>Whether the host should draw both eyes this frame (<see cref="EyeCount"/> of them).</summary>
    public bool ShouldDrawEyes => IsRunning && frameLoop is { ShouldRender: true };

    public int EyeCount => frameLoop != null ? 2 : 0;

    /// <summary>An eye of this frame: pose relative to the head, field of view, image size.</summary>
    public OpenXREye Eye(int eye) => frameLoop!.Eye(eye);

    /// <summary>The OpenGL texture to draw the eye into this frame, 0 when there is none; give it back with <see cref="ReleaseEyeImage"/>.</summary>
    public uint AcquireEyeImage(int eye) => frameLoop?.Acquire(eye) ?? 0;

    public void ReleaseEyeImage(int eye) => frameLoop?.Release(eye);

    /// <summary>At the end of the frame: hands the drawn eyes to the runtime.</summary>
    internal void EndFrame()
    {
        if (frameLoop != null && session != 0 && frameLoop.End() is var result && (result == ErrorSessionLost || result == ErrorInstanceLost))
            EndSession("the runtime lost the session");
    }

    private ulong BaseSpace => InputSubsystem.CurrentMode == TrackingOriginModeFlags.Floor && stageSpace != 0 ? stageSpace : localSpace;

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
        ulong baseSpace = BaseSpace;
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

    /// <summary>The frame loop's display time; headless, now on the runtime's clock plus one frame.</summary>
    private long PredictedDisplayTime()
    {
        if (frameLoop != null)
            return frameLoop.PredictedDisplayTime;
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
        frameLoop?.Dispose();
        frameLoop = null;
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

    /// <summary>
    /// Asks the runtime to end the session (the user quit): it goes through stopping and exiting, after which the
    /// devices disconnect and the scene runs on without them.
    /// </summary>
    public void RequestExit()
    {
        if (session != 0 && IsRunning)
            xrRequestExitSession(session);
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
