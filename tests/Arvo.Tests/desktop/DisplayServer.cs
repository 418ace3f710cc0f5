using System.Diagnostics;

namespace Arvo.Tests.Desktop;

/// <summary>Starts a window program on the current display, or under a virtual one from xvfb-run.</summary>
internal static class DisplayServer
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var info = HasDisplay ? new ProcessStartInfo(program) : new ProcessStartInfo(XvfbRun!) { ArgumentList = { "-a", program } };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        return info;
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
