using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Saves what has been drawn this frame, before the buffers swap. Raylib's own screenshot keeps only the bare
/// file name and writes into the working directory, so the image is read back and exported here instead.
/// </summary>
internal static class Screenshot
{
    /// <summary>Whether a picture can be saved to <paramref name="file"/> (a .png whose folder can be made and written); else why not.</summary>
    public static bool CanSave(string file, out string? error)
    {
        var path = Path.GetFullPath(file);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"Could not write screenshot '{path}' (use a .png file name).";
            return false;
        }
        return OutputFile.CanWrite(path, "screenshot", out error);
    }

    /// <summary>Writes the picture to <paramref name="file"/> (its folder is created); false with a reason when it cannot.</summary>
    public static bool Save(string file, out string? error)
    {
        var path = Path.GetFullPath(file);
        if (!CanSave(path, out error))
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

    /// <summary>A file name in the working directory stamped with the local time, e.g. arvo-20260102-153000.png.</summary>
    public static string TimestampedName() => $"arvo-{DateTime.Now:yyyyMMdd-HHmmss}.png";
}
