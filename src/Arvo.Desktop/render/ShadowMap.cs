using System.Numerics;
using System.Runtime.InteropServices;
using Arvo.Platform.Render;
using Raylib_cs;
using Camera = Arvo.Platform.Render.Camera;
using Material = Arvo.Platform.Render.Material;

namespace Arvo.Desktop;

/// <summary>
/// The directional light's depth picture of the area around the view, for the surface shader's shadow test. The
/// area is a sphere around the near part of the camera's view (out to <see cref="Distance"/>), seen from the sun
/// with an orthographic projection; its centre moves in whole texels, so turning or walking does not make the
/// shadows' edges crawl. Casters are drawn from their back faces: a lit face is then never compared against its own
/// depth, which (with the small normal offset the shader adds) keeps the floor and table free of acne without the
/// large bias that lifts shadows off their casters. A one-sided surface facing the sun therefore casts nothing.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>
    /// Texels along each side: 1024 gives 1.4 cm per texel over the area of a 60-degree view. A 2048 map costs a
    /// software GL about twice as much per frame (its clear and its cache misses), for sharper but no softer edges.
    /// </summary>
    public const int Size = 1024;

    /// <summary>How far from the eye shadows reach, in metres; they fade out over the last part of it.</summary>
    public const float Distance = 6f;

    /// <summary>How far behind the area, toward the sun, casters are still drawn: a tall object outside the view still shadows it.</summary>
    private const float Reach = 30f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Depth only: the frame buffer has no colour to write.
    private const string FragmentSource = """
        #version 330
        void main() { }
        """;

    private const int Texture2DTarget = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203,
        MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;

    [DllImport("libGL.so.1")] private static extern void glTexParameteri(int target, int name, int value);

    private readonly RenderTexture2D target;
    private Raylib_cs.Material depthMaterial;
    private Vector3 right, up, travel;

    public ShadowMap()
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Width = Size, Height = Size },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1 },
        };
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            throw new InvalidOperationException("the shadow map's frame buffer is incomplete on this GL driver.");
        }
        // Compared in the sampler, with linear filtering: each lookup blends the test of four texels.
        Rlgl.EnableTexture(depth);
        glTexParameteri(Texture2DTarget, CompareMode, CompareRefToTexture);
        glTexParameteri(Texture2DTarget, CompareFunc, LessOrEqual);
        glTexParameteri(Texture2DTarget, MagFilter, Linear);
        glTexParameteri(Texture2DTarget, MinFilter, Linear);
        Rlgl.DisableTexture();

        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(depthMaterial.Shader))
            throw new InvalidOperationException("the shadow depth shader did not compile on this GL driver.");
    }

    /// <summary>The depth texture, compared in the surface shader.</summary>
    public Texture2D Texture => target.Depth;

    /// <summary>From the GPU's world to the map: x, y and depth in -1..1 (Raylib's matrix layout).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The width of one texel in metres.</summary>
    public float TexelSize { get; private set; }

    /// <summary>The depth range the map covers, in metres.</summary>
    public float DepthRange { get; private set; }

    /// <summary>
    /// Draws the casters' depth from the light travelling along <paramref name="lightTravel"/> (engine frame) around
    /// the camera's near view at <paramref name="eye"/> looking along <paramref name="forward"/>. Call outside any 3D
    /// mode, with the window's frame buffer bound.
    /// </summary>
    public void Draw(IReadOnlyList<Renderer> renderers, RaylibMeshCache meshes, Camera camera, Vector3 eye, Vector3 forward, float aspect, Vector3 lightTravel)
    {
        var (centre, radius) = ViewSphere(eye, forward, camera, aspect);
        TexelSize = 2f * radius / Size;
        SetBasis(lightTravel);
        // Moved in whole texels across the light, so a still shadow stays on the same texels as the view moves.
        float x = MathF.Round(Vector3.Dot(centre, right) / TexelSize) * TexelSize;
        float y = MathF.Round(Vector3.Dot(centre, up) / TexelSize) * TexelSize;
        centre = right * x + up * y + travel * Vector3.Dot(centre, travel);

        var gpuCentre = GpuFrame.Point(centre);
        var sun = new Camera3D(GpuFrame.Point(centre - travel * (radius + Reach)), gpuCentre, GpuFrame.Point(up), 2f * radius, CameraProjection.Orthographic);
        DepthRange = 2f * radius + Reach;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.0, DepthRange);
        Raylib.BeginMode3D(sun);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetCullFace(0);
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Mesh.TriangleCount: > 0 } r || !Casts(r.SharedMaterial))
                continue;
            var bounds = r.WorldBounds;
            var offset = bounds.Center - centre;
            float reach = radius + bounds.Extents.Length();
            if (MathF.Abs(Vector3.Dot(offset, right)) > reach || MathF.Abs(Vector3.Dot(offset, up)) > reach || Vector3.Dot(offset, travel) > reach)
                continue;
            var localToWorld = r.Transform.LocalToWorldMatrix;
            // A mirrored object's triangles wind the other way: its back faces are the other side.
            bool mirrored = localToWorld.GetDeterminant() < 0f;
            if (mirrored)
                Rlgl.SetCullFace(1);
            Raylib.DrawMesh(meshes.Get(r.Mesh!), depthMaterial, GpuFrame.Model(localToWorld));
            if (mirrored)
                Rlgl.SetCullFace(0);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Opaque, lit surfaces cast; glass, glows and screens do not.</summary>
    private static bool Casts(Material? material) => material == null || (!material.IsTransparent && !material.Unlit);

    /// <summary>
    /// The smallest sphere around the camera's view from the near plane out to <see cref="Distance"/> (or the far
    /// plane, if nearer); engine frame.
    /// </summary>
    internal static (Vector3 Centre, float Radius) ViewSphere(Vector3 eye, Vector3 forward, Camera camera, float aspect)
    {
        float near = camera.NearClip, far = MathF.Max(MathF.Min(camera.FarClip, Distance), near + 0.01f);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Squared distance from the axis to a corner of the view, per metre of depth.
        float k = tan * tan * (1f + aspect * aspect);
        // The centre that is as far from the near corners as from the far ones, unless it would lie past the far plane.
        float along = MathF.Min((1f + k) * (near + far) / 2f, far);
        float radius = MathF.Sqrt(MathF.Max((far - along) * (far - along) + k * far * far, (along - near) * (along - near) + k * near * near));
        return (eye + forward * along, radius);
    }

    /// <summary>The light's own axes, as Raylib's look-at builds them, so moving in texels lines up with the map.</summary>
    private void SetBasis(Vector3 lightTravel)
    {
        travel = Vector3.Normalize(lightTravel);
        var hint = MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        right = Vector3.Normalize(Vector3.Cross(travel, hint));
        up = Vector3.Cross(right, travel);
    }

    public unsafe void Dispose()
    {
        Raylib.UnloadMaterial(depthMaterial);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
