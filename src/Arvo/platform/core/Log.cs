namespace Arvo.Platform;

/// <summary>
/// The engine log. Entries go to the active scene's <see cref="Scene.LogBook"/>; with no scene they go to
/// <see cref="Orphans"/> so nothing is lost.
/// </summary>
public static class Log
{
    public static LogBook Orphans { get; } = new();

    private static LogBook Book => Scene.Active?.LogBook ?? Orphans;

    public static void Info(string text) => Book.Write(LogLevel.Info, text);

    public static void Warning(string text) => Book.Write(LogLevel.Warning, text);

    public static void Error(string text) => Book.Write(LogLevel.Error, text);
}
