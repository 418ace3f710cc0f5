using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Saves what has been drawn this frame, before the buffers swap. Raylib's own screenshot keeps only the bare
/// file name and writes into the working directory, so the image is read back and exported here instead.
/// </summary>
internal static class Screenshot
{
    /// <summary>Writes the picture to <paramref name="file"/> (its folder is created); false with a reason when it cannot.</summary>
    public static bool Save(string file, out string? error)
    {
        error = null;
        var path = Path.GetFullPath(file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot create the folder for screenshot '{path}': {e.Message}";
            return false;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"Could not write screenshot '{path}' (use a .png file name).";
            return false;
        }
        if (!CanWrite(path, out error))
            return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
                error = $"Could not write screenshot '{path}'.";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return error == null;
    }

    /// <summary>Whether the file can be opened for writing, so a folder without write access is named as the reason.</summary>
    private static bool CanWrite(string path, out string? error)
    {
        error = null;
        bool existed = File.Exists(path);
        try
        {
            using (File.Open(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed)
                File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Could not write screenshot '{path}': {e.Message}";
            return false;
        }
    }

    /// <summary>A file name in the working directory stamped with the local time, e.g. arvo-20260102-153000.png.</summary>
    public static string TimestampedName() => $"arvo-{DateTime.Now:yyyyMMdd-HHmmss}.png";
}
