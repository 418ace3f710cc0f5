/*
 * Runs the built desktop program on the controls scene for 150 frames with an input script from
 * docs/controls, then counts green pixels in the screenshot it leaves behind.
 */
using StbImageSharp;

namespace Arvo.Tests.Desktop;

/// <summary>The whole program on the controls scene, its emulator driven by the shipped input scripts.</summary>
[Collection(ProgramRunsCollection.Name)]
public class ControlsSceneWindowTests
{
    private static string Script(string name)
    {
        // Climbs from the test's output folder towards the root, so the script is found however
        // deep the build output lies below the folder that holds docs.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "docs", "controls", name + ".json");
            if (File.Exists(file))
                return file;
        }
        throw new FileNotFoundException(name);
    }

    [WindowFact]
    public async Task An_empty_hand_on_the_green_button_turns_the_cube_green()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"arvo-controls-{Guid.NewGuid():N}.png");
        var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "controls", "--frames", "150", "--input-script", Script("button"), "--screenshot", shot]);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The picture is decoded into memory by now, so the file can go before the colour check,
        // which may throw.
        File.Delete(shot);
        // The colour cube's front face, right of the panel.
        float green = EmulatorWindowTests.Share(image, 760, 200, 830, 280, (r, g, b) => g > 100 && r < 60 && b < 60);
        Assert.True(green > 0.9f, $"{green:P0} of the cube's face is green");
    }
}
