using System.Text.Json;

namespace Arvo.Tests.Desktop;

/// <summary>The whole program on the grab scene, its emulator driven by a script of keyboard and mouse input.</summary>
[Collection(ProgramRunsCollection.Name)]
public class ScriptedThrowTests
{
    /// <summary>
    /// Point at the green cube on the table, wheel the hand out to it, hold G, sweep the mouse up and right, let go;
    /// the run goes on for 2.5 s in all.
    /// </summary>
    private const string ThrowScript = """
        { "steps": [
          { "at": 0.0, "mouse": [833, 615] },
          { "at": 0.1, "scroll": [0, 29] },
          { "at": 0.6, "press": "G" },
          { "at": 1.0, "mouse": [1000, 250], "over": 0.12 },
          { "at": 1.1, "release": "G" }
        ] }
        """;

    [WindowFact]
    public async Task A_scripted_hand_grabs_the_cube_and_throws_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"arvo-throw-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "throw.json");
        var report = Path.Combine(folder, "report.json");
        File.WriteAllText(script, ThrowScript);
        var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "grab", "--frames", "150", "--input-script", script, "--report", report]);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Directory.Delete(folder, recursive: true);
        var events = json.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (Kind: e.GetProperty("kind").GetString(), Time: e.GetProperty("time").GetSingle(),
                Hand: e.GetProperty("hand").GetString(), Object: e.GetProperty("object").GetString(),
                Speed: e.TryGetProperty("speed", out var s) ? s.GetSingle() : 0f))
            .ToList();
        Assert.Equal(150, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Collection(events,
            grab =>
            {
                Assert.Equal(("grab", "Right", "Velocity Cube"), (grab.Kind, grab.Hand, grab.Object));
                Assert.InRange(grab.Time, 0.6f, 0.7f); // as soon as G is down
            },
            release =>
            {
                Assert.Equal(("release", "Right", "Velocity Cube"), (release.Kind, release.Hand, release.Object));
                Assert.InRange(release.Time, 1.1f, 1.2f);
                Assert.True(release.Speed > 3f, $"The cube left the hand at {release.Speed} m/s: dropped, not thrown.");
            });
    }
}
