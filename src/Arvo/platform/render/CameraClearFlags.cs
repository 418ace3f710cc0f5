namespace Arvo.Platform.Render;

/// <summary>
/// What a camera clears before it draws. The renderer has no sky box images: <see cref="Skybox"/> and
/// <see cref="SolidColor"/> both draw a sky gradient made from the camera's colour (and the fog's).
/// </summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
