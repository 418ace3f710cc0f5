using System.Numerics;

namespace Arvo.Desktop;

/// <summary>
/// The one place that converts the engine's left-handed frame to the GPU's right-handed one: Z is mirrored.
/// Raylib also takes its matrices transposed relative to System.Numerics' row-vector convention.
/// </summary>
internal static class GpuFrame
{
    private static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine local-to-world matrix as Raylib's model transform into the mirrored world.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * mirrorZ);

    public static Raylib_cs.Color Color(Platform.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
