/*
 * Declares the constants, structures and functions through which the back end talks to the OpenXR
 * loader. A caller fills a structure, sets its Type to the matching StructureType, passes its
 * address to a function and tests the returned code with Failed. Structures are blittable and
 * functions take raw pointers, so nothing is converted on the way: field order, width and padding
 * must equal the C header's, and memory pointed to must stay fixed during the call. Text crosses
 * through WriteString and ReadString, and Describe turns codes into words for messages.
 */
using System.Runtime.InteropServices;

namespace Arvo.Platform.XR.OpenXR;

/// <summary>
/// The part of the OpenXR 1.0 C interface this back end calls, through the system's loader
/// (libopenxr_loader.so.1 on Linux). Structures are laid out as the C header declares them; handles, paths,
/// system ids and times are 64-bit integers.
/// </summary>
internal static unsafe class OpenXRNative
{
    /// <summary>
    /// The library is resolved when a function is first called, not when this class is first used.
    /// On a machine without the loader that first call throws DllNotFoundException, while the
    /// constants and helpers still work.
    /// </summary>
    public const string Loader = "libopenxr_loader.so.1";

    /// <summary>
    /// These sizes count bytes and include the terminating zero. Those used as fixed buffer lengths
    /// are part of the structure layouts, so changing one would shift each field after that buffer.
    /// </summary>
    public const int MaxExtensionNameSize = 128;
    public const int MaxApplicationNameSize = 128;
    public const int MaxEngineNameSize = 128;
    public const int MaxRuntimeNameSize = 128;
    public const int MaxSystemNameSize = 256;
    public const int MaxActionSetNameSize = 64;
    public const int MaxLocalizedActionSetNameSize = 128;
    public const int MaxActionNameSize = 64;
    public const int MaxLocalizedActionNameSize = 128;
    public const int MaxPathLength = 256;

    /// <summary>XR_MAKE_VERSION(1, 0, 0): the loader shipped with Debian 12 refuses 1.1.</summary>
    public const ulong ApiVersion1_0 = 1UL << 48;

    /// <summary>
    /// Enum values of the C interface kept as plain integers, because the fields and parameters
    /// that receive them are declared as int.
    /// </summary>
    public const int FormFactorHeadMountedDisplay = 1;
    public const int ViewConfigurationPrimaryStereo = 2;

    /// <summary>
    /// Bits to test with &amp;: flags of 0x3 mean that both orientation and position can be used,
    /// 0x1 orientation only.
    /// </summary>
    public const ulong LocationOrientationValid = 0x1, LocationPositionValid = 0x2;
    /// <summary>
    /// The same bit values as above, but with their own meaning: they apply to VelocityFlags, not
    /// to LocationFlags.
    /// </summary>
    public const ulong VelocityLinearValid = 0x1, VelocityAngularValid = 0x2;
    public const long NoDuration = 0, FrequencyUnspecified = 0;

    // ---- results ------------------------------------------------------------------------------

    public const int Success = 0;
    /// <summary>
    /// Positive codes are successes with a remark, so Failed returns false for them and a caller
    /// that cares must compare. xrPollEvent returns this one when the queue is empty.
    /// </summary>
    public const int EventUnavailable = 4;
    /// <summary>
    /// The call worked, but the session is about to be lost.
    /// </summary>
    public const int SessionLossPending = 3;
    /// <summary>
    /// Negative codes are errors, and the sign is all that Failed looks at. Describe has a name for
    /// each error listed here and falls back to the number for others.
    /// </summary>
    public const int ErrorRuntimeFailure = -2;
    public const int ErrorApiVersionUnsupported = -4;
    public const int ErrorExtensionNotPresent = -9;
    public const int ErrorInstanceLost = -13;
    public const int ErrorSessionLost = -17;
    public const int ErrorPathUnsupported = -22;
    public const int ErrorFormFactorUnavailable = -35;
    public const int ErrorRuntimeUnavailable = -51;

    // ---- structure types ---------------------------------------------------------------------

    public enum StructureType
    {
        /// <summary>
        /// The runtime identifies a structure by this number, in outputs as well as inputs. A wrong
        /// or missing value makes a call fail validation even when the other fields are right.
        /// </summary>
        ExtensionProperties = 2,
        InstanceCreateInfo = 3,
        SystemGetInfo = 4,
        SystemProperties = 5,
        SessionCreateInfo = 8,
        SessionBeginInfo = 10,
        HapticVibration = 13,
        EventDataBuffer = 16,
        EventDataInstanceLossPending = 17,
        EventDataSessionStateChanged = 18,
        ActionStateBoolean = 23,
        ActionStateFloat = 24,
        ActionStateVector2f = 25,
        ActionStatePose = 27,
        ActionSetCreateInfo = 28,
        ActionCreateInfo = 29,
        InstanceProperties = 32,
        ReferenceSpaceCreateInfo = 37,
        ActionSpaceCreateInfo = 38,
        EventDataReferenceSpaceChangePending = 40,
        SpaceLocation = 42,
        SpaceVelocity = 43,
        InteractionProfileSuggestedBinding = 51,
        EventDataInteractionProfileChanged = 52,
        InteractionProfileState = 53,
        ActionStateGetInfo = 58,
        HapticActionInfo = 59,
        SessionActionSetsAttachInfo = 60,
        ActionsSyncInfo = 61,
        ViewLocateInfo = 6,
        View = 7,
        SwapchainCreateInfo = 9,
        ViewState = 11,
        FrameEndInfo = 12,
        FrameWaitInfo = 33,
        CompositionLayerProjection = 35,
        ViewConfigurationView = 41,
        FrameState = 44,
        FrameBeginInfo = 46,
        CompositionLayerProjectionView = 48,
        SwapchainImageAcquireInfo = 55,
        SwapchainImageWaitInfo = 56,
        SwapchainImageReleaseInfo = 57,
        /// <summary>
        /// Values of an extension start at a billion plus a block of a thousand: 1000023001 is
        /// 1,000,000,000 + 23 × 1000 + 1. These three belong to the OpenGL extension, which must be
        /// enabled on the instance.
        /// </summary>
        GraphicsBindingOpenGLXlib = 1000023001,
        SwapchainImageOpenGL = 1000023004,
        GraphicsRequirementsOpenGL = 1000023005,
    }

    public enum ReferenceSpaceType
    {
        /// <summary>
        /// View follows the head, Local has its origin near the starting head position, and Stage
        /// has its origin on the floor of the play area.
        /// </summary>
        View = 1,
        Local = 2,
        Stage = 3,
    }

    public enum ActionType
    {
        /// <summary>
        /// The type decides how an action is read: the first three each have their own state
        /// getter, a pose is located through an action space, and a vibration is sent with
        /// xrApplyHapticFeedback.
        /// </summary>
        BooleanInput = 1,
        FloatInput = 2,
        Vector2fInput = 3,
        PoseInput = 4,
        VibrationOutput = 100,
    }

    // ---- structures --------------------------------------------------------------------------

    [StructLayout(LayoutKind.Sequential)]
    public struct Vector2f { public float X, Y; }

    /// <summary>
    /// OpenXR's axes are right-handed with -Z forward, which is why OpenXRFrameLoop.Eye negates Z
    /// when it converts a position.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vector3f { public float X, Y, Z; }

    [StructLayout(LayoutKind.Sequential)]
    public struct Quaternionf { public float X, Y, Z, W; }

    /// <summary>
    /// Orientation comes before position: 16 bytes, then 12, giving 28. Swapping them would keep
    /// the size and silently scramble each pose.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Posef
    {
        public Quaternionf Orientation;
        public Vector3f Position;

        /// <summary>
        /// W has to be 1, because a default Posef holds an all-zero quaternion, which is no
        /// rotation and is rejected as an invalid pose.
        /// </summary>
        public static Posef Identity => new() { Orientation = new Quaternionf { W = 1f } };
    }

    /// <summary>
    /// An output element, yet each one in an array needs its Type set before the call, as
    /// AvailableExtensions does. On a 64-bit system Type takes 4 bytes plus 4 of padding, so Next
    /// is at offset 8 and the name at 16.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ExtensionProperties
    {
        public StructureType Type;
        /// <summary>
        /// Here and in the structures below, Next links to a further structure that extends this
        /// one. Left out of an initializer it is null, which ends the chain.
        /// </summary>
        public void* Next;
        public fixed byte ExtensionName[MaxExtensionNameSize];
        public uint ExtensionVersion;
    }

    /// <summary>
    /// Packs without gaps: the engine name starts at 132, its version at 260 and the API version at
    /// 264, already a multiple of 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ApplicationInfo
    {
        public fixed byte ApplicationName[MaxApplicationNameSize];
        public uint ApplicationVersion;
        public fixed byte EngineName[MaxEngineNameSize];
        public uint EngineVersion;
        public ulong ApiVersion;
    }

    /// <summary>
    /// Holds the application info by value, not by pointer. The name lists are arrays of pointers
    /// to zero-terminated strings, and both the arrays and the strings must stay in place until
    /// xrCreateInstance returns.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct InstanceCreateInfo
    {
        public StructureType Type;
        public void* Next;
        public ulong CreateFlags;
        public ApplicationInfo ApplicationInfo;
        public uint EnabledApiLayerCount;
        public byte** EnabledApiLayerNames;
        public uint EnabledExtensionCount;
        public byte** EnabledExtensionNames;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct InstanceProperties
    {
        public StructureType Type;
        public void* Next;
        /// <summary>
        /// Packed as major in the top 16 bits, minor in the next 16 and patch in the low 32, so 1UL
        /// &lt;&lt; 48 reads as 1.0.0.
        /// </summary>
        public ulong RuntimeVersion;
        public fixed byte RuntimeName[MaxRuntimeNameSize];
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct SystemGetInfo
    {
        public StructureType Type;
        public void* Next;
        public int FormFactor;
    }

    /// <summary>
    /// The C header nests the graphics and tracking properties as two inner structures. They are
    /// flattened here, which gives the same layout because their members are all 32-bit.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SystemProperties
    {
        public StructureType Type;
        public void* Next;
        public ulong SystemId;
        public uint VendorId;
        public fixed byte SystemName[MaxSystemNameSize];
        /// <summary>
        /// Height comes before width here, the reverse of SwapchainCreateInfo.
        /// </summary>
        public uint MaxSwapchainImageHeight, MaxSwapchainImageWidth, MaxLayerCount;
        public uint OrientationTracking, PositionTracking;
    }

    /// <summary>
    /// Next carries the graphics binding, such as GraphicsBindingOpenGLXlib, so that structure has
    /// to stay alive during xrCreateSession.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SessionCreateInfo
    {
        public StructureType Type;
        public void* Next;
        public ulong CreateFlags;
        public ulong SystemId;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct SessionBeginInfo
    {
        public StructureType Type;
        public void* Next;
        public int PrimaryViewConfigurationType;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ReferenceSpaceCreateInfo
    {
        public StructureType Type;
        public void* Next;
        public ReferenceSpaceType ReferenceSpaceType;
        public Posef PoseInReferenceSpace;
    }

    /// <summary>
    /// SubactionPath chooses the hand when the action was created with several sub-actions.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ActionSpaceCreateInfo
    {
        public StructureType Type;
        public void* Next;
        public ulong Action;
        public ulong SubactionPath;
        public Posef PoseInActionSpace;
    }

    /// <summary>
    /// Filled by xrLocateSpace when it is linked through the Next of a SpaceLocation. Velocities
    /// are in metres and radians per second, and each counts only if its flag is set.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SpaceVelocity
    {
        public StructureType Type;
        public void* Next;
        public ulong VelocityFlags;
        public Vector3f LinearVelocity;
        public Vector3f AngularVelocity;
    }

    /// <summary>
    /// Check LocationFlags before using Pose: a successful call can still return a pose whose parts
    /// are not valid.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SpaceLocation
    {
        public StructureType Type;
        public void* Next;
        public ulong LocationFlags;
        public Posef Pose;
    }

    /// <summary>
    /// Large enough for any event: 16 bytes of header and 4000 of data. After xrPollEvent, Type
    /// names the event that arrived and the buffer's address can be cast to that structure. Since
    /// the poll overwrites Type, set it back to EventDataBuffer before the next one.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct EventDataBuffer
    {
        public StructureType Type;
        public void* Next;
        public fixed byte Varying[4000];
    }

    /// <summary>
    /// A view over an EventDataBuffer whose Type is EventDataSessionStateChanged. State is 4 bytes
    /// at offset 24, and padding then moves Time to 32.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct EventDataSessionStateChanged
    {
        public StructureType Type;
        public void* Next;
        public ulong Session;
        public int State;
        public long Time;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ActionSetCreateInfo
    {
        public StructureType Type;
        public void* Next;
        public fixed byte ActionSetName[MaxActionSetNameSize];
        public fixed byte LocalizedActionSetName[MaxLocalizedActionSetNameSize];
        /// <summary>
        /// Decides between action sets that bind the same input: the higher number wins, and 0 is
        /// the lowest.
        /// </summary>
        public uint Priority;
    }

    /// <summary>
    /// The two names are not adjacent: the identifier is at 16, the type and count at 80 and 84,
    /// the path pointer at 88, and the localized name comes last at 96.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ActionCreateInfo
    {
        public StructureType Type;
        public void* Next;
        public fixed byte ActionName[MaxActionNameSize];
        public ActionType ActionType;
        public uint CountSubactionPaths;
        public ulong* SubactionPaths;
        public fixed byte LocalizedActionName[MaxLocalizedActionNameSize];
    }

    /// <summary>
    /// An array element of 16 bytes without Type or Next, so an array of them is simply pairs of
    /// handle and path.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ActionSuggestedBinding
    {
        public ulong Action;
        public ulong Binding;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct InteractionProfileSuggestedBinding
    {
        public StructureType Type;
        public void* Next;
        public ulong InteractionProfile;
        public uint CountSuggestedBindings;
        public ActionSuggestedBinding* SuggestedBindings;
    }

    /// <summary>
    /// A session accepts action sets only once, so all the sets it will need must be in this single
    /// list.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SessionActionSetsAttachInfo
    {
        public StructureType Type;
        public void* Next;
        public uint CountActionSets;
        public ulong* ActionSets;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ActiveActionSet
    {
        public ulong ActionSet;
        /// <summary>
        /// Zero, the null path, stands for all of the action set's sub-actions.
        /// </summary>
        public ulong SubactionPath;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ActionsSyncInfo
    {
        public StructureType Type;
        public void* Next;
        public uint CountActiveActionSets;
        public ActiveActionSet* ActiveActionSets;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ActionStateGetInfo
    {
        public StructureType Type;
        public void* Next;
        public ulong Action;
        public ulong SubactionPath;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ActionStateBoolean
    {
        public StructureType Type;
        public void* Next;
        /// <summary>
        /// OpenXR booleans are 32 bits wide, hence uint and a comparison with 0. A one-byte C# bool
        /// would not match the C field.
        /// </summary>
        public uint CurrentState;
        public uint ChangedSinceLastSync;
        public long LastChangeTime;
        /// <summary>
        /// Zero while no bound source feeds the action; CurrentState then says nothing about the
        /// controller.
        /// </summary>
        public uint IsActive;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ActionStateFloat
    {
        public StructureType Type;
        public void* Next;
        public float CurrentState;
        public uint ChangedSinceLastSync;
        public long LastChangeTime;
        public uint IsActive;
    }

    /// <summary>
    /// The state is 8 bytes here instead of 4, so LastChangeTime lands at 32 and IsActive at 40,
    /// against 24 and 32 in the float and boolean versions.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ActionStateVector2f
    {
        public StructureType Type;
        public void* Next;
        public Vector2f CurrentState;
        public uint ChangedSinceLastSync;
        public long LastChangeTime;
        public uint IsActive;
    }

    /// <summary>
    /// Tells only whether the pose is being tracked by an active source. The pose itself comes from
    /// xrLocateSpace on a space made from the action.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ActionStatePose
    {
        public StructureType Type;
        public void* Next;
        public uint IsActive;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct InteractionProfileState
    {
        public StructureType Type;
        public void* Next;
        public ulong InteractionProfile;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct HapticActionInfo
    {
        public StructureType Type;
        public void* Next;
        public ulong Action;
        public ulong SubactionPath;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct HapticVibration
    {
        public StructureType Type;
        public void* Next;
        /// <summary>
        /// In nanoseconds, like the other OpenXR times and durations.
        /// </summary>
        public long Duration;
        public float Frequency;
        public float Amplitude;
    }

    /// <summary>
    /// VisualId is 4 bytes at offset 24, and padding moves FBConfig to 32. The handles must
    /// describe the context that the host really draws with, since the runtime shares textures with
    /// it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct GraphicsBindingOpenGLXlib
    {
        public StructureType Type;
        public void* Next;
        public IntPtr XDisplay;
        public uint VisualId;
        public IntPtr FBConfig;
        /// <summary>
        /// An X resource id, which is an unsigned long in C and so 64 bits on 64-bit Linux.
        /// </summary>
        public ulong Drawable;
        public IntPtr Context;
    }

    /// <summary>
    /// OpenXR demands that these requirements be queried before an OpenGL session is created. The
    /// query is an extension function, so its address comes from xrGetInstanceProcAddr. Both
    /// versions use the same packing as the API version.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct GraphicsRequirementsOpenGL
    {
        public StructureType Type;
        public void* Next;
        public ulong MinApiVersionSupported;
        public ulong MaxApiVersionSupported;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ViewConfigurationView
    {
        public StructureType Type;
        public void* Next;
        /// <summary>
        /// Recommended and maximum values alternate, here and in the next two lines, in the order
        /// of the C header.
        /// </summary>
        public uint RecommendedImageRectWidth, MaxImageRectWidth;
        public uint RecommendedImageRectHeight, MaxImageRectHeight;
        public uint RecommendedSwapchainSampleCount, MaxSwapchainSampleCount;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct SwapchainCreateInfo
    {
        public StructureType Type;
        public void* Next;
        public ulong CreateFlags;
        public ulong UsageFlags;
        /// <summary>
        /// A number of the graphics API, not of OpenXR; for OpenGL it is an internal format such as
        /// GlSrgb8Alpha8.
        /// </summary>
        public long Format;
        public uint SampleCount, Width, Height, FaceCount, ArraySize, MipCount;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct SwapchainImageOpenGL
    {
        public StructureType Type;
        public void* Next;
        /// <summary>
        /// The OpenGL texture name, owned by the swapchain and valid until that is destroyed.
        /// </summary>
        public uint Image;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct SwapchainImageWaitInfo
    {
        public StructureType Type;
        public void* Next;
        public long Timeout;
    }

    /// <summary>The acquire, release, frame-wait and frame-begin infos, which carry nothing but their type.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BaseInfo
    {
        public StructureType Type;
        public void* Next;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct FrameState
    {
        public StructureType Type;
        public void* Next;
        /// <summary>
        /// The time at which the frame should reach the display. The same value goes to
        /// xrLocateViews and back in FrameEndInfo, so that poses and image belong to one moment.
        /// </summary>
        public long PredictedDisplayTime;
        public long PredictedDisplayPeriod;
        public uint ShouldRender;
    }

    /// <summary>
    /// Space chooses what the eye poses are relative to: LocateViews in the frame loop asks once
    /// with the head space and once with the base space.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ViewLocateInfo
    {
        public StructureType Type;
        public void* Next;
        public int ViewConfigurationType;
        public long DisplayTime;
        public ulong Space;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ViewState
    {
        public StructureType Type;
        public void* Next;
        public ulong ViewStateFlags;
    }

    /// <summary>
    /// Angles in radians from the view axis, with left and down normally negative. The four can
    /// differ in size, so the field of view need not be symmetric.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Fovf { public float AngleLeft, AngleRight, AngleUp, AngleDown; }

    [StructLayout(LayoutKind.Sequential)]
    public struct View
    {
        public StructureType Type;
        public void* Next;
        public Posef Pose;
        public Fovf Fov;
    }

    /// <summary>
    /// The image rectangle is flattened into offset and extent, all 32-bit, so its layout equals
    /// the nested C version. Offsets left at 0 with the full width and height select the whole
    /// image.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SwapchainSubImage
    {
        public ulong Swapchain;
        public int OffsetX, OffsetY, Width, Height;
        public uint ImageArrayIndex;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct CompositionLayerProjectionView
    {
        public StructureType Type;
        public void* Next;
        public Posef Pose;
        public Fovf Fov;
        public SwapchainSubImage SubImage;
    }

    /// <summary>
    /// Views points to ViewCount elements, one for each eye, which must stay pinned until
    /// xrEndFrame returns.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct CompositionLayerProjection
    {
        public StructureType Type;
        public void* Next;
        public ulong LayerFlags;
        public ulong Space;
        public uint ViewCount;
        public CompositionLayerProjectionView* Views;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct FrameEndInfo
    {
        public StructureType Type;
        public void* Next;
        public long DisplayTime;
        public int EnvironmentBlendMode;
        public uint LayerCount;
        /// <summary>
        /// An array of pointers to layers, not an array of layers, because layers of different
        /// types differ in size. With a LayerCount of 0 it may be null.
        /// </summary>
        public void** Layers;
    }

    /// <summary>
    /// Bits to combine with |: an image that is both drawn into and sampled uses 0x21.
    /// </summary>
    public const ulong SwapchainUsageColorAttachment = 0x1, SwapchainUsageSampled = 0x20;
    public const int EnvironmentBlendModeOpaque = 1;
    /// <summary>
    /// The largest long, which OpenXR reads as waiting without a time limit.
    /// </summary>
    public const long InfiniteDuration = 0x7fffffffffffffff;
    public const long GlSrgb8Alpha8 = 0x8C43, GlRgba8 = 0x8058;

    /// <summary>
    /// Matches the C timespec of 64-bit Linux, where both members are 8 bytes. Two seconds and 5
    /// nanoseconds make 2,000,000,005 nanoseconds in all.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // ---- core functions, exported by the loader -------------------------------------------------

    [DllImport(Loader)] public static extern int xrEnumerateInstanceExtensionProperties(byte* layerName, uint capacity, uint* count, ExtensionProperties* properties);
    /// <summary>
    /// Each import is found by its method name, so renaming a method breaks the call at run time
    /// and not at compile time. The int returned is the result code.
    /// </summary>
    [DllImport(Loader)] public static extern int xrCreateInstance(InstanceCreateInfo* info, ulong* instance);
    [DllImport(Loader)] public static extern int xrDestroyInstance(ulong instance);
    [DllImport(Loader)] public static extern int xrGetInstanceProperties(ulong instance, InstanceProperties* properties);
    /// <summary>
    /// The way to functions that the loader does not export, mainly those of extensions. The name
    /// must be zero-terminated, and the returned address has to be called with the exact C
    /// signature.
    /// </summary>
    [DllImport(Loader)] public static extern int xrGetInstanceProcAddr(ulong instance, byte* name, IntPtr* function);
    [DllImport(Loader)] public static extern int xrPollEvent(ulong instance, EventDataBuffer* eventData);
    [DllImport(Loader)] public static extern int xrGetSystem(ulong instance, SystemGetInfo* info, ulong* systemId);
    [DllImport(Loader)] public static extern int xrGetSystemProperties(ulong instance, ulong systemId, SystemProperties* properties);
    [DllImport(Loader)] public static extern int xrCreateSession(ulong instance, SessionCreateInfo* info, ulong* session);
    /// <summary>
    /// Also destroys what was created from the session, such as its spaces and swapchains, so
    /// release those first if their handles are counted.
    /// </summary>
    [DllImport(Loader)] public static extern int xrDestroySession(ulong session);
    [DllImport(Loader)] public static extern int xrBeginSession(ulong session, SessionBeginInfo* info);
    [DllImport(Loader)] public static extern int xrEndSession(ulong session);
    [DllImport(Loader)] public static extern int xrRequestExitSession(ulong session);
    [DllImport(Loader)] public static extern int xrEnumerateReferenceSpaces(ulong session, uint capacity, uint* count, ReferenceSpaceType* spaces);
    [DllImport(Loader)] public static extern int xrCreateReferenceSpace(ulong session, ReferenceSpaceCreateInfo* info, ulong* space);
    [DllImport(Loader)] public static extern int xrCreateActionSpace(ulong session, ActionSpaceCreateInfo* info, ulong* space);
    [DllImport(Loader)] public static extern int xrLocateSpace(ulong space, ulong baseSpace, long time, SpaceLocation* location);
    [DllImport(Loader)] public static extern int xrDestroySpace(ulong space);
    [DllImport(Loader)] public static extern int xrStringToPath(ulong instance, byte* path, ulong* result);
    /// <summary>
    /// Like the enumerations, it writes at most capacity elements and reports through count how
    /// many there are; for this string the count includes the terminating zero.
    /// </summary>
    [DllImport(Loader)] public static extern int xrPathToString(ulong instance, ulong path, uint capacity, uint* count, byte* buffer);
    [DllImport(Loader)] public static extern int xrCreateActionSet(ulong instance, ActionSetCreateInfo* info, ulong* actionSet);
    [DllImport(Loader)] public static extern int xrDestroyActionSet(ulong actionSet);
    [DllImport(Loader)] public static extern int xrCreateAction(ulong actionSet, ActionCreateInfo* info, ulong* action);
    [DllImport(Loader)] public static extern int xrSuggestInteractionProfileBindings(ulong instance, InteractionProfileSuggestedBinding* bindings);
    [DllImport(Loader)] public static extern int xrAttachSessionActionSets(ulong session, SessionActionSetsAttachInfo* info);
    [DllImport(Loader)] public static extern int xrGetCurrentInteractionProfile(ulong session, ulong topLevelUserPath, InteractionProfileState* state);
    [DllImport(Loader)] public static extern int xrSyncActions(ulong session, ActionsSyncInfo* info);
    [DllImport(Loader)] public static extern int xrGetActionStateBoolean(ulong session, ActionStateGetInfo* info, ActionStateBoolean* state);
    [DllImport(Loader)] public static extern int xrGetActionStateFloat(ulong session, ActionStateGetInfo* info, ActionStateFloat* state);
    [DllImport(Loader)] public static extern int xrGetActionStateVector2f(ulong session, ActionStateGetInfo* info, ActionStateVector2f* state);
    [DllImport(Loader)] public static extern int xrGetActionStatePose(ulong session, ActionStateGetInfo* info, ActionStatePose* state);
    [DllImport(Loader)] public static extern int xrApplyHapticFeedback(ulong session, HapticActionInfo* info, HapticVibration* vibration);

    /// <summary>
    /// The enumerating functions accept a capacity of 0 with a null pointer to learn the count,
    /// after which a second call fills a buffer of that size.
    /// </summary>
    [DllImport(Loader)] public static extern int xrEnumerateViewConfigurationViews(ulong instance, ulong systemId, int viewConfigurationType, uint capacity, uint* count, ViewConfigurationView* views);
    [DllImport(Loader)] public static extern int xrEnumerateSwapchainFormats(ulong session, uint capacity, uint* count, long* formats);
    [DllImport(Loader)] public static extern int xrCreateSwapchain(ulong session, SwapchainCreateInfo* info, ulong* swapchain);
    [DllImport(Loader)] public static extern int xrDestroySwapchain(ulong swapchain);
    [DllImport(Loader)] public static extern int xrEnumerateSwapchainImages(ulong swapchain, uint capacity, uint* count, SwapchainImageOpenGL* images);
    /// <summary>
    /// An image goes through acquire, wait and release in that order, and may be drawn into only
    /// between the wait and the release.
    /// </summary>
    [DllImport(Loader)] public static extern int xrAcquireSwapchainImage(ulong swapchain, BaseInfo* info, uint* index);
    [DllImport(Loader)] public static extern int xrWaitSwapchainImage(ulong swapchain, SwapchainImageWaitInfo* info);
    [DllImport(Loader)] public static extern int xrReleaseSwapchainImage(ulong swapchain, BaseInfo* info);
    /// <summary>
    /// A frame goes through wait, begin and end in that order. The wait blocks to pace the caller
    /// to the display.
    /// </summary>
    [DllImport(Loader)] public static extern int xrWaitFrame(ulong session, BaseInfo* info, FrameState* state);
    [DllImport(Loader)] public static extern int xrBeginFrame(ulong session, BaseInfo* info);
    [DllImport(Loader)] public static extern int xrEndFrame(ulong session, FrameEndInfo* info);
    [DllImport(Loader)] public static extern int xrLocateViews(ulong session, ViewLocateInfo* info, ViewState* state, uint capacity, uint* count, View* views);

    /// <summary>
    /// From the C library, not OpenXR: it returns 0 on success and -1 on failure, so Failed works
    /// on it as well.
    /// </summary>
    [DllImport("libc", EntryPoint = "clock_gettime")] public static extern int clock_gettime(int clock, Timespec* time);
    public const int ClockMonotonic = 1;

    // ---- helpers -------------------------------------------------------------------------------

    public static bool Failed(int result) => result < 0;

    /// <summary>Writes <paramref name="text"/> as a zero-terminated UTF-8 string into a fixed buffer.</summary>
    public static void WriteString(byte* buffer, int capacity, string text)
    {
        // One byte is held back for the terminator, so a capacity of 64 takes at most 63 bytes of
        // UTF-8, which can be fewer than 63 characters. A longer text throws ArgumentException; it
        // is not cut short.
        int n = System.Text.Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, capacity - 1));
        buffer[n] = 0;
    }

    /// <summary>
    /// Looks for the terminator within capacity bytes only. With "abc" and a zero the search gives
    /// 3, and if there is no zero it gives -1 and the whole buffer is decoded, so nothing beyond
    /// the buffer is read.
    /// </summary>
    public static string ReadString(byte* buffer, int capacity) =>
        Marshal.PtrToStringUTF8((IntPtr)buffer, new ReadOnlySpan<byte>(buffer, capacity).IndexOf((byte)0) is var n && n >= 0 ? n : capacity) ?? "";

    /// <summary>The name of a result code, for messages.</summary>
    public static string Describe(int result) => result switch
    {
        ErrorRuntimeFailure => "XR_ERROR_RUNTIME_FAILURE",
        ErrorApiVersionUnsupported => "XR_ERROR_API_VERSION_UNSUPPORTED",
        ErrorExtensionNotPresent => "XR_ERROR_EXTENSION_NOT_PRESENT",
        ErrorInstanceLost => "XR_ERROR_INSTANCE_LOST",
        ErrorSessionLost => "XR_ERROR_SESSION_LOST",
        ErrorPathUnsupported => "XR_ERROR_PATH_UNSUPPORTED",
        ErrorFormFactorUnavailable => "XR_ERROR_FORM_FACTOR_UNAVAILABLE",
        ErrorRuntimeUnavailable => "XR_ERROR_RUNTIME_UNAVAILABLE",
        _ => "XrResult " + result,
    };
}
