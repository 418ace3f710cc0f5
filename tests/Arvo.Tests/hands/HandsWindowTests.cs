/*
 * Runs the desktop program on the hands scene with scripted input and judges the picture it leaves
 * by counting skin-coloured pixels. The test makes two runs, one with the mouse placed only and
 * one with keys pressed as well, and compares the counts. Each run has its own temporary folder
 * for script, screenshot and preferences.
 */
using Arvo.Tests.Desktop;
using StbImageSharp;

namespace Arvo.Tests.Hands;

[Collection(ProgramRunsCollection.Name)]
public class HandsWindowTests
{
    /// <summary>Skin, lit or in shade: warmer than the grey floor and the white mug, paler than the wooden stand.</summary>
    private static bool Skin(int r, int g, int b) => r > 90 && g > r * 0.7f && g < r * 0.95f && b > r * 0.5f && b < r * 0.85f;

    [WindowFact]
    public async Task TheHandsSceneDrawsTheSkinnedHandOpenAndClosedByTheGrip()
    {
        int open = await SkinPixels("""{ "steps": [ { "at": 0.0, "mouse": [560, 250] } ] }""");
        int fist = await SkinPixels("""{ "steps": [ { "at": 0.0, "mouse": [560, 250] }, { "at": 0.1, "press": "G" }, { "at": 0.1, "press": "MouseLeft" }, { "at": 0.1, "press": "Z" } ] }""");

        // This floor keeps the ratio below meaningful: with no fist drawn, a single open-hand
        // pixel would satisfy it.
        Assert.True(fist > 3000, $"the fist covers {fist} pixels");
        Assert.True(open > fist * 1.2f, $"the open hand covers {open} pixels, the fist {fist}");
    }

    private static async Task<int> SkinPixels(string script)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"arvo-hands-window-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var scriptFile = Path.Combine(folder, "script.json");
            File.WriteAllText(scriptFile, script);
            var shot = Path.Combine(folder, "shot.png");
            // a preferences file of its own, so the hand look is the skinned hand whatever this machine chose
            var (exit, output) = await DesktopProgram.RunAsync(["--scene", "hands", "--frames", "60", "--input-script", scriptFile, "--screenshot", shot],
                environment: new Dictionary<string, string?> { ["ARVO_PREFS"] = Path.Combine(folder, "preferences.json") });
            // Exit code and output are checked first, so a failed run reports its own message
            // instead of a missing screenshot.
            Assert.True(exit == 0, $"exit {exit}: {output}");
            Assert.DoesNotContain("Warning", output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            int count = 0;
            // Four bytes per pixel; alpha is skipped.
            for (int i = 0; i < image.Data.Length; i += 4)
                if (Skin(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    count++;
            return count;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
