/*
 * Times the same 200 cubes drawn two ways in one window. Setup opens the window first, then
 * installs DrawOurs as the scene's draw hook, so one Step both advances and draws the engine's
 * frame. The bare side takes its camera position and cube matrices from that scene, so both loops
 * show the same layout. Cleanup releases what Setup made, with the window last.
 */
using System.Numerics;
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.Render;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Camera = Arvo.Platform.Render.Camera;
using Color = Arvo.Platform.Color;
using Material = Arvo.Platform.Render.Material;

namespace Arvo.Bench;

/// <summary>
/// A whole desktop frame of 200 lit cubes at 1280 x 720: the engine's (scene step, visibility, our renderer)
/// against a bare Raylib loop drawing the same meshes from the same camera with Raylib's own material. Needs a
/// display: run under <c>xvfb-run -a</c> headless. Target: our frame rate at least 0.8 times the bare loop's.
/// </summary>
[MemoryDiagnoser]
public class DesktopFrameBench
{
    private const int Cubes = 200;

    private Scene scene = null!;
    private SceneRenderer renderer = null!;
    private Raylib_cs.Mesh bareMesh;
    private Raylib_cs.Material bareMaterial;
    private Matrix4x4[] bareTransforms = null!;
    private Camera3D bareCamera;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open("Arvo frame benchmark");
        scene = BuildScene();
        renderer = new SceneRenderer();
        scene.Draw = DrawOurs;
        // The draw hook is already set, so these steps draw too and keep first-frame work out of
        // the timings.
        for (int i = 0; i < 10; i++)
            scene.Step(1f / 60f);

        bareMesh = Raylib.GenMeshCube(1f, 1f, 1f);
        bareMaterial = Raylib.LoadMaterialDefault();
        var camera = scene.GetSystem<RenderWorld>().MainCamera!.Transform;
        // The 60 degree field of view is written here, not read from the scene's Camera, so a
        // change there must be repeated here.
        bareCamera = new Camera3D(GpuFrame.Point(camera.Position), GpuFrame.Point(camera.Position + camera.Forward), Vector3.UnitY, 60f, CameraProjection.Perspective);
        bareTransforms = new Matrix4x4[Cubes];
        var renderers = scene.GetSystem<RenderWorld>().Renderers;
        // System.Numerics keeps translation in the fourth row and Raylib expects it in the fourth
        // column, hence the transpose. Translation alone suffices because BuildScene neither turns
        // nor scales the cubes.
        for (int i = 0; i < Cubes; i++)
            bareTransforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(GpuFrame.Point(renderers[i].Transform.Position)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        Raylib.UnloadMesh(bareMesh);
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "engine frame: step, visibility and lit drawing of 200 cubes")]
    public void EngineFrame() => scene.Step(1f / 60f);

    /// <summary>
    /// As the baseline, this is the divisor of the ratio column: a rate of 0.8 times this one shows
    /// there as 1.25.
    /// </summary>
    [Benchmark(Baseline = true, Description = "bare Raylib loop drawing the same 200 cubes")]
    public void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib.BeginMode3D(bareCamera);
        for (int i = 0; i < Cubes; i++)
            Raylib.DrawMesh(bareMesh, bareMaterial, bareTransforms[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private void DrawOurs() => BenchWindow.Draw(renderer, scene);

    private static Scene BuildScene()
    {
        var scene = new Scene("Cubes");
        var head = scene.CreateObject("Camera");
        head.Tag = Camera.MainCameraTag;
        head.AddComponent<Camera>();
        head.Transform.Position = new Vector3(0f, 6f, -14f);
        head.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        scene.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        for (int i = 0; i < Cubes; i++)
        {
            var cube = scene.CreateObject($"Cube {i}").AddComponent<MeshRenderer>();
            cube.Mesh = PrimitiveMeshes.Cube;
            cube.Materials = [new Material(new Color(i % 7 / 7f, 0.5f, 1f - i % 5 / 5f))];
            // Integer division makes rows of 20: cube 45 is in column 5 of row 2, so x is -5 and z
            // is 2 * 1.5 - 2 = 1.
            cube.Transform.Position = new Vector3(i % 20 - 10f, 0.5f, i / 20 * 1.5f - 2f);
        }
        return scene;
    }
}
