namespace Arvo.Desktop;

/// <summary>A file the program writes at the end of a run, checked at its start so a bad path is told before the run, not after.</summary>
internal static class OutputFile
{
    /// <summary>Whether <paramref name="path"/>'s folder can be made and the file opened for writing (a new file is removed again).</summary>
    /// <param name="what">what the file is, for the message: "screenshot", "report"</param>
    public static bool CanWrite(string path, string what, out string? error)
    {
        error = null;
        path = Path.GetFullPath(path);
        if (Directory.Exists(path))
        {
            error = $"Could not write {what} '{path}': it is a folder; give a file name.";
            return false;
        }
        bool existed = File.Exists(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (File.Open(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed)
                File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Could not write {what} '{path}': {e.Message}";
            return false;
        }
    }
}
