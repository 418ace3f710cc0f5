using System.Text.Json;

namespace Arvo.Platform.Prefs;

/// <summary>
/// Named integers kept across runs in a per-user JSON file. Changes stay in memory until <see cref="Save"/>, which
/// writes a temporary file beside the real one and renames it over, so a crash never leaves half a file. A file that
/// cannot be read is reported with a warning, the values fall back to defaults, and the file is moved aside to
/// "&lt;file&gt;.bad" (or a fresh "&lt;file&gt;.bad.N") so saving never overwrites it.
/// </summary>
public sealed class Preferences
{
    public const string EnvironmentVariable = "ARVO_PREFS";

    private static readonly AsyncLocal<Preferences?> scoped = new();
    private static readonly object sharedGate = new();
    private static Preferences? shared;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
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

    public void SetInt(string name, int value) => values[name] = value;

    public bool HasKey(string name) => values.ContainsKey(name);

    public void DeleteKey(string name) => values.Remove(name);

    public void DeleteAll() => values.Clear();

    /// <summary>Writes every value to the file atomically; a failure is a warning and leaves the old file as it was.</summary>
    public void Save()
    {
        if (saveBlocked)
        {
            Log.Warning($"Preferences were not saved: '{FilePath}' could not be read or moved aside, and is left untouched.");
            return;
        }
        var temporary = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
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
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved to '{FilePath}': {e.Message}");
            TryDelete(temporary);
        }
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
                return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); using defaults.");
            saveBlocked = true;
            return;
        }
        var problem = Parse(text);
        if (problem == null)
            return;
        values.Clear();
        var aside = MoveAside();
        Log.Warning(aside != null
            ? $"Preferences file '{FilePath}' is damaged ({problem}); using defaults. The damaged file was kept as '{aside}'."
            : $"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside; using defaults and not saving over it.");
    }

    /// <summary>Fills the values from the file's text; returns what is wrong with it, or null.</summary>
    private string? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "expected a JSON object of named integers";
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int value))
                    return $"'{p.Name}' is not an integer";
                values[p.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"invalid JSON at line {e.LineNumber + 1}";
        }
    }

    /// <summary>Renames the damaged file to the first free name of "&lt;file&gt;.bad", "&lt;file&gt;.bad.1", ...; null if that fails.</summary>
    private string? MoveAside()
    {
        for (int n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? FilePath + ".bad" : $"{FilePath}.bad.{n}";
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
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
        saveBlocked = true;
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
