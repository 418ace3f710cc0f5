/*
 * Checks a preference store that keeps integers by key in a JSON file: saving and reloading,
 * recovery from damaged files, sharing a file between programs, and choosing the default store and
 * path. Each test works in its own temporary folder, usually writes a file first, loads it through
 * a new Preferences, and then looks at the values, the files left on disk and the warnings.
 * Warnings are read from the LogBook of the scene field, although Preferences is never handed that
 * scene.
 */
using Arvo.Platform;
using Arvo.Platform.Prefs;

namespace Arvo.Tests.Platform.Prefs;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name keeps cases
    /// from seeing each other's files. Field initialisers run before the constructor body, which
    /// needs this path.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "arvo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Scene scene = new(); // collects the warnings

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "preferences.json");

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        // The "nested" folder does not exist yet; Save has to create it.
        var prefs = new Preferences(Path.Combine(folder, "nested", "preferences.json"));
        Assert.False(prefs.HasKey("LocomotionSelection"));
        Assert.Equal(7, prefs.GetInt("LocomotionSelection", 7));

        prefs.SetInt("LocomotionSelection", 1);
        prefs.SetInt("HandSelection", -3);
        prefs.SetInt("Gone", 5);
        prefs.DeleteKey("Gone");
        prefs.Save();
        var reloaded = new Preferences(prefs.FilePath);

        Assert.Equal((1, -3, false), (reloaded.GetInt("LocomotionSelection"), reloaded.GetInt("HandSelection"), reloaded.HasKey("Gone")));
        // The lock file stays behind after a save, and no temporary file may. The names are sorted
        // because GetFiles promises no order.
        Assert.Equal(["preferences.json", "preferences.json.lock"], Directory.GetFiles(Path.GetDirectoryName(prefs.FilePath)!).Select(Path.GetFileName).Order());
        Assert.Empty(scene.LogBook.Entries);
    }

    [Theory]
    [InlineData("{ \"LocomotionSelection\": 1,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void ADamagedFileGivesAWarningDefaultsAndIsKeptAside(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var prefs = new Preferences(FilePath);

        Assert.Equal(0, prefs.GetInt("LocomotionSelection"));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
        // Loading moves the unusable file to ".bad", so nothing is left at FilePath until the next
        // Save.
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(scene.LogBook.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"The damaged file was kept as '{FilePath}.bad'", warning.Text);

        prefs.SetInt("LocomotionSelection", 2);
        prefs.Save();
        Assert.Equal(2, new Preferences(FilePath).GetInt("LocomotionSelection"));
        // The later save and reload must leave the kept copy as it was.
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
    }

    [Theory]
    [InlineData("\"teleport\"", "'Broken' is not an integer")]
    [InlineData("1.5", "'Broken' is not an integer")]
    [InlineData("99999999999", "'Broken' is not an integer")]
    [InlineData("{ \"w\": 1 }", "'Broken' is not an integer")]
    [InlineData("[3]", "'Broken' is not an integer")]
    public void ADamagedValueLosesOnlyThatValue(string bad, string problem)
    {
        // Doubled braces give literal ones in an interpolated string; only {bad} is filled in.
        // 99999999999 is a whole number but exceeds the int maximum of 2147483647, so it fails
        // like the other types.
        var damaged = $"{{ \"LocomotionSelection\": 1, \"Broken\": {bad}, \"HandSelection\": 2 }}";
        File.WriteAllText(FilePath, damaged);

        var prefs = new Preferences(FilePath);

        Assert.Equal((1, 2, false), (prefs.GetInt("LocomotionSelection"), prefs.GetInt("HandSelection"), prefs.HasKey("Broken")));
        var warning = Assert.Single(scene.LogBook.Entries);
        Assert.Equal($"Preferences file '{FilePath}' has values that cannot be used ({problem}); the others are kept and written back. The damaged file was kept as '{FilePath}.bad'.", warning.Text);
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
        prefs.SetInt("Volume", 3);
        prefs.Save();
        var reloaded = new Preferences(FilePath);
        Assert.Equal((1, 2, 3, false), (reloaded.GetInt("LocomotionSelection"), reloaded.GetInt("HandSelection"), reloaded.GetInt("Volume"), reloaded.HasKey("Broken")));
        // Still one warning: the saved file no longer holds "Broken", so loading it again has
        // nothing to report.
        Assert.Single(scene.LogBook.Entries);
    }

    [Fact]
    public void ADuplicatedKeyIsReportedAndTheLastOneKept()
    {
        File.WriteAllText(FilePath, "{ \"HandSelection\": 1, \"LocomotionSelection\": 0, \"HandSelection\": 2 }");

        var prefs = new Preferences(FilePath);

        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal((2, 0), (prefs.GetInt("HandSelection", -1), prefs.GetInt("LocomotionSelection", -1)));
        Assert.Contains("'HandSelection' is given more than once; the last one is kept", Assert.Single(scene.LogBook.Entries).Text);
        // Split yields one piece more than there are matches, so this counts the key's
        // occurrences. One is left although Save was not called, so loading itself rewrote the
        // file.
        Assert.Equal(1, File.ReadAllText(FilePath).Split("HandSelection").Length - 1);
    }

    [Fact]
    public void SavingThroughASymbolicLinkWritesTheFileItPointsTo()
    {
        var real = Path.Combine(folder, "real.json");
        File.WriteAllText(real, "{ \"HandSelection\": 1 }");
        File.CreateSymbolicLink(FilePath, real);

        var prefs = new Preferences(FilePath);
        prefs.SetInt("LocomotionSelection", 1);
        prefs.Save();

        // Replacing the file at the link's own path would turn the link into a plain file; the
        // link must survive and the target take the change.
        Assert.Equal(real, new FileInfo(FilePath).LinkTarget);
        var kept = new Preferences(real);
        Assert.Equal((1, 1), (kept.GetInt("HandSelection"), kept.GetInt("LocomotionSelection")));
    }

    [Fact]
    public void TwoProgramsSavingTheSameFileKeepEachOthersChanges()
    {
        File.WriteAllText(FilePath, "{ \"HandSelection\": 1, \"Volume\": 5, \"Old\": 9 }");
        var first = new Preferences(FilePath);
        var second = new Preferences(FilePath);

        // Both stores loaded the same three values. A save must merge only the store's own changes
        // into what is on disk: if second wrote all it had loaded, it would bring back "Old" and
        // drop first's "LocomotionSelection".
        first.SetInt("LocomotionSelection", 1);
        first.DeleteKey("Old");
        second.SetInt("HandSelection", 2);
        first.Save();
        second.Save();

        var kept = new Preferences(FilePath);
        Assert.Equal((1, 2, 5, false), (kept.GetInt("LocomotionSelection"), kept.GetInt("HandSelection"), kept.GetInt("Volume"), kept.HasKey("Old")));
        // Saving also brings the other program's values into memory, here without a reload.
        Assert.Equal(1, second.GetInt("LocomotionSelection"));
        Assert.Empty(scene.LogBook.Entries);
    }

    [Fact]
    public void ASaveWaitsForTheLockAnotherProgramHolds()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("HandSelection", 1);
        // FileShare.None blocks any other open of the lock file until the stream is disposed, so
        // this plays the part of another program that is saving.
        var holder = new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var release = Task.Run(async () =>
        {
            await Task.Delay(200);
            holder.Dispose();
        });

        prefs.Save();

        // A Save that did not wait would return well within the 200 ms delay, with the task
        // unfinished.
        Assert.True(release.IsCompleted);
        Assert.Equal(1, new Preferences(FilePath).GetInt("HandSelection"));
    }

    [Fact]
    public void AnEarlierDamagedFileIsNeverOverwritten()
    {
        File.WriteAllText(FilePath + ".bad", "first");
        File.WriteAllText(FilePath + ".bad.1", "second");
        File.WriteAllText(FilePath, "third");

        // The constructor alone moves the damaged file aside. ".bad" and ".bad.1" are taken, so
        // "third" must go to ".bad.2".
        new Preferences(FilePath);

        Assert.Equal(("first", "second", "third"), (File.ReadAllText(FilePath + ".bad"), File.ReadAllText(FilePath + ".bad.1"), File.ReadAllText(FilePath + ".bad.2")));
    }

    [Fact]
    public void ASaveThatCannotWriteWarnsAndThrowsNothing()
    {
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        // A plain file stands where the parent folder should be, so the folder cannot be created
        // and the save must fail.
        var prefs = new Preferences(Path.Combine(blocker, "preferences.json"));
        prefs.SetInt("HandSelection", 1);

        prefs.Save();

        Assert.Contains(scene.LogBook.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Preferences could not be saved to"));
    }

    [Fact]
    public void SharedCanBeReplacedForTheCallingFlowOnly()
    {
        var outer = new Preferences(FilePath);
        var inner = new Preferences(Path.Combine(folder, "other.json"));

        using (Preferences.Use(outer))
        {
            // Scopes nest: disposing the inner one brings back the outer store, not the default.
            using (Preferences.Use(inner))
                Assert.Same(inner, Preferences.Shared);
            Assert.Same(outer, Preferences.Shared);
        }
    }

    [Fact]
    public void TheDefaultFileIsInTheUserConfigurationFolderUnlessOverridden()
    {
        // An environment variable belongs to the whole process, so the earlier value is put back
        // in the finally block even when an assertion fails. Setting it to null removes it.
        var previous = Environment.GetEnvironmentVariable(Preferences.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, null);
            Assert.EndsWith(Path.Combine("arvo", "preferences.json"), Preferences.DefaultFilePath);
            Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, FilePath);
            Assert.Equal(FilePath, Preferences.DefaultFilePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, previous);
        }
    }
}
