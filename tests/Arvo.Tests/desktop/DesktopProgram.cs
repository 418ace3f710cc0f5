using System.Diagnostics;

namespace Arvo.Tests.Desktop;

/// <summary>Runs the built desktop program as a child process on the test display, with a time limit.</summary>
internal static class DesktopProgram
{
    /// <param name="content">another content folder for the program (ARVO_CONTENT), or null for the repository's</param>
    /// <param name="environment">variables to set (or, with a null value, to remove) for the program</param>
    public static async Task<(int ExitCode, string Output)> RunAsync(IEnumerable<string> arguments, string? content = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Arvo.Desktop.dll");
        var info = DisplayServer.StartInfo("dotnet", [program, .. arguments]);
        if (content != null)
            info.Environment["ARVO_CONTENT"] = content;
        // A run keeps what it saves (the hand look, the locomotion) in a preferences file of its own.
        var preferences = Path.Combine(Path.GetTempPath(), $"arvo-program-prefs-{Guid.NewGuid():N}.json");
        info.Environment["ARVO_PREFS"] = preferences;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            info.Environment[name] = value;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not finish: {string.Join(' ', arguments)}");
        }
        File.Delete(preferences);
        File.Delete(preferences + ".lock");
        return (process.ExitCode, await output + await errors);
    }
}
