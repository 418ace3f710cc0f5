using System.Text.Json;
using StbImageSharp;

namespace Arvo.Tests.Desktop;

/// <summary>The whole guided visit played through the program in a window, from the README's keys in a script.</summary>
[Collection(ProgramRunsCollection.Name)]
public class ExperienceWindowTests
{
    [WindowFact]
    public async Task The_visit_plays_through_from_the_tutorial_to_a_video_on_the_sphere()
    {
        if (Platform.Video.VideoPlayerTests.Clip == null)
            return; // without ffmpeg the video room shows its message instead; the headless tests cover that
        var folder = Directory.CreateTempSubdirectory("arvo-visit");
        try
        {
            var script = Path.Combine(Arvo.Platform.Content.ContentRoot.Path, "..", "docs", "experience", "visit.json");
            var shot = Path.Combine(folder.FullName, "video-room.png");
            var report = Path.Combine(folder.FullName, "report.json");
            var (exitCode, output) = await DesktopProgram.RunAsync(
                ["--scene", "experience", "--frames", "2160", "--input-script", script, "--report", report, "--screenshot", shot]);
            Assert.True(exitCode == 0, $"exit {exitCode}: {output}");

            foreach (var line in new[] { "Tutorial finished: to the lobby", "Zidu reacts: held", "Zidu reacts: shaken", "Zidu reacts: thrown",
                         "Quiz answered: the portal is open", "Portal entered: to the video room", "Video: playing aurora.mp4" })
                Assert.Contains(line, output);
            using var events = JsonDocument.Parse(File.ReadAllText(report));
            var grabbed = events.RootElement.GetProperty("events").EnumerateArray()
                .Where(e => e.GetProperty("kind").GetString() == "grab").Select(e => e.GetProperty("object").GetString()).ToList();
            Assert.Equal(["Tutorial Cube", "Zidu"], grabbed);

            // The aurora's green lights on its violet sky fill the view above the panel: the video, not the ocean still.
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            int aurora = 0, total = 0;
            for (int y = 0; y < image.Height / 3; y += 4)
                for (int x = 0; x < image.Width; x += 4, total++)
                {
                    int i = (y * image.Width + x) * 4;
                    int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                    if ((g > r + 40 && g > b && g > 90) || (b > 60 && r > 25 && g < b * 0.6))
                        aurora++;
                }
            Assert.True(aurora > total * 0.6, $"{aurora} of {total} pixels above the panel look like the aurora video");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
