using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.XR.OpenXR;
using Raylib_cs;
using Camera = Arvo.Platform.Render.Camera;
using Material = Arvo.Platform.Render.Material;

namespace Arvo.Desktop;

/// <summary>
/// Draws a scene's visible renderers from its main camera: opaque surfaces first, then the sky, then lines, then transparent
/// surfaces from far to near, then particles, canvases and, when switched on, the physics debug view. Allocates
/// nothing per frame once every mesh and texture is uploaded (the debug view aside).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Material defaultMaterial = new(new Platform.Color(0.8f, 0.8f, 0.8f)) { Name = "Default" };
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> farthestFirst =
        static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly RaylibMeshCache meshes = new();
    private readonly RaylibTextureCache textures = new();
    private readonly CanvasDrawer canvases;
    private readonly LitShader shader = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> transparent = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly ParticleDrawer particles = new();
    private readonly PhysicsDebugDrawer physicsDebug = new();
    private readonly SkyDrawer sky = new();
    private readonly PointLightSet pointLights = new();
    private ShadowMap? shadowMap;
    private bool shadowsDrawn;
    private Raylib_cs.Material surface;
    private readonly Texture2D white;

    public SceneRenderer()
    {
        surface = Raylib.LoadMaterialDefault();
        canvases = new CanvasDrawer(textures);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Whether the directional light casts shadows (a shadow map drawn each frame).</summary>
    public bool Shadows { get; set; }

    /// <summary>
    /// Draws the sun's shadow map for this frame around the main camera's view, for the draws of the frame that
    /// follow; the window's <see cref="Draw"/> does it itself. Call with the window's frame buffer bound, before
    /// drawing into another target (a headset's eyes).
    /// </summary>
    public void DrawShadowMap(Scene scene)
    {
        var world = scene.FindSystem<RenderWorld>();
        var camera = world?.MainCamera;
        shadowsDrawn = false;
        if (!Shadows || world?.MainLight is not { } light || camera == null)
            return;
        if (shadowMap == null)
        {
            try
            {
                shadowMap = new ShadowMap();
            }
            catch (InvalidOperationException e)
            {
                // A driver without depth textures to draw into still draws the scene, unshadowed.
                Log.Warning($"Shadows are off: {e.Message}");
                Shadows = false;
                return;
            }
        }
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        shadowMap.Draw(world.Renderers, meshes, camera, camera.Transform.Position, camera.Transform.Forward, aspect, light.Direction);
        shadowsDrawn = true;
    }

    /// <summary>
    /// Clears to the camera's colour and draws the 3D scene from the main camera or, given a headset's eye, from
    /// that eye (placed relative to the camera, with its own field of view); false when there is no main camera.
    /// </summary>
    public bool Draw(Scene scene, OpenXREye? headsetEye = null)
    {
        var world = scene.FindSystem<RenderWorld>();
        var camera = world?.MainCamera;
        if (world == null || camera == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return false;
        }
        if (headsetEye == null && !shadowsDrawn)
            DrawShadowMap(scene);
        Raylib.ClearBackground(ClearColourOf(camera));
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        if (headsetEye is { } e)
        {
            eye += Vector3.Transform(e.Position, rotation);
            rotation *= e.Rotation;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = new Camera3D(GpuFrame.Point(eye), GpuFrame.Point(eye + forward), GpuFrame.Point(up),
            camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        if (headsetEye is { } fov)
        {
            // A headset's eye looks through an off-centre window: its four angles, not one field of view.
            double near = camera.NearClip;
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Frustum(near * Math.Tan(fov.AngleLeft), near * Math.Tan(fov.AngleRight),
                near * Math.Tan(fov.AngleDown), near * Math.Tan(fov.AngleUp), near, camera.FarClip);
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        SetLighting(scene, world, eye);

        transparent.Clear();
        lines.Clear();
        effects.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is LineRenderer { IsVisible: true } line)
                lines.Add(line);
            if (renderers[i] is ParticleEffect { IsVisible: true, ParticleCount: > 0 } effect)
                effects.Add(effect);
            if (renderers[i] is not MeshRenderer { IsVisible: true, Mesh.TriangleCount: > 0 } r)
                continue;
            var material = r.SharedMaterial ?? defaultMaterial;
            if (material.IsTransparent)
                transparent.Add((Vector3.DistanceSquared(eye, r.WorldBounds.Center), r));
            else
                DrawMesh(r, material);
        }
        // Just inside the far plane: a chord of the coarse sphere comes no closer than 0.93 of its radius.
        if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            sky.Draw(GpuFrame.Point(eye), camera.FarClip * 0.9f, camera.ClearColor, scene.Settings.Fog);
        if (lines.Count > 0)
            DrawLines(eye);
        if (transparent.Count > 0)
            DrawTransparent();
        if (effects.Count > 0)
            DrawParticles(Vector3.Transform(Vector3.UnitX, rotation), up);
        canvases.Draw(scene, eye);
        if (scene.FindSystem<Platform.Physics.PhysicsWorld>() is { DebugViewEnabled: true } physics)
            physicsDebug.Draw(physics);
        Raylib.EndMode3D();
        // The window's picture ends the frame; the next frame draws its own map.
        if (headsetEye == null)
            shadowsDrawn = false;
        return true;
    }

    /// <summary>
    /// The window shows one camera, so there is no earlier picture for a depth-only or no clear to keep: those
    /// start from black. A solid colour or sky box clear is then covered by the sky gradient made from that colour.
    /// </summary>
    private static Raylib_cs.Color ClearColourOf(Camera camera) =>
        camera.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing ? Raylib_cs.Color.Black : GpuFrame.Color(camera.ClearColor);

    /// <summary>Ribbons are seen from both sides, so culling is off while they draw.</summary>
    private void DrawLines(Vector3 eye)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var line in lines)
            LineDrawer.Draw(line, eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTransparent()
    {
        transparent.Sort(farthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var (_, r) in transparent)
            DrawMesh(r, r.SharedMaterial!);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Blended over everything, without writing depth, so particles do not cut each other out.</summary>
    private void DrawParticles(Vector3 right, Vector3 up)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var effect in effects)
        {
            var texture = effect.SharedMaterial?.MainTexture;
            particles.Draw(effect, texture == null ? null : textures.Get(texture), right, up);
        }
        Rlgl.DrawRenderBatchActive(); // the quads are batched: draw them before the depth and culling state returns
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private unsafe void SetLighting(Scene scene, RenderWorld world, Vector3 eye)
    {
        var ambient = scene.Settings.AmbientLight;
        var light = world.MainLight;
        var lightColor = light == null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var travel = light == null ? -Vector3.UnitY : light.Direction;
        pointLights.Pick(world.Lights, eye);
        shader.SetFrame(GpuFrame.Point(travel), lightColor, new Vector3(ambient.R, ambient.G, ambient.B), GpuFrame.Point(eye), scene.Settings.Fog, pointLights,
            shadowsDrawn ? shadowMap : null);
        surface.Maps[(int)MaterialMapIndex.Roughness].Texture = shadowsDrawn ? shadowMap!.Texture : default;
    }

    private unsafe void DrawMesh(MeshRenderer r, Material material)
    {
        var program = shader.For(material.Unlit, material.NormalTexture != null, material.MetallicRoughnessTexture != null);
        surface.Shader = program.Shader;
        surface.Maps[(int)MaterialMapIndex.Albedo].Color = GpuFrame.Color(material.Color);
        surface.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture == null ? white : textures.Get(material.MainTexture);
        surface.Maps[(int)MaterialMapIndex.Metalness].Texture = material.MetallicRoughnessTexture == null ? default : textures.Get(material.MetallicRoughnessTexture);
        surface.Maps[(int)MaterialMapIndex.Normal].Texture = material.NormalTexture == null ? default : textures.Get(material.NormalTexture);
        program.SetSurface(material.TextureOffset, material.TextureScale, material.Smoothness, material.Metallic, material.NormalScale);
        var localToWorld = r.Transform.LocalToWorldMatrix;
        // A mirrored object (an odd number of negative scales) turns its triangles' winding: cull the other side.
        bool mirrored = localToWorld.GetDeterminant() < 0f;
        if (mirrored)
            Rlgl.SetCullFace(0);
        Raylib.DrawMesh(meshes.Get(r.Mesh!), surface, GpuFrame.Model(localToWorld));
        if (mirrored)
            Rlgl.SetCullFace(1);
    }

    public unsafe void Dispose()
    {
        Raylib.MemFree(surface.Maps);
        meshes.Dispose();
        canvases.Dispose();
        textures.Dispose();
        particles.Dispose();
        shader.Dispose();
        shadowMap?.Dispose();
        sky.Dispose();
    }
}
