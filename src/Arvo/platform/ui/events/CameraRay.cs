using System.Numerics;
using Arvo.Platform.Render;

namespace Arvo.Platform.UI;

/// <summary>The world ray of a pixel of a camera's view.</summary>
public static class CameraRay
{
    /// <summary>
    /// The ray from the camera's position through <paramref name="screenPoint"/> (pixels, (0, 0) at the lower
    /// left) of a <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> view with a vertical field of
    /// view of <paramref name="fieldOfView"/> degrees; the direction is unit length.
    /// </summary>
    public static (Vector3 Origin, Vector3 Direction) Through(Vector3 position, Quaternion rotation, float fieldOfView,
        int pixelWidth, int pixelHeight, Vector2 screenPoint)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;
        float x = pixelWidth > 0 ? screenPoint.X / pixelWidth * 2f - 1f : 0f;
        float y = pixelHeight > 0 ? screenPoint.Y / pixelHeight * 2f - 1f : 0f;
        var local = new Vector3(x * tanHalf * aspect, y * tanHalf, 1f);
        return (position, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    public static (Vector3 Origin, Vector3 Direction) Through(Camera camera, Vector2 screenPoint) =>
        Through(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.PixelWidth, camera.PixelHeight, screenPoint);

    /// <summary>The centre pixel of a camera's view, in integer halves of its size.</summary>
    public static Vector2 CenterPixel(Camera camera) => new(camera.PixelWidth / 2, camera.PixelHeight / 2);
}
