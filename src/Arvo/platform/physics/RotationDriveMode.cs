namespace Arvo.Platform.Physics;

/// <summary>How a configurable joint drives rotation: per axis (X, and Y with Z together) or by one slerp drive.</summary>
public enum RotationDriveMode
{
    XYAndZ,
    Slerp,
}
