using Arvo.Platform;
using Arvo.Platform.Prefs;

namespace Arvo.Tests.Platform.Prefs;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "arvo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Scene scene = new(); // collects the warnings

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "preferences.json");

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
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
        Assert.Equal(["preferences.json"], Directory.GetFiles(Path.GetDirectoryName(prefs.FilePath)!).Select(Path.GetFileName));
        Assert.Empty(scene.LogBook.Entries);
    }

    [Theory]
    [InlineData("{ \"LocomotionSelection\": 1,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"LocomotionSelection\": \"teleport\" }")]
    [InlineData("{ \"LocomotionSelection\": 1.5 }")]
    [InlineData("{ \"LocomotionSelection\": 99999999999 }")]
    public void ADamagedFileGivesAWarningDefaultsAndIsKeptAside(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var prefs = new Preferences(FilePath);

        Assert.Equal(0, prefs.GetInt("LocomotionSelection"));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(scene.LogBook.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"The damaged file was kept as '{FilePath}.bad'", warning.Text);

        prefs.SetInt("LocomotionSelection", 2);
        prefs.Save();
        Assert.Equal(2, new Preferences(FilePath).GetInt("LocomotionSelection"));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
    }

    [Fact]
    public void AnEarlierDamagedFileIsNeverOverwritten()
    {
        File.WriteAllText(FilePath + ".bad", "first");
        File.WriteAllText(FilePath + ".bad.1", "second");
        File.WriteAllText(FilePath, "third");

        new Preferences(FilePath);

        Assert.Equal(("first", "second", "third"), (File.ReadAllText(FilePath + ".bad"), File.ReadAllText(FilePath + ".bad.1"), File.ReadAllText(FilePath + ".bad.2")));
    }

    [Fact]
    public void ASaveThatCannotWriteWarnsAndThrowsNothing()
    {
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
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
            using (Preferences.Use(inner))
                Assert.Same(inner, Preferences.Shared);
            Assert.Same(outer, Preferences.Shared);
        }
    }

    [Fact]
    public void TheDefaultFileIsInTheUserConfigurationFolderUnlessOverridden()
    {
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
