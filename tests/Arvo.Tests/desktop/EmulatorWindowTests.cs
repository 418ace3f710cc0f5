using StbImageSharp;
using System.Text.Json;

namespace Arvo.Tests.Desktop;

/// <summary>The whole program on the grab scene, driven with the README's keys through input scripts.</summary>
[Collection(ProgramRunsCollection.Name)]
public class EmulatorWindowTests
{
    /// <summary>Runs the grab scene with the script's steps and gives the report (and the screenshot file, if asked).</summary>
    internal static async Task<JsonDocument> RunGrabScene(int frames, string steps, params string[] more)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"arvo-emulator-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "script.json");
            var report = Path.Combine(folder, "report.json");
            File.WriteAllText(script, $"{{ \"steps\": [ {steps} ] }}");
            var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "grab", "--frames", $"{frames}", "--input-script", script, "--report", report, .. more]);
            Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
            return JsonDocument.Parse(File.ReadAllText(report));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static float[] Position(JsonElement position) => position.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>
    /// The rig starts teleporting. W walks once L has switched to walking; in the teleport mode W aims (the rig
    /// stays while it is held) and letting go jumps to where it aimed.
    /// </summary>
    [WindowTheory]
    [InlineData("walk", """{ "at": 0.1, "press": "L" }, { "at": 0.2, "release": "L" }, { "at": 0.3, "press": "W" }, { "at": 0.9, "release": "W" }""")]
    [InlineData("aim", """{ "at": 0.3, "press": "W" }""")]
    [InlineData("teleport", """{ "at": 0.3, "press": "W" }, { "at": 1.0, "release": "W" }""")]
    public async Task W_walks_in_the_walking_mode_and_aims_then_teleports_in_the_teleport_mode(string what, string steps)
    {
        using var report = await RunGrabScene(100, steps);
        var player = Position(report.RootElement.GetProperty("player"));
        switch (what)
        {
            case "walk":
                Assert.InRange(player[2], 0.4f, 1.2f); // about 1.25 m/s for 0.6 s
                break;
            case "aim":
                Assert.InRange(player[2], -0.02f, 0.02f);
                break;
            default:
                Assert.True(player[2] > 1f, $"The rig is at z {player[2]}: it did not teleport ahead.");
                break;
        }
    }

    [WindowFact]
    public async Task Space_holds_both_hands_on_the_plank_and_lifts_it()
    {
        using var report = await RunGrabScene(120, """
            { "at": 0.0, "mouse": [640, 585] }, { "at": 0.1, "scroll": [0, 40] },
            { "at": 0.6, "press": "Space" }, { "at": 1.0, "mouse": [640, 420], "over": 0.4 }
            """);
        var grabs = report.RootElement.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "grab")
            .Select(e => $"{e.GetProperty("hand").GetString()} {e.GetProperty("object").GetString()}").ToList();
        Assert.Contains("Left Two-Handed Plank", grabs);
        Assert.Contains("Right Two-Handed Plank", grabs);
        var plank = Position(report.RootElement.GetProperty("objects").GetProperty("Two-Handed Plank"));
        Assert.True(plank[1] > 1f, $"The plank is at height {plank[1]}: not lifted.");
    }

    [WindowFact]
    public async Task An_unwritable_report_is_told_before_the_run_and_no_emulator_is_explained()
    {
        var blocker = Path.Combine(Path.GetTempPath(), $"arvo-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where a folder should be");
        try
        {
            var (exitCode, output) = await DesktopProgram.RunAsync(["--frames", "100000", "--report", Path.Combine(blocker, "report.json")]);
            Assert.Equal(1, exitCode);
            Assert.StartsWith($"Could not write report '{Path.Combine(blocker, "report.json")}': ", output);
        }
        finally
        {
            File.Delete(blocker);
        }

        var (exit, said) = await DesktopProgram.RunAsync(["--frames", "3", "--no-emulator"]);
        Assert.True(exit == 0, said);
        Assert.Single(said.Split('\n'), line => line.Contains("--no-emulator: this scene's view and hands are driven by its desktop headset emulator"));
    }

    /// <summary>
    /// The hand on the panel's Play button, pressing F3: the hand sits below and beside the cursor, so the button's
    /// highlight and the pointer line from the hand to the cursor stay in sight; the frame panel shows its graph.
    /// </summary>
    [WindowFact]
    public async Task With_the_hand_on_a_button_its_highlight_and_the_pointer_line_are_in_sight()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"arvo-pointer-{Guid.NewGuid():N}.png");
        try
        {
            using var _ = await RunGrabScene(90, """
                { "at": 0.0, "mouse": [910, 395] }, { "at": 0.1, "scroll": [0, 10] }, { "at": 0.5, "press": "F3" }, { "at": 0.6, "release": "F3" }
                """, "--screenshot", shot);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            float highlighted = Share(image, 868, 386, 955, 407, (r, g, b) => r > 200 && g > 180 && b < 120);
            float line = Share(image, 905, 388, 955, 433, (r, g, b) => b > 200 && g > 170 && r < 140); // the pointer line's cyan
            float graph = Share(image, 960, 90, 1260, 180, (r, g, b) => g > 180 && r < 150 && b < 150 || r > 200 && g < 120 && b < 100);
            Assert.True(highlighted > 0.6f, $"{highlighted:P0} of the Play button shows its highlight");
            Assert.True(line > 0.01f, $"{line:P1} of the box between hand and cursor is pointer line");
            Assert.True(graph > 0.05f, $"{graph:P1} of the F3 panel's graph area is bars");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>The share of pixels in a box of the picture for which <paramref name="test"/> holds (r, g, b).</summary>
    internal static float Share(ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, total++)
            {
                int i = (y * image.Width + x) * 4;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    hits++;
            }
        return hits / (float)total;
    }
}
