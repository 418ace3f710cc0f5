namespace Arvo.Platform.Render;

/// <summary>
/// What a camera clears before it draws. The renderer has no sky box, so <see cref="Skybox"/> clears to the
/// camera's colour like <see cref="SolidColor"/>.
/// </summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
