using System.Diagnostics;

namespace Arvo.Tests.Desktop;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public async Task Without_a_display_the_program_says_so_and_fails_instead_of_crashing(string? display)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Arvo.Desktop.dll"));
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("1");
        info.Environment.Remove("DISPLAY");
        if (display != null)
            info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        var errors = await process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(1, process.ExitCode);
        Assert.StartsWith("Cannot open a window: ", errors);
        Assert.Contains("xvfb-run -a", errors);
    }
}
