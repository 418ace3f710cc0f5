using System.Diagnostics;
using Arvo.Tests.Desktop;
using StbImageSharp;

namespace Arvo.Tests.UI;

public class UiPanelWindowTests
{
    /// <summary>A content folder with the repository's fonts and textures and the panel scene.</summary>
    private static string PanelContent()
    {
        var repositoryContent = Arvo.Platform.Content.ContentRoot.Path;
        var folder = Path.Combine(Path.GetTempPath(), $"arvo-ui-window-test-{Guid.NewGuid():N}");
        foreach (var sub in new[] { "fonts", "textures" })
        {
            Directory.CreateDirectory(Path.Combine(folder, sub));
            foreach (var file in Directory.GetFiles(Path.Combine(repositoryContent, sub)))
                File.Copy(file, Path.Combine(folder, sub, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "scenes", UiPanelScene.Name + ".json"), UiPanelScene.Json);
        return folder;
    }

    private static int Count(ImageResult image, (int Left, int Top, int Right, int Bottom) box, Func<int, int, int, bool> matches)
    {
        int n = 0;
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (matches(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    n++;
            }
        return n;
    }

    [WindowFact]
    public void The_panel_is_drawn_with_the_pointed_at_button_highlighted_its_label_and_the_cursor_on_it()
    {
        var content = PanelContent();
        var shot = Path.Combine(content, "shot.png");
        var program = Path.Combine(AppContext.BaseDirectory, "Arvo.Desktop.dll");
        var info = DisplayServer.StartInfo("dotnet", [program, "--scene", UiPanelScene.Name, "--frames", "10", "--screenshot", shot]);
        info.Environment[Arvo.Platform.Content.ContentRoot.EnvironmentVariable] = content;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish its 10 frames.");
        }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output.Result}{errors.Result}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Directory.Delete(content, recursive: true);

        var play = UiPanelScene.PlayButton;
        int area = (play.Right - play.Left) * (play.Bottom - play.Top);
        int highlighted = Count(image, play, static (r, g, b) => r > 230 && g is > 195 and < 235 && b is > 55 and < 100);
        int label = Count(image, play, static (r, g, b) => r > 245 && g > 245 && b > 245);
        int cursor = Count(image, play, static (r, g, b) => r > 120 && g < 60 && b < 60);
        int normal = Count(image, UiPanelScene.OptionsButton, static (r, g, b) => r is > 50 and < 80 && g is > 100 and < 130 && b > 200);
        Assert.True(highlighted > area / 2, $"{highlighted} of {area} pixels of the pointed-at button are highlighted.");
        Assert.True(label > 50, $"{label} pixels of the label are white.");
        Assert.True(cursor > 10, $"{cursor} pixels of the cursor are on the button.");
        Assert.True(normal > area / 2, $"{normal} of {area} pixels of the other button show its normal colour.");
    }
}
