using System.Text.Json;

namespace Arvo.Tests.Desktop;

/// <summary>A scripted session recorded with --record and played back with --replay repeats frame for frame.</summary>
[Collection(ProgramRunsCollection.Name)]
public class SessionReplayTests
{
    [WindowFact]
    public async Task A_recorded_session_replays_to_the_same_grabs_poses_and_report()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"arvo-replay-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string File(string name) => Path.Combine(folder, name);
            // The throw, a look around, then a switch to walking and a walk back: a grab, a release, a mode and moves.
            System.IO.File.WriteAllText(File("script.json"), """
                { "steps": [
                  { "at": 0.0, "mouse": [833, 615] }, { "at": 0.1, "scroll": [0, 29] },
                  { "at": 0.6, "press": "G" }, { "at": 1.0, "mouse": [1000, 250], "over": 0.12 }, { "at": 1.1, "release": "G" },
                  { "at": 1.3, "press": "MouseRight" }, { "at": 1.4, "mouse": [700, 300], "over": 0.3 }, { "at": 1.8, "release": "MouseRight" },
                  { "at": 2.0, "press": "L" }, { "at": 2.1, "press": "S" }
                ] }
                """);
            // Preferences of its own, the same for both runs (the hand look is kept in them).
            var prefs = new Dictionary<string, string?> { ["ARVO_PREFS"] = File("preferences.json") };
            var (recordExit, recordOutput) = await DesktopProgram.RunAsync(["--scene", "grab", "--frames", "180", "--input-script", File("script.json"),
                "--record", File("session.arvo"), "--report", File("recorded.json")], environment: prefs);
            Assert.True(recordExit == 0, recordOutput);
            var (replayExit, replayOutput) = await DesktopProgram.RunAsync(["--replay", File("session.arvo"), "--report", File("replayed.json")], environment: prefs);
            Assert.True(replayExit == 0, replayOutput);

            Assert.DoesNotContain("differs from the recording", replayOutput);
            using var recorded = JsonDocument.Parse(System.IO.File.ReadAllText(File("recorded.json")));
            using var replayed = JsonDocument.Parse(System.IO.File.ReadAllText(File("replayed.json")));
            string Part(JsonDocument report, string name) => report.RootElement.GetProperty(name).GetRawText();
            string Thrown(JsonDocument report) => report.RootElement.GetProperty("objects").GetProperty("Velocity Cube").GetRawText();
            Assert.Contains("\"release\"", Part(recorded, "events"));
            // The same grabs and releases, frame for frame, the player and the thrown cube where they were. (Objects
            // at rest among others, such as the mug beside the cube, can settle a millimetre apart from run to run.)
            foreach (var name in (string[])["frames", "seconds", "events", "player"])
                Assert.Equal(Part(recorded, name), Part(replayed, name));
            Assert.Equal(Thrown(recorded), Thrown(replayed));
            Assert.InRange(new FileInfo(File("session.arvo")).Length, 1, 180 * 200);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_recording_is_refused()
    {
        var file = Path.GetTempFileName();
        try
        {
            System.IO.File.WriteAllText(file, "not a recording");
            Assert.Null(Arvo.Desktop.SessionReplay.Load(file, out var error));
            Assert.StartsWith($"Recording {file} could not be read: ", error);
        }
        finally
        {
            System.IO.File.Delete(file);
        }
    }
}
