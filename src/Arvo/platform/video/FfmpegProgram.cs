namespace Arvo.Platform.Video;

/// <summary>Where the ffmpeg and ffprobe programs are: the folder ARVO_FFMPEG names, else the PATH.</summary>
internal static class FfmpegProgram
{
    public const string FolderVariable = "ARVO_FFMPEG";

    public const string HowToInstall = "install ffmpeg (Debian or Ubuntu: apt-get install ffmpeg), or set ARVO_FFMPEG to the folder holding ffmpeg and ffprobe";

    private static readonly object gate = new();
    private static string? configuredFor;

    /// <summary>Null when both programs are found (and the decoder is pointed at them); else what is missing and how to install it.</summary>
    public static string? Missing()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        var searched = string.IsNullOrEmpty(folder)
            ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            : [folder];
        foreach (var dir in searched)
        {
            if (!File.Exists(Path.Combine(dir, "ffmpeg")) || !File.Exists(Path.Combine(dir, "ffprobe")))
                continue;
            lock (gate)
            {
                if (configuredFor != dir)
                {
                    FFMpegCore.GlobalFFOptions.Configure(o => o.BinaryFolder = dir);
                    configuredFor = dir;
                }
            }
            return null;
        }
        return "the ffmpeg program is not installed: " + HowToInstall;
    }
}
