/*
 * Runs the real desktop program on a motionless copy of the demo scene and judges the screenshot
 * it writes by counting pixels. StillDemoScene edits the scene's JSON, Content puts the result in
 * a temporary content folder beside copied fonts and textures, and the test starts the program
 * with that folder set in its environment. ScreenBox then predicts where each button lies in the
 * picture and Count tallies the pixels of a given colour in that box. The position constants have
 * to agree with the scene file, because both the aim and the boxes are computed from them.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using Arvo.Tests.Desktop;
using StbImageSharp;

namespace Arvo.Tests.UI;

public class UiPanelWindowTests
{
    private static readonly Vector3 Eye = new(0f, 1.65f, 0f);
    /// <summary>
    /// StillDemoScene writes the hand's rotation but not its position, so this has to equal the
    /// position the scene gives the right controller, or the ray would start elsewhere and miss the
    /// button.
    /// </summary>
    private static readonly Vector3 Hand = new(0.2f, 1.35f, 0.4f);

    // The demo's panel: 800 x 600 units at 0.001 m per unit, centred at (0, 1.55, 1.2); buttons are 300 x 90.
    private static readonly Vector3 PlayCentre = new(-0.18f, 1.59f, 1.2f);
    /// <summary>
    /// The button sits at (-180, -80) units from the panel's centre, so y = 1.55 - 0.08 = 1.47;
    /// "Play" at +40 units gives 1.59.
    /// </summary>
    private static readonly Vector3 ResetCentre = new(-0.18f, 1.47f, 1.2f);
    /// <summary>
    /// Half of 300 x 90 units at 0.001 m: 0.15 and 0.045. The depth is zero because the buttons lie
    /// flat in the panel's plane.
    /// </summary>
    private static readonly Vector3 ButtonHalfSize = new(0.15f, 0.045f, 0f);

    /// <summary>
    /// The demo scene with its headset and right hand held still (the window program feeds no mouse to the
    /// emulator): the head at eye height, the right hand aimed at the "Play" button.
    /// </summary>
    private static string StillDemoScene()
    {
        var scene = JsonNode.Parse(File.ReadAllText(SceneFile.Find("ui_demo")))!;
        var objects = scene["objects"]!.AsArray();
        // ToList makes a copy to walk over, because removing an entry from the array while
        // enumerating it would throw.
        foreach (var o in objects.ToList())
        {
            switch ((string?)o!["id"])
            {
                case "emulator":
                    objects.Remove(o);
                    break;
                case "head":
                    // Replaces the whole component list, so the head keeps nothing but a plain
                    // camera and stays at the pose written in the scene.
                    o["components"] = new JsonArray(new JsonObject { ["type"] = "Camera", ["FieldOfView"] = 60 });
                    break;
                case "rightController":
                    var aim = MathX.LookRotation(PlayCentre - Hand);
                    // With its components gone nothing on the hand itself can move it, and the
                    // rotation set next holds for the whole run.
                    o["components"] = new JsonArray();
                    o["rotation"] = new JsonArray(aim.X, aim.Y, aim.Z, aim.W);
                    break;
            }
        }
        return scene.ToJsonString();
    }

    /// <summary>A content folder with the repository's fonts and textures and the still demo scene.</summary>
    private static string Content()
    {
        // The new Guid gives each run its own folder, so runs side by side don't overwrite each
        // other; the caller deletes it.
        var folder = Path.Combine(Path.GetTempPath(), $"arvo-ui-window-test-{Guid.NewGuid():N}");
        foreach (var sub in new[] { "fonts", "textures" })
        {
            Directory.CreateDirectory(Path.Combine(folder, sub));
            foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot.Path, sub)))
                File.Copy(file, Path.Combine(folder, sub, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "scenes", "ui_demo.json"), StillDemoScene());
        return folder;
    }

    /// <summary>The picture rows and columns a button covers, a few pixels inside its edges.</summary>
    private static (int Left, int Top, int Right, int Bottom) ScreenBox(Vector3 centre)
    {
        // Only the position is set on this camera, so the prediction holds as long as its default
        // field of view and pixel size match those of the program's picture. Its default
        // orientation has to look at the panel too.
        var camera = new Scene().CreateObject("Eye").AddComponent<Camera>();
        camera.Transform.Position = Eye;
        var low = camera.WorldToScreenPoint(centre - ButtonHalfSize);
        var high = camera.WorldToScreenPoint(centre + ButtonHalfSize);
        int height = camera.PixelHeight;
        // Screen Y counts up from the bottom and picture rows count down from the top, so the high
        // corner gives Top. In a picture 720 high, a top edge at Y = 352 becomes 720 - 352 + 3 =
        // 371. The 3 pixels on each side keep edge pixels out of the count.
        return ((int)low.X + 3, height - (int)high.Y + 3, (int)high.X - 3, height - (int)low.Y - 3);
    }

    /// <summary>
    /// Right and Bottom are exclusive, and the box must lie within the image, as the index is not
    /// checked against its width.
    /// </summary>
    private static int Count(ImageResult image, (int Left, int Top, int Right, int Bottom) box, Func<int, int, int, bool> matches)
    {
        int n = 0;
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
            {
                // Each pixel takes four bytes (red, green, blue, alpha), row after row: x = 2, y =
                // 1 in an image 10 wide starts at byte (10 + 2) x 4 = 48.
                int i = (y * image.Width + x) * 4;
                if (matches(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    n++;
            }
        return n;
    }

    [WindowFact]
    public void The_panel_is_drawn_with_the_pointed_at_button_highlighted_its_label_and_the_cursor_on_it()
    {
        var content = Content();
        var shot = Path.Combine(content, "shot.png");
        var program = Path.Combine(AppContext.BaseDirectory, "Arvo.Desktop.dll");
        var info = DisplayServer.StartInfo("dotnet", [program, "--scene", "ui_demo", "--frames", "10", "--screenshot", shot]);
        info.Environment[ContentRoot.EnvironmentVariable] = content;
        using var process = Process.Start(info)!;
        // Both streams are read while the program runs; if one were left unread, its pipe could
        // fill up and block the program until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish its 10 frames.");
        }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output.Result}{errors.Result}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The screenshot lies inside this folder, so it has to be read into memory first.
        Directory.Delete(content, recursive: true);

        var play = ScreenBox(PlayCentre);
        // Serves as the yardstick for both buttons, which have the same size. Half of it is
        // enough, since the label and the cursor hide part of the face.
        int area = (play.Right - play.Left) * (play.Bottom - play.Top);
        int highlighted = Count(image, play, static (r, g, b) => r > 230 && g is > 195 and < 235 && b is > 55 and < 100);
        int label = Count(image, play, static (r, g, b) => r > 245 && g > 245 && b > 245);
        int cursor = Count(image, play, static (r, g, b) => r > 120 && g < 60 && b < 60);
        int normal = Count(image, ScreenBox(ResetCentre), static (r, g, b) => r is > 50 and < 80 && g is > 100 and < 130 && b > 200);
        Assert.True(highlighted > area / 2, $"{highlighted} of {area} pixels of the pointed-at button are highlighted.");
        Assert.True(label > 50, $"{label} pixels of the label are white.");
        Assert.True(cursor > 10, $"{cursor} pixels of the cursor are on the button.");
        Assert.True(normal > area / 2, $"{normal} of {area} pixels of the other button show its normal colour.");
    }
}
