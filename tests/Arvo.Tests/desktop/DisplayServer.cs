using System.Diagnostics;

namespace Arvo.Tests.Desktop;

/// <summary>
/// Starts a window program on the current display or, without one, on a virtual display: one Xvfb server for
/// the whole test run, started on first use and stopped when the run ends. (Several concurrent xvfb-run calls
/// race for the same display number.)
/// </summary>
internal static class DisplayServer
{
    private static readonly Lazy<string> virtualDisplay = new(StartXvfb);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? Xvfb { get; } = FindOnPath("Xvfb");

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        if (!HasDisplay)
            info.Environment["DISPLAY"] = virtualDisplay.Value;
        return info;
    }

    /// <summary>
    /// Xvfb picks a free display itself and writes its number once it accepts connections. It must not reset when
    /// its last client leaves: a program connecting during the reset would fail to open the display.
    /// </summary>
    private static string StartXvfb()
    {
        var (server, display) = StartServer();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!server.HasExited)
                server.Kill();
        };
        return display;
    }

    /// <summary>Starts an Xvfb server of its own (with <paramref name="options"/>, e.g. "-extension GLX"); the caller stops it.</summary>
    public static (Process Server, string Display) StartServer(params string[] options)
    {
        var info = new ProcessStartInfo(Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-noreset", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", .. options])
            info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException($"Xvfb did not start (exit code {(server.HasExited ? server.ExitCode : -1)}).");
        return (server, ":" + number.Trim());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
