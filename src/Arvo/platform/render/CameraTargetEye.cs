namespace Arvo.Platform.Render;

/// <summary>Which eye of the headset view a camera draws to; <see cref="None"/> draws nowhere.</summary>
public enum CameraTargetEye
{
    Both,
    Left,
    Right,
    None,
}
