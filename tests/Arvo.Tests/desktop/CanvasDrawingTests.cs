using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using StbImageSharp;
using Xunit.Abstractions;

namespace Arvo.Tests.Desktop;

[Collection(ProgramRunsCollection.Name)]
public class CanvasDrawingTests(ITestOutputHelper log)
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

    /// <summary>
    /// The same label twice: near and head-on ("Near"), where its glyphs are drawn about the atlas's own size, and
    /// at the distance a panel is read from, turned 65 degrees away from the view ("Turned").
    /// </summary>
    private const string LabelScene = """
        { "objects": [
          { "id": "eye", "name": "Eye", "tag": "MainCamera", "components": [ { "type": "Camera", "FieldOfView": 60 } ] },
          { "id": "near", "name": "Near", "position": [-0.1, 0.06, 0.45], "scale": [0.001, 0.001, 0.001],
            "components": [ { "type": "RectTransform", "SizeDelta": [240, 80] }, { "type": "Canvas" }, { "type": "Image", "Color": [0.12, 0.14, 0.2] } ] },
          { "id": "nearLabel", "name": "Near Label", "parent": "near",
            "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
              { "type": "Text", "Content": "Lobby", "FontSize": 40, "Color": [1, 1, 1], "Alignment": "MiddleCenter" } ] },
          { "id": "turned", "name": "Turned", "position": [0.15, -0.06, 1.2], "rotation": [0, -65, 0], "scale": [0.001, 0.001, 0.001],
            "components": [ { "type": "RectTransform", "SizeDelta": [240, 80] }, { "type": "Canvas" }, { "type": "Image", "Color": [0.12, 0.14, 0.2] } ] },
          { "id": "turnedLabel", "name": "Turned Label", "parent": "turned",
            "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
              { "type": "Text", "Content": "Lobby", "FontSize": 40, "Color": [1, 1, 1], "Alignment": "MiddleCenter" } ] }
        ] }
        """;

    [WindowFact]
    public async Task A_label_on_a_turned_panel_reads_like_the_same_label_head_on()
    {
        var content = Path.Combine(Path.GetTempPath(), $"arvo-label-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot.Path, "fonts")))
            File.Copy(file, Path.Combine(content, "fonts", Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(content, "scenes", "labels.json"), LabelScene);
        var shot = Path.Combine(content, "shot.png");
        var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "labels", "--frames", "3", "--screenshot", shot], content);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Directory.Delete(content, recursive: true);

        // The same scene without a window gives the camera and where each glyph lies on its panel.
        var scene = new Scene();
        SceneFile.LoadText(scene, LabelScene, "labels");
        var picture = new LabelPicture(image, scene.FindByName("Eye")!.GetComponent<Camera>()!);
        var near = scene.FindByName("Near Label")!.GetComponent<Text>()!;
        var turned = scene.FindByName("Turned Label")!.GetComponent<Text>()!;

        // Every picture pixel of each turned glyph against the near label averaged over the same patch of the
        // label (the pixel's footprint on the turned panel): what a perfect drawing of the turned label shows. A
        // skipped or doubled stroke ("Lobby" read as "Lahby") leaves that glyph's pixels unlike the near one's; a
        // smeared label keeps too little of the contrast. Measured: one sample of the full-size atlas (the old
        // drawing) 'y' 0.77, contrast 1.43; plain trilinear mipmaps 'o' 0.74; the footprint shader 0.97 to 0.99 for
        // every glyph, contrast 1.27 (light text raised a little).
        var report = new List<string>();
        double worst = 1.0, contrast = 0.0;
        for (int glyph = 0; glyph < 5; glyph++)
        {
            var (drawn, ideal) = picture.Glyph(turned, near, glyph);
            double r = Correlation(drawn, ideal);
            worst = Math.Min(worst, r);
            contrast += Spread(drawn) / Spread(ideal) / 5.0;
            report.Add($"'{"Lobby"[glyph]}' {r:F2}");
        }
        var measured = $"turned glyphs against near ones: {string.Join(", ", report)}; contrast kept {contrast:F2}.";
        log.WriteLine(measured);
        Assert.True(worst > 0.93 && contrast is > 0.75 and < 1.35, measured);
    }

    private static double Correlation(List<double> a, List<double> b)
    {
        double ma = a.Average(), mb = b.Average(), ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Count; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return ab / Math.Sqrt(aa * bb);
    }

    private static double Spread(List<double> values)
    {
        double mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    /// <summary>Labels' glyphs as the picture shows them, found through the camera in each label's own plane.</summary>
    private sealed class LabelPicture(ImageResult image, Camera camera)
    {
        private const int Sub = 4;

        /// <summary>
        /// The luminance of each pixel whose centre falls in the glyph's box on <paramref name="label"/>, and of
        /// <paramref name="reference"/> (the same text) averaged over that pixel's footprint.
        /// </summary>
        public (List<double> Drawn, List<double> Ideal) Glyph(Text label, Text reference, int glyph)
        {
            var segment = label.Segments[0];
            float advance = segment.Style.Size * Text.CharacterAdvance;
            float left = segment.X + glyph * advance, bottom = segment.Baseline - 0.3f * segment.Style.Size, top = bottom + 1.15f * segment.Style.Size;
            var corners = new[] { new Vector2(left, bottom), new Vector2(left + advance, bottom), new Vector2(left, top), new Vector2(left + advance, top) };
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = camera.WorldToScreenPoint(label.Transform.TransformPoint(new Vector3(c, 0f)));
                var pixel = new Vector2(p.X, camera.PixelHeight - p.Y);
                lo = Vector2.Min(lo, pixel);
                hi = Vector2.Max(hi, pixel);
            }
            var drawn = new List<double>();
            var ideal = new List<double>();
            for (int y = (int)lo.Y; y <= (int)hi.Y; y++)
                for (int x = (int)lo.X; x <= (int)hi.X; x++)
                {
                    var centre = OnLabel(label, x + 0.5f, y + 0.5f);
                    if (centre.X < left || centre.X >= left + advance || centre.Y < bottom || centre.Y >= top)
                        continue;
                    drawn.Add(Pixel(x, y));
                    double sum = 0;
                    for (int i = 0; i < Sub; i++)
                        for (int j = 0; j < Sub; j++)
                            sum += Seen(reference, OnLabel(label, x + (i + 0.5f) / Sub, y + (j + 0.5f) / Sub));
                    ideal.Add(sum / (Sub * Sub));
                }
            return (drawn, ideal);
        }

        /// <summary>The point of the label's plane seen through a point of the picture (pixels from the top left).</summary>
        private Vector2 OnLabel(Text label, float x, float y)
        {
            var (origin, direction) = camera.ViewportPointToRay(new Vector2(x / camera.PixelWidth, 1f - y / camera.PixelHeight));
            var normal = label.Transform.Forward;
            float distance = Vector3.Dot(label.Transform.Position - origin, normal) / Vector3.Dot(direction, normal);
            var local = label.Transform.InverseTransformPoint(origin + direction * distance);
            return new Vector2(local.X, local.Y);
        }

        /// <summary>The picture's luminance, interpolated between pixel centres, where a point of the label's plane is drawn.</summary>
        private double Seen(Text label, Vector2 point)
        {
            var screen = camera.WorldToScreenPoint(label.Transform.TransformPoint(new Vector3(point, 0f)));
            float px = screen.X - 0.5f, py = camera.PixelHeight - screen.Y - 0.5f;
            int x0 = (int)MathF.Floor(px), y0 = (int)MathF.Floor(py);
            float fx = px - x0, fy = py - y0;
            return (1 - fy) * ((1 - fx) * Pixel(x0, y0) + fx * Pixel(x0 + 1, y0)) + fy * ((1 - fx) * Pixel(x0, y0 + 1) + fx * Pixel(x0 + 1, y0 + 1));
        }

        private double Pixel(int x, int y)
        {
            int i = (y * image.Width + x) * 4;
            return 0.2126 * image.Data[i] + 0.7152 * image.Data[i + 1] + 0.0722 * image.Data[i + 2];
        }
    }
}
