/*
 * Runs the desktop program with --xr, once with an OpenXR runtime and once without, and judges it
 * by its exit code, its printed output and, with a runtime, a screenshot of the window. The
 * --frames argument bounds both runs.
 */
using Arvo.Tests.Platform.XR;
using StbImageSharp;

namespace Arvo.Tests.Desktop;

[Collection(ProgramRunsCollection.Name)]
public class OpenXRWindowTests
{
    [OpenXRFact(window: true)]
    public async Task With_xr_the_runtime_s_headset_drives_the_view_and_the_window_mirrors_it()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"arvo-xr-test-{Guid.NewGuid():N}", "mirror.png");
        var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "grab", "--xr", "--frames", "60", "--screenshot", shot]);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        Assert.Contains("both eyes are drawn into the headset", output);
        Assert.Contains("OpenXR session: Focused", output);
        Assert.Contains("OpenXR session: Ended", output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Directory.Delete(Path.GetDirectoryName(shot)!, recursive: true);
        var colours = new HashSet<int>();
        // Four bytes make a pixel, so this step samples every 97th pixel and stays aligned on the
        // red byte.
        for (int i = 0; i < image.Data.Length; i += 4 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 20, $"the mirror shows {colours.Count} colours: not the scene");
    }

    [WindowFact]
    public async Task Without_a_runtime_xr_says_why_once_and_the_emulator_drives_the_view()
    {
        // XR_RUNTIME_JSON overrides the OpenXR loader's choice of runtime, so a path to nothing
        // hides one that is installed.
        var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "starter", "--xr", "--frames", "5"],
            environment: new Dictionary<string, string?> { ["XR_RUNTIME_JSON"] = "/nonexistent/openxr_runtime.json" });
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        // Splitting gives one piece more than there are occurrences: a message printed twice would
        // give three pieces.
        int said = output.Split("Using the desktop headset emulator instead.").Length - 1;
        Assert.Equal(1, said);
    }
}
