using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// A perspective view from its object's pose, looking along the object's +Z. <see cref="Main"/> is the enabled
/// camera on an object tagged "MainCamera" in the active scene that draws to some eye. Its matrices are in the engine's left-handed
/// frame; only the host's renderer converts them for the GPU.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.01f;
    public float FarClip = 1000f;
    public Color ClearColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    /// <summary>A camera for no eye is never drawn and sees nothing; it can still define rays, as a pointer's caster does.</summary>
    public CameraTargetEye TargetEye = CameraTargetEye.Both;

    public bool DrawsToAnEye => TargetEye != CameraTargetEye.None;

    /// <summary>Order among cameras, lower first, for a host that draws several; the desktop draws the main camera.</summary>
    public float Depth;

    public static Camera? Main => Scene.Active?.FindSystem<RenderWorld>()?.MainCamera;

    public int PixelWidth => Scene.GetSystem<RenderWorld>().ScreenWidth;

    public int PixelHeight => Scene.GetSystem<RenderWorld>().ScreenHeight;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space: +X right, +Y up, +Z forward; the object's scale does not apply.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space, left-handed, with depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            float range = FarClip / (FarClip - NearClip);
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, range, 1f,
                0f, 0f, -NearClip * range, 0f);
        }
    }

    public Frustum Frustum => Frustum.FromMatrix(WorldToCameraMatrix * ProjectionMatrix);

    /// <summary>(0,0) bottom left to (1,1) top right of the view; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), WorldToCameraMatrix * ProjectionMatrix);
        float w = clip.W == 0f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, clip.W);
    }

    /// <summary>In pixels from the bottom left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>
    /// The ray from the near plane through a viewport point ((0,0) bottom left, (1,1) top right): its world origin
    /// and unit direction, for picking with a physics ray cast.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewportPoint)
    {
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = Vector3.Normalize(new Vector3((2f * viewportPoint.X - 1f) * tanHalf * Aspect, (2f * viewportPoint.Y - 1f) * tanHalf, 1f));
        var direction = Vector3.Transform(local, Transform.Rotation);
        return (Transform.Position + direction * (NearClip / local.Z), direction);
    }

    /// <summary>The ray through a point in pixels from the bottom left.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint) =>
        ViewportPointToRay(new Vector2(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight));

    public override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    public override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);
}
