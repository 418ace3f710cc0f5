/*
 * Writes small preference files into a fresh temporary folder, sets and saves keys through
 * Preferences, then counts which expected keys are present. The count comes from a new Preferences
 * opened after the save, so it reflects the file and not the memory of the instance that saved.
 * Each case has its own file, and the folder is deleted even when a case throws.
 */
using Arvo.Platform.Prefs;

namespace Arvo.Soak;

/// <summary>
/// Damaged and shared preference files: for each, how many of the keys a user had set are still in the file after
/// the program sets one more key and saves.
/// </summary>
public static class PreferenceCases
{
    public sealed record Case(string Name, int Kept, int Expected, string Note)
    {
        public override string ToString() => $"{Name}: {Kept}/{Expected} keys kept{(Note.Length > 0 ? $" ({Note})" : "")}";
    }

    /// <summary>
    /// Has no enclosing braces, so a case can append its own damage before closing the object.
    /// </summary>
    private const string Good = "\"LocomotionSelection\": 1, \"HandSelection\": 2, \"Volume\": 7";

    public static List<Case> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"arvo-prefs-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            return
            [
                Damaged(folder, "one value not an integer", $"{{ {Good}, \"Broken\": \"x\" }}"),
                Damaged(folder, "one value a fraction", $"{{ {Good}, \"Broken\": 1.5 }}"),
                Damaged(folder, "an unknown key holding an object", $"{{ {Good}, \"Window\": {{ \"w\": 1 }} }}"),
                Damaged(folder, "a duplicated key", $"{{ {Good}, \"Volume\": 8 }}"),
                Linked(folder),
                Concurrent(folder),
            ];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Case Damaged(string folder, string name, string text)
    {
        var file = Path.Combine(folder, $"{Guid.NewGuid():N}.json");
        File.WriteAllText(file, text);
        var prefs = new Preferences(file);
        prefs.SetInt("New", 1);
        prefs.Save();
        var kept = new Preferences(file);
        // Only presence is tested, so a duplicated Volume counts as one key whether 7 or 8
        // survives. New is left out, hence 3 expected.
        int count = Count(kept, "LocomotionSelection", "HandSelection", "Volume");
        return new Case(name, count, 3, "");
    }

    private static Case Linked(string folder)
    {
        var real = Path.Combine(folder, "real.json");
        var link = Path.Combine(folder, "link.json");
        File.WriteAllText(real, $"{{ {Good} }}");
        File.CreateSymbolicLink(link, real);
        var prefs = new Preferences(link);
        prefs.SetInt("New", 1);
        prefs.Save();
        bool stillLink = new FileInfo(link).LinkTarget != null;
        // Reads the target and not the link: if saving put a plain file in the link's place,
        // real.json would still lack New and the count would be 3 of 4.
        int count = Count(new Preferences(real), "LocomotionSelection", "HandSelection", "Volume", "New");
        return new Case("saved through a symbolic link", count, 4, stillLink ? "the link is kept" : "the link was replaced by a file");
    }

    private static Case Concurrent(string folder)
    {
        var file = Path.Combine(folder, "shared.json");
        File.WriteAllText(file, $"{{ {Good} }}");
        var first = new Preferences(file);
        // Created before either one saves, so the two overlap. If the second save wrote only its
        // own keys over the file, FromFirst would be lost and the count would be 4 of 5.
        var second = new Preferences(file);
        first.SetInt("FromFirst", 1);
        second.SetInt("FromSecond", 1);
        first.Save();
        second.Save();
        int count = Count(new Preferences(file), "LocomotionSelection", "HandSelection", "Volume", "FromFirst", "FromSecond");
        return new Case("two programs saving the same file", count, 5, "");
    }

    private static int Count(Preferences prefs, params string[] keys) => keys.Count(prefs.HasKey);
}
