namespace Arvo.Platform.Content;

/// <summary>
/// The folder holding scenes, templates, sounds and the other content files: the ARVO_CONTENT environment variable,
/// else the first folder named "content" with a "scenes" folder inside, found by walking up from the program's
/// folder and then from the working directory.
/// </summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "ARVO_CONTENT";

    private static readonly AsyncLocal<string?> scoped = new();
    private static string? path;

    /// <summary>The content folder; set it to point a host at another folder.</summary>
    public static string Path
    {
        get => scoped.Value ?? (path ??= Locate() ?? throw new DirectoryNotFoundException(
            $"No content folder found: set {EnvironmentVariable} or run from inside the repository."));
        set => path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>
    /// Uses another content folder for the calling flow of execution only (a test), until the result is disposed;
    /// other threads and tests keep theirs. Assets already resolved by name stay cached.
    /// </summary>
    public static IDisposable Use(string folder)
    {
        var previous = scoped.Value;
        scoped.Value = System.IO.Path.GetFullPath(folder);
        return new Restore(previous);
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose() => scoped.Value = previous;
    }

    public static string Scenes => System.IO.Path.Combine(Path, "scenes");

    public static string Templates => System.IO.Path.Combine(Path, "templates");

    public static string Sounds => System.IO.Path.Combine(Path, "sounds");

    /// <summary>
    /// The file <paramref name="name"/><paramref name="extension"/> in a content sub-folder, or null when there is none.
    /// A name is a plain file name (letters, digits, spaces, '_', '-', '.'); anything that could leave the folder is refused.
    /// </summary>
    public static string? FindFile(string folder, string name, string extension)
    {
        if (!IsPlainName(name))
            return null;
        var file = System.IO.Path.Combine(Path, folder, name.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? name : name + extension);
        return File.Exists(file) ? file : null;
    }

    /// <summary>
    /// Where <paramref name="name"/><paramref name="extension"/> goes in a content sub-folder when written, the same
    /// plain-name rule as <see cref="FindFile"/>; null for a name that could leave the folder.
    /// </summary>
    public static string? FileFor(string folder, string name, string extension) =>
        IsPlainName(name) ? System.IO.Path.Combine(Path, folder, name + extension) : null;

    /// <summary>Writes a content file whole or not at all: a temporary file beside it, renamed over it.</summary>
    public static void WriteAtomically(string file, string text)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        var temporary = file + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, file, overwrite: true);
    }

    public static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.StartsWith('.'))
            return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'))
                return false;
        return true;
    }

    private static string? Locate()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return System.IO.Path.GetFullPath(fromEnvironment);
        return WalkUp(AppContext.BaseDirectory) ?? WalkUp(Directory.GetCurrentDirectory());
    }

    private static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "scenes")))
                return candidate;
        }
        return null;
    }
}
