using System.Runtime.InteropServices;
using Arvo.Platform;

namespace Arvo.Tests.Platform.XR;

/// <summary>
/// The real OpenXR runtime the tests run against: the bundled Monado with its simulated headset and null
/// compositor (in the folder "shared/openxr" beside the repository), unless XR_RUNTIME_JSON already names one.
/// The loader reads its settings from the process's native environment, so they are set there.
/// </summary>
internal static class OpenXRRuntime
{
    private static readonly Lazy<string?> skipReason = new(Prepare);

    /// <summary>Why the OpenXR tests cannot run here, or null when the runtime loads.</summary>
    public static string? SkipReason => skipReason.Value;

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    private static string? Prepare()
    {
        string? manifest = Environment.GetEnvironmentVariable("XR_RUNTIME_JSON");
        if (string.IsNullOrEmpty(manifest))
        {
            manifest = FindBundledManifest();
            if (manifest == null)
                return "No OpenXR runtime: XR_RUNTIME_JSON is not set and no shared/openxr/openxr_monado.json lies beside the repository.";
            Set("XR_RUNTIME_JSON", manifest);
        }
        Set("XRT_COMPOSITOR_NULL", "1");
        Set("SIMULATED_ENABLE", "1");
        Set("XRT_LOG", "warning");
        try
        {
            using var scene = new Scene("OpenXR probe");
            if (!scene.Devices.UseOpenXR(out string reason))
                return "The OpenXR runtime does not start here: " + reason;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No OpenXR loader: " + e.Message;
        }
        return null;
    }

    private static void Set(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name)))
            return;
        Environment.SetEnvironmentVariable(name, value);
        setenv(name, value, 0);
    }

    private static string? FindBundledManifest()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "openxr", "openxr_monado.json");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A test against the real OpenXR runtime, skipped with the reason when it cannot load here.</summary>
public sealed class OpenXRFactAttribute : FactAttribute
{
    /// <param name="window">the test also opens a window, so it needs a display or Xvfb too</param>
    public OpenXRFactAttribute(bool window = false)
    {
        if (window && !Desktop.DisplayServer.HasDisplay && Desktop.DisplayServer.Xvfb == null)
            Skip = "No display and no Xvfb to start one (install xvfb, or run the tests under xvfb-run -a).";
        else if (OpenXRRuntime.SkipReason is { } reason)
            Skip = reason;
    }
}
