using System.Numerics;

namespace Arvo.Platform.XR.OpenXR;

/// <summary>
/// One eye of the frame being drawn: its pose relative to the head (this engine's frame), the four angles of its
/// field of view in radians (left and down negative), and the size of its image in pixels.
/// </summary>
public readonly record struct OpenXREye(Vector3 Position, Quaternion Rotation, float AngleLeft, float AngleRight,
    float AngleUp, float AngleDown, int Width, int Height);
