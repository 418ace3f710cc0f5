/*
 * Creates a scene and fills it from its file, turning the expected load failures into text. The
 * caller gets either a scene and a null error, or null and a message that also lists the scenes
 * found.
 */
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Desktop;

/// <summary>Opens a scene file by name for the program; a missing or bad one gives a message for the user instead.</summary>
internal static class SceneOpener
{
    public static Scene? Open(string name, out string? error)
    {
        error = null;
        var scene = new Scene(name);
        try
        {
            SceneFile.Load(scene, name);
            return scene;
        }
        catch (FileNotFoundException)
        {
            // FileNotFoundException is an IOException, so this catch has to come before the
            // general one. Exception types named in neither catch reach the caller.
            error = NoSuchScene(name);
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            error = $"Scene '{name}' could not be loaded: {e.Message}\n{ScenesFound()}";
        }
        return null;
    }

    private static string NoSuchScene(string name) => $"No scene named '{name}'. {ScenesFound()}";

    private static string ScenesFound()
    {
        var scenes = SceneFile.ListScenes();
        return scenes.Count == 0
            ? $"There are no scenes in {ContentRoot.Scenes}."
            : $"Scenes found in {ContentRoot.Scenes}: {string.Join(", ", scenes)}.";
    }
}
