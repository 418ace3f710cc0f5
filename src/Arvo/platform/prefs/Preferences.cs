using System.Text.Json;

namespace Arvo.Platform.Prefs;

/// <summary>
/// Named integers kept across runs in a per-user JSON file. Changes stay in memory until <see cref="Save"/>, which
/// writes a temporary file beside the real one and renames it over, so a crash never leaves half a file; a symbolic
/// link is followed, and programs saving the same file at once keep each other's keys. A file that cannot be read is
/// reported with a warning, the values fall back to defaults, and the file is moved aside to "&lt;file&gt;.bad" (or a
/// fresh "&lt;file&gt;.bad.N") so saving never overwrites it; a file with some bad values (or a key given twice) keeps
/// the good ones, is copied aside the same way and written back without the bad ones.
/// </summary>
public sealed class Preferences
{
    public const string EnvironmentVariable = "ARVO_PREFS";

    private static readonly AsyncLocal<Preferences?> scoped = new();
    private static readonly object sharedGate = new();
    private static Preferences? shared;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);

    // What this program changed since it read or saved the file, laid over the file's values when it saves.
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private bool deletedAll;
    private bool saveBlocked;

    /// <summary>Reads the preferences kept in <paramref name="filePath"/>; a missing file means no preferences yet.</summary>
    public Preferences(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// The process-wide preferences the framework reads, at <see cref="DefaultFilePath"/> unless a host sets another
    /// instance. <see cref="Use"/> overrides it for the calling flow of execution only (a test).
    /// </summary>
    public static Preferences Shared
    {
        get
        {
            if (scoped.Value is { } own)
                return own;
            lock (sharedGate)
                return shared ??= new Preferences(DefaultFilePath);
        }
        set
        {
            lock (sharedGate)
                shared = value;
        }
    }

    /// <summary>ARVO_PREFS if set, else arvo/preferences.json in the user's configuration folder (XDG_CONFIG_HOME or ~/.config).</summary>
    public static string DefaultFilePath
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrEmpty(fromEnvironment))
                return fromEnvironment;
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config))
                config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(config, "arvo", "preferences.json");
        }
    }

    /// <summary>Makes <see cref="Shared"/> return <paramref name="preferences"/> in the calling flow of execution until disposed.</summary>
    public static IDisposable Use(Preferences preferences)
    {
        var previous = scoped.Value;
        scoped.Value = preferences;
        return new Restore(previous);
    }

    public int GetInt(string name, int defaultValue = 0) => values.TryGetValue(name, out int value) ? value : defaultValue;

    public void SetInt(string name, int value)
    {
        values[name] = value;
        changed.Add(name);
        deleted.Remove(name);
    }

    public bool HasKey(string name) => values.ContainsKey(name);

    public void DeleteKey(string name)
    {
        values.Remove(name);
        changed.Remove(name);
        deleted.Add(name);
    }

    public void DeleteAll()
    {
        values.Clear();
        changed.Clear();
        deletedAll = true;
    }

    /// <summary>
    /// Writes the values to the file atomically. Under an exclusive lock the file is read again and this program's
    /// changes are laid over what is there, so two programs saving the same file keep each other's keys. A failure is
    /// a warning and leaves the old file as it was.
    /// </summary>
    public void Save()
    {
        if (saveBlocked)
        {
            Log.Warning($"Preferences were not saved: '{FilePath}' could not be read or moved aside, and is left untouched.");
            return;
        }
        var target = RealPath;
        var temporary = $"{target}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var held = Lock(target);
            if (held == null)
            {
                Log.Warning($"Preferences could not be saved to '{FilePath}': another program kept it locked.");
                return;
            }
            Merge(target);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (name, value) in values)
                        writer.WriteNumber(name, value);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            changed.Clear();
            deleted.Clear();
            deletedAll = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved to '{FilePath}': {e.Message}");
            TryDelete(temporary);
        }
    }

    /// <summary>The file the path names, a symbolic link followed, so saving replaces the file it points to and keeps the link.</summary>
    private string RealPath
    {
        get
        {
            try
            {
                return File.ResolveLinkTarget(FilePath, returnFinalTarget: true)?.FullName ?? FilePath;
            }
            catch (IOException)
            {
                return FilePath; // a link to nowhere, or a loop: saving replaces the link itself
            }
        }
    }

    /// <summary>Lays this program's changes over the values now in the file (another program may have saved since).</summary>
    private void Merge(string file)
    {
        var onDisk = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (!deletedAll && File.Exists(file))
            Parse(File.ReadAllText(file), onDisk, problems: null);
        foreach (var name in deleted)
            onDisk.Remove(name);
        foreach (var name in changed)
            onDisk[name] = values[name];
        values.Clear();
        foreach (var (name, value) in onDisk)
            values[name] = value;
    }

    /// <summary>An exclusive lock on "&lt;file&gt;.lock", waited for a short while; null when another program keeps it.</summary>
    private static FileStream? Lock(string file)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(file + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < LockAttempts)
            {
                Thread.Sleep(10);
            }
            catch (IOException) when (File.Exists(file + ".lock"))
            {
                return null;
            }
        }
    }

    private const int LockAttempts = 200;

    private void Load()
    {
        string text;
        var file = RealPath;
        try
        {
            if (!File.Exists(file))
                return;
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); using defaults.");
            saveBlocked = true;
            return;
        }
        var problems = new List<string>();
        var problem = Parse(text, values, problems);
        if (problem == null && problems.Count == 0)
            return;
        if (problem != null)
        {
            values.Clear();
            var aside = MoveAside(file);
            Log.Warning(aside != null
                ? $"Preferences file '{FilePath}' is damaged ({problem}); using defaults. The damaged file was kept as '{aside}'."
                : $"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside; using defaults and not saving over it.");
            return;
        }
        // Only some values are bad: keep the rest, write them back without the bad ones, keep the file as it was aside.
        var copy = CopyAside(file);
        var list = string.Join("; ", problems);
        if (copy == null)
        {
            saveBlocked = true;
            Log.Warning($"Preferences file '{FilePath}' has values that cannot be used ({list}); the others are used, and the file, which could not be copied aside, is not saved over.");
            return;
        }
        Log.Warning($"Preferences file '{FilePath}' has values that cannot be used ({list}); the others are kept and written back. The damaged file was kept as '{copy}'.");
        foreach (var name in values.Keys)
            changed.Add(name);
        deletedAll = true;
        Save();
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's text. Returns what makes the whole file unreadable, or null;
    /// a value that is not an integer, or a key given twice (the last one counts), is added to
    /// <paramref name="problems"/> and skipped.
    /// </summary>
    private static string? Parse(string text, IDictionary<string, int> into, List<string>? problems)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "expected a JSON object of named integers";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                    problems?.Add($"'{p.Name}' is given more than once; the last one is kept");
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int value))
                {
                    problems?.Add($"'{p.Name}' is not an integer");
                    into.Remove(p.Name);
                    continue;
                }
                into[p.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"invalid JSON at line {e.LineNumber + 1}";
        }
    }

    /// <summary>Renames the damaged file to the first free name of "&lt;file&gt;.bad", "&lt;file&gt;.bad.1", ...; null if that fails.</summary>
    private string? MoveAside(string file)
    {
        var aside = KeepAside(file, static (from, to) => File.Move(from, to, overwrite: false));
        if (aside == null)
            saveBlocked = true;
        return aside;
    }

    /// <summary>Copies the file to the first free "&lt;file&gt;.bad" name; null if that fails.</summary>
    private static string? CopyAside(string file) => KeepAside(file, static (from, to) => File.Copy(from, to, overwrite: false));

    private static string? KeepAside(string file, Action<string, string> keep)
    {
        for (int n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? file + ".bad" : $"{file}.bad.{n}";
            if (File.Exists(aside))
                continue;
            try
            {
                keep(file, aside);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // taken between the check and the move; try the next name
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }
        return null;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // nothing more to do: the temporary file is harmless
        }
    }

    private sealed class Restore(Preferences? previous) : IDisposable
    {
        public void Dispose() => scoped.Value = previous;
    }
}
