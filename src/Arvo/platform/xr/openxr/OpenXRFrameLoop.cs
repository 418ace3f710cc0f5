using System.Numerics;
using static Arvo.Platform.XR.OpenXR.OpenXRNative;

namespace Arvo.Platform.XR.OpenXR;

/// <summary>
/// The frame loop of a session with a graphics binding: one OpenGL swapchain per eye; each frame waits for the
/// runtime's pacing, begins, locates the eyes at the predicted display time, lets the host draw into each eye's
/// image and ends with a projection layer of what was drawn (or with no layer when nothing was).
/// </summary>
internal sealed unsafe class OpenXRFrameLoop : IDisposable
{
    private const int Eyes = 2;

    private readonly ulong session;
    private readonly ulong[] swapchains = new ulong[Eyes];
    private readonly uint[][] images = new uint[Eyes][];
    private readonly int[] widths = new int[Eyes], heights = new int[Eyes];
    private readonly View[] headViews = new View[Eyes];
    private readonly CompositionLayerProjectionView[] layerViews = new CompositionLayerProjectionView[Eyes];
    private readonly bool[] drawn = new bool[Eyes];
    private ulong layerSpace;
    private bool begun;

    private OpenXRFrameLoop(ulong session) => this.session = session;

    /// <summary>The display time of the frame begun last, for locating poses (0 before the first).</summary>
    public long PredictedDisplayTime { get; private set; }

    /// <summary>Whether the runtime wants the frame begun last drawn (false while the headset shows nothing of ours).</summary>
    public bool ShouldRender { get; private set; }

    public static OpenXRFrameLoop? Create(ulong instance, ulong systemId, ulong session, out string reason)
    {
        var loop = new OpenXRFrameLoop(session);
        var configViews = stackalloc ViewConfigurationView[Eyes];
        for (int i = 0; i < Eyes; i++)
            configViews[i] = new ViewConfigurationView { Type = StructureType.ViewConfigurationView };
        uint count;
        int result = xrEnumerateViewConfigurationViews(instance, systemId, ViewConfigurationPrimaryStereo, Eyes, &count, configViews);
        if (Failed(result) || count != Eyes)
        {
            reason = "the headset offers no stereo view (" + Describe(result) + ")";
            return null;
        }
        long format = ChooseFormat(session);
        for (int eye = 0; eye < Eyes; eye++)
        {
            var info = new SwapchainCreateInfo
            {
                Type = StructureType.SwapchainCreateInfo,
                UsageFlags = SwapchainUsageColorAttachment | SwapchainUsageSampled,
                Format = format,
                SampleCount = 1,
                Width = configViews[eye].RecommendedImageRectWidth,
                Height = configViews[eye].RecommendedImageRectHeight,
                FaceCount = 1,
                ArraySize = 1,
                MipCount = 1,
            };
            ulong swapchain;
            result = xrCreateSwapchain(session, &info, &swapchain);
            if (Failed(result))
            {
                loop.Dispose();
                reason = "the runtime refused an eye's image chain (" + Describe(result) + ")";
                return null;
            }
            loop.swapchains[eye] = swapchain;
            OpenXRCalls.Track(+1);
            loop.widths[eye] = (int)info.Width;
            loop.heights[eye] = (int)info.Height;
            uint imageCount;
            xrEnumerateSwapchainImages(swapchain, 0, &imageCount, null);
            var glImages = new SwapchainImageOpenGL[imageCount];
            for (int i = 0; i < glImages.Length; i++)
                glImages[i].Type = StructureType.SwapchainImageOpenGL;
            fixed (SwapchainImageOpenGL* p = glImages)
                xrEnumerateSwapchainImages(swapchain, imageCount, &imageCount, p);
            loop.images[eye] = Array.ConvertAll(glImages, static i => i.Image);
        }
        reason = "";
        return loop;
    }

    /// <summary>An sRGB format where the runtime has one (the compositor then shows colours as drawn), else 8-bit RGBA.</summary>
    private static long ChooseFormat(ulong session)
    {
        uint count;
        var formats = stackalloc long[64];
        if (Failed(xrEnumerateSwapchainFormats(session, 64, &count, formats)) || count == 0)
            return GlRgba8;
        for (int i = 0; i < count; i++)
            if (formats[i] == GlSrgb8Alpha8)
                return GlSrgb8Alpha8;
        for (int i = 0; i < count; i++)
            if (formats[i] == GlRgba8)
                return GlRgba8;
        return formats[0];
    }

    /// <summary>Waits for the runtime's next frame and begins it; the eyes are then located in both spaces.</summary>
    public int Begin(ulong headSpace, ulong baseSpace)
    {
        var wait = new BaseInfo { Type = StructureType.FrameWaitInfo };
        var state = new FrameState { Type = StructureType.FrameState };
        int result = xrWaitFrame(session, &wait, &state);
        if (Failed(result))
            return result;
        var begin = new BaseInfo { Type = StructureType.FrameBeginInfo };
        result = xrBeginFrame(session, &begin);
        if (Failed(result))
            return result;
        begun = true;
        PredictedDisplayTime = state.PredictedDisplayTime;
        ShouldRender = state.ShouldRender != 0 && LocateViews(headSpace, baseSpace);
        layerSpace = baseSpace;
        Array.Clear(drawn);
        return Success;
    }

    private bool LocateViews(ulong headSpace, ulong baseSpace)
    {
        var inBase = stackalloc View[Eyes];
        for (int i = 0; i < Eyes; i++)
        {
            headViews[i] = new View { Type = StructureType.View };
            inBase[i] = new View { Type = StructureType.View };
        }
        var info = new ViewLocateInfo { Type = StructureType.ViewLocateInfo, ViewConfigurationType = ViewConfigurationPrimaryStereo, DisplayTime = PredictedDisplayTime, Space = headSpace };
        var state = new ViewState { Type = StructureType.ViewState };
        uint count;
        fixed (View* head = headViews)
            if (Failed(xrLocateViews(session, &info, &state, Eyes, &count, head)) || count != Eyes)
                return false;
        info.Space = baseSpace;
        if (Failed(xrLocateViews(session, &info, &state, Eyes, &count, inBase)) || count != Eyes)
            return false;
        for (int eye = 0; eye < Eyes; eye++)
        {
            layerViews[eye] = new CompositionLayerProjectionView
            {
                Type = StructureType.CompositionLayerProjectionView,
                Pose = inBase[eye].Pose,
                Fov = inBase[eye].Fov,
                SubImage = new SwapchainSubImage { Swapchain = swapchains[eye], Width = widths[eye], Height = heights[eye] },
            };
        }
        return true;
    }

    /// <summary>An eye of the frame begun last, relative to the head and in this engine's frame.</summary>
    public OpenXREye Eye(int eye)
    {
        var v = headViews[eye];
        return new OpenXREye(
            new Vector3(v.Pose.Position.X, v.Pose.Position.Y, -v.Pose.Position.Z),
            Quaternion.Normalize(new Quaternion(-v.Pose.Orientation.X, -v.Pose.Orientation.Y, v.Pose.Orientation.Z, v.Pose.Orientation.W)),
            v.Fov.AngleLeft, v.Fov.AngleRight, v.Fov.AngleUp, v.Fov.AngleDown, widths[eye], heights[eye]);
    }

    /// <summary>Takes the eye's next image to draw into: its OpenGL texture name, or 0 when none can be had.</summary>
    public uint Acquire(int eye)
    {
        var acquire = new BaseInfo { Type = StructureType.SwapchainImageAcquireInfo };
        uint index;
        if (Failed(xrAcquireSwapchainImage(swapchains[eye], &acquire, &index)))
            return 0;
        var wait = new SwapchainImageWaitInfo { Type = StructureType.SwapchainImageWaitInfo, Timeout = InfiniteDuration };
        if (Failed(xrWaitSwapchainImage(swapchains[eye], &wait)))
            return 0;
        return images[eye][index];
    }

    /// <summary>Gives the image back to the runtime, drawn.</summary>
    public void Release(int eye)
    {
        var release = new BaseInfo { Type = StructureType.SwapchainImageReleaseInfo };
        drawn[eye] = !Failed(xrReleaseSwapchainImage(swapchains[eye], &release));
    }

    /// <summary>Ends the frame begun last: with the eyes' layer when both were drawn, else showing nothing new.</summary>
    public int End()
    {
        if (!begun)
            return Success;
        begun = false;
        bool complete = ShouldRender && drawn[0] && drawn[1];
        fixed (CompositionLayerProjectionView* views = layerViews)
        {
            var layer = new CompositionLayerProjection
            {
                Type = StructureType.CompositionLayerProjection,
                Space = layerSpace,
                ViewCount = Eyes,
                Views = views,
            };
            void* layerPointer = &layer;
            var end = new FrameEndInfo
            {
                Type = StructureType.FrameEndInfo,
                DisplayTime = PredictedDisplayTime,
                EnvironmentBlendMode = EnvironmentBlendModeOpaque,
                LayerCount = complete ? 1u : 0u,
                Layers = complete ? &layerPointer : null,
            };
            return xrEndFrame(session, &end);
        }
    }

    public void Dispose()
    {
        for (int eye = 0; eye < Eyes; eye++)
        {
            if (swapchains[eye] == 0)
                continue;
            xrDestroySwapchain(swapchains[eye]);
            swapchains[eye] = 0;
            OpenXRCalls.Track(-1);
        }
    }
}
