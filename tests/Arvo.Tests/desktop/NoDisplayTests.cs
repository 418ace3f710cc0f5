/*
 * Runs the built desktop program as a child process on Linux without a usable display, and checks
 * that it ends with exit code 1 and an explanation on standard error. The theory prepares the
 * display case, starting an X server without GLX when asked and killing it afterwards, and
 * RunsWithout launches the program and judges the result.
 */
using System.Diagnostics;

namespace Arvo.Tests.Desktop;

[Collection(ProgramRunsCollection.Name)]
public class NoDisplayTests
{
    /// <param name="display">null for none, "no GLX" for an X server of its own started without OpenGL</param>
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    [InlineData("no GLX")]
    public async Task Without_a_display_the_program_says_so_and_fails_instead_of_crashing(string? display)
    {
        // && binds tighter than ||, so other systems pass without running anything, and only the
        // GLX case also needs Xvfb.
        if (!OperatingSystem.IsLinux() || display == "no GLX" && DisplayServer.Xvfb == null)
            return;
        Process? server = null;
        if (display == "no GLX")
            (server, display) = DisplayServer.StartServer("-extension", "GLX");
        try
        {
            await RunsWithout(display);
        }
        finally
        {
            server?.Kill();
            server?.Dispose();
        }
    }

    private static async Task RunsWithout(string? display)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Arvo.Desktop.dll"));
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("1");
        // The child inherits this process's environment, so a DISPLAY set on the machine must go,
        // or the null case would find a real display.
        info.Environment.Remove("DISPLAY");
        if (display != null)
            info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        var errors = await process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == 1, $"exit {process.ExitCode}: {errors}");
        Assert.StartsWith("Cannot open a window: ", errors);
        Assert.Contains("xvfb-run -a", errors);
    }
}
