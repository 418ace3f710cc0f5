/*
 * Runs the desktop program as a separate process for ten frames of the grab scene and checks the
 * picture it saves. The test waits for a clean exit without warnings, then counts the pixels that
 * match each object's colour rule.
 */
using System.Diagnostics;
using Arvo.Tests.Desktop;
using StbImageSharp;

namespace Arvo.Tests.Grab;

[Collection(Desktop.ProgramRunsCollection.Name)]
public class GrabSceneWindowTests
{
    /// <summary>Pixels of some of the grab scene's objects, lit or in shade: never the table, the floor or the sky.</summary>
    private static readonly (string Thing, Func<int, int, int, bool> Matches)[] Colours =
    [
        ("red joint cube", (r, g, b) => r > 110 && g < r * 0.45 && b < r * 0.45),
        ("blue fixed-joint cube", (r, g, b) => b > 150 && r < b * 0.45 && g < b * 0.7),
        ("green velocity cube", (r, g, b) => g > 100 && r < g * 0.55 && b < g * 0.6),
        ("purple remote ball", (r, g, b) => r > 100 && b > 100 && g < Math.Min(r, b) * 0.5),
    ];

    [WindowFact]
    public void TheWindowOpensTheGrabSceneAndDrawsItsObjects()
    {
        // The GUID gives each run its own folder, so runs at the same time do not overwrite each
        // other's picture.
        var shot = Path.Combine(Path.GetTempPath(), $"arvo-grab-window-test-{Guid.NewGuid():N}", "shot.png");
        var program = Path.Combine(AppContext.BaseDirectory, "Arvo.Desktop.dll");
        using var process = Process.Start(DisplayServer.StartInfo("dotnet",
            [program, "--scene", "grab", "--frames", "10", "--screenshot", shot]))!;
        // Both streams are read while the program runs, because a full pipe would block it and
        // look like a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish its 10 frames.");
        }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output.Result}{errors.Result}");
        Assert.DoesNotContain("Warning", output.Result);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The bytes are already in memory, so the folder can go before the colour checks, which
        // may fail.
        Directory.Delete(Path.GetDirectoryName(shot)!, recursive: true);
        foreach (var (thing, matches) in Colours)
        {
            // Each pixel is four bytes, red, green, blue and alpha, so the loop moves by four and
            // ignores alpha.
            int count = 0;
            for (int i = 0; i < image.Data.Length; i += 4)
                if (matches(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    count++;
            Assert.True(count > 150, $"The {thing} covers {count} pixels of the picture.");
        }
    }
}
