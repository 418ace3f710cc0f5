namespace Arvo.Platform;

/// <summary>
/// The entries a scene has logged, kept so tests and overlays can read fixed texts back.
/// Only the most recent <see cref="Capacity"/> entries are kept so a chatty scene cannot grow without bound.
/// </summary>
public sealed class LogBook
{
    public const int Capacity = 4096;

    private readonly Queue<LogEntry> entries = new();

    /// <summary>Raised for every entry; the desktop program echoes entries to the console through it.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyCollection<LogEntry> Entries => entries;

    internal int Frame { get; set; }

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, Frame);
        if (entries.Count == Capacity)
            entries.Dequeue();
        entries.Enqueue(entry);
        Written?.Invoke(entry);
    }

    public bool Contains(string text)
    {
        foreach (var entry in entries)
            if (entry.Text == text)
                return true;
        return false;
    }

    public bool Contains(LogLevel level, string text)
    {
        foreach (var entry in entries)
            if (entry.Level == level && entry.Text == text)
                return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var entry in entries)
            if (entry.Text == text)
                n++;
        return n;
    }

    public void Clear() => entries.Clear();
}
