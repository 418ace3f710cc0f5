namespace Arvo.Platform.Physics;

/// <summary>Whether a rigid body's drawn pose is blended between the last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
