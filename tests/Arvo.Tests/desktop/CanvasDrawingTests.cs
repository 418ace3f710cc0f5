using StbImageSharp;

namespace Arvo.Tests.Desktop;

[Collection(ProgramRunsCollection.Name)]
public class CanvasDrawingTests
{
    /// <summary>A dark panel turned 40 degrees from the view with a green image over its middle, and nothing else.</summary>
    private const string TurnedPanelScene = """
        { "objects": [
          { "id": "eye", "name": "Eye", "tag": "MainCamera", "components": [ { "type": "Camera", "FieldOfView": 60 } ] },
          { "id": "panel", "name": "Panel", "position": [0, 0, 1.2], "rotation": [0, 40, 0], "scale": [0.001, 0.001, 0.001],
            "components": [
              { "type": "RectTransform", "SizeDelta": [1000, 800] },
              { "type": "Canvas" },
              { "type": "Image", "Color": [0.1, 0.1, 0.15] } ] },
          { "id": "green", "name": "Green", "parent": "panel",
            "components": [
              { "type": "RectTransform", "SizeDelta": [600, 400] },
              { "type": "Image", "Color": [0.2, 0.9, 0.3] } ] }
        ] }
        """;

    [WindowFact]
    public async Task A_turned_panel_draws_its_layers_in_order_without_stripes()
    {
        var content = Path.Combine(Path.GetTempPath(), $"arvo-canvas-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "turned_panel.json"), TurnedPanelScene);
        var shot = Path.Combine(content, "shot.png");
        var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "turned_panel", "--frames", "3", "--screenshot", shot], content);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Directory.Delete(content, recursive: true);
        // Inside the green image as it lies on the picture (x 537 to 782, its near edge the taller): fighting layers
        // would show the panel through it in stripes, most of all toward its far side.
        int notGreen = 0, total = 0;
        for (int y = 290; y < 430; y++)
            for (int x = 545; x < 775; x++, total++)
            {
                int i = (y * image.Width + x) * 4;
                if (!(image.Data[i + 1] > 180 && image.Data[i] < 90 && image.Data[i + 2] < 110))
                    notGreen++;
            }
        Assert.True(notGreen == 0, $"{notGreen} of {total} pixels inside the green image are not green.");
    }
}
