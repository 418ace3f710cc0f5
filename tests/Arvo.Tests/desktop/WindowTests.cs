/*
 * Runs the desktop program on the starter scene for 10 frames, loads the screenshot it saved and
 * counts the pixels that meet each shape's colour rule.
 */
using StbImageSharp;

namespace Arvo.Tests.Desktop;

[Collection(ProgramRunsCollection.Name)]
public class WindowTests
{
    /// <summary>Which pixels count as each of the starter scene's shapes, lit or in shade (never the sky or the floor).</summary>
    public static readonly (string Shape, Func<int, int, int, bool> Matches)[] ShapeColours =
    [
        ("red cube", (r, g, b) => r > 110 && g < r * 0.45 && b < r * 0.45),
        ("blue sphere", (r, g, b) => b > 150 && r < b * 0.45 && g < b * 0.7),
        ("green capsule", (r, g, b) => g > 100 && r < g * 0.55 && b < g * 0.6),
        ("yellow cylinder", (r, g, b) => r > 120 && g > r * 0.7 && b < r * 0.4),
    ];

    [WindowFact]
    public async Task The_program_draws_the_starter_scene_in_a_window_and_saves_its_picture()
    {
        // A folder with a fresh GUID keeps runs apart and can be deleted whole afterwards.
        var shot = Path.Combine(Path.GetTempPath(), $"arvo-window-test-{Guid.NewGuid():N}", "shot.png");
        var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "starter", "--frames", "10", "--screenshot", shot]);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");

        // The bytes are in memory before the folder goes, so the checks below can fail without
        // leaving files behind.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Directory.Delete(Path.GetDirectoryName(shot)!, recursive: true);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        foreach (var (shape, matches) in ShapeColours)
        {
            int count = 0;
            // Four bytes a pixel, red first; alpha is not looked at.
            for (int i = 0; i < image.Data.Length; i += 4)
                if (matches(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    count++;
            // 300 of 1280 × 720 = 921,600 pixels is about 0.03 %, so small changes of view or
            // light still pass.
            Assert.True(count > 300, $"The {shape} covers {count} pixels of the picture.");
        }
    }
}
