using System.Numerics;
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Material = Arvo.Platform.Render.Material;

namespace Arvo.Bench;

/// <summary>
/// Frames of the grab scene at 1280 x 720, in one run: the program's whole frame (scene step with physics, grab
/// and UI components, visibility, then our renderer: the sun's shadow map, lit meshes, lines, the canvas with its
/// text), our renderer's drawing alone, and a bare Raylib loop drawing the same meshes with the same world
/// matrices, colours and camera, with a shadow map of the same size of its own and a shader that lights each pixel
/// by the sun, with a highlight, and tests it against that map, over a full-screen gradient as a bare program's sky. Frames per second are one over each mean; the ratio column is the bare
/// loop's rate over ours. Target: ours at least 0.8 times the bare loop's rate. Needs a display: run under
/// <c>xvfb-run -a</c> headless.
/// </summary>
[MemoryDiagnoser]
public class GrabSceneFrameBench
{
    private Scene scene = null!;
    private SceneRenderer renderer = null!;
    private readonly RaylibMeshCache bareMeshes = new();
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> bareDraws = new();
    private BareShadows bareShadows = null!;
    private Camera3D bareCamera;
    private float near, far;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open("Arvo grab scene benchmark");
        scene = new Scene("grab");
        SceneFile.Load(scene, "grab");
        renderer = new SceneRenderer { Shadows = true };
        scene.Draw = DrawOurs;
        // Let the objects settle on the table and every mesh, texture and font reach the GPU.
        for (int i = 0; i < 60; i++)
            scene.Step(1f / 60f);

        var world = scene.GetSystem<RenderWorld>();
        var camera = world.MainCamera!;
        var eye = camera.Transform.Position;
        bareCamera = new Camera3D(GpuFrame.Point(eye), GpuFrame.Point(eye + camera.Transform.Forward), GpuFrame.Point(camera.Transform.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        (near, far) = (camera.NearClip, camera.FarClip);
        var (centre, radius) = ShadowMap.ViewSphere(eye, camera.Transform.Forward, camera, 1280f / 720f);
        bareShadows = new BareShadows(ShadowMap.Size, GpuFrame.Point(centre), radius, GpuFrame.Point(world.MainLight!.Direction), GpuFrame.Point(eye));
        foreach (var r in world.Renderers)
            if (r is MeshRenderer { IsVisible: true, Mesh: { TriangleCount: > 0 } mesh } m)
                bareDraws.Add((bareMeshes.Get(mesh), GpuFrame.Model(m.Transform.LocalToWorldMatrix), GpuFrame.Color((m.SharedMaterial ?? new Material()).Color)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        bareMeshes.Dispose();
        bareShadows.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "grab scene: the program's whole frame (step and draw)")]
    public void ProgramFrame() => scene.Step(1f / 60f);

    [Benchmark(Description = "grab scene: our renderer's drawing alone")]
    public void RendererFrame() => DrawOurs();

    [Benchmark(Baseline = true, Description = "bare Raylib loop drawing the same meshes")]
    public unsafe void BareFrame()
    {
        Raylib.BeginDrawing();
        bareShadows.DrawMap(bareDraws);
        Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib_cs.Color.DarkBlue, Raylib_cs.Color.SkyBlue);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(bareCamera);
        foreach (var (mesh, model, color) in bareDraws)
        {
            bareShadows.Receiver.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(mesh, bareShadows.Receiver, model);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private void DrawOurs() => BenchWindow.Draw(renderer, scene);

    /// <summary>
    /// Our renderer's drawing with the sun's shadows and without, one after the other for <paramref name="rounds"/>
    /// rounds; prints each one's median.
    /// Run: xvfb-run -a dotnet run -c Release --project bench/Arvo.Bench -- shadow-cost [rounds]
    /// </summary>
    public static int ShadowCost(int rounds)
    {
        var bench = new GrabSceneFrameBench();
        bench.Setup();
        var (on, off) = Alternate(rounds, () => { bench.renderer.Shadows = true; bench.DrawOurs(); }, () => { bench.renderer.Shadows = false; bench.DrawOurs(); });
        bench.Cleanup();
        Console.WriteLine($"grab scene, our drawing, {rounds} interleaved rounds: with shadows (a {ShadowMap.Size} x {ShadowMap.Size} map) median {on:0.00} ms, without {off:0.00} ms");
        return 0;
    }

    /// <summary>
    /// The program's whole frame and the bare loop's, one after the other for <paramref name="rounds"/> rounds, so a
    /// busy machine slows both alike; prints each one's median frame and the ratio of their rates.
    /// Run: xvfb-run -a dotnet run -c Release --project bench/Arvo.Bench -- frame-ratio [rounds]
    /// </summary>
    public static int Interleaved(int rounds)
    {
        var bench = new GrabSceneFrameBench();
        bench.Setup();
        var (o, r) = Alternate(rounds, bench.ProgramFrame, bench.BareFrame);
        bench.Cleanup();
        Console.WriteLine($"grab scene, {rounds} interleaved rounds: whole frame median {o:0.00} ms, bare Raylib loop median {r:0.00} ms, rate ratio {r / o:0.00}");
        return 0;
    }

    /// <summary>The median milliseconds of two frames run in turn, after 30 rounds of warming up.</summary>
    private static (double First, double Second) Alternate(int rounds, Action first, Action second)
    {
        var a = new double[rounds];
        var b = new double[rounds];
        var clock = new System.Diagnostics.Stopwatch();
        for (int i = -30; i < rounds; i++)
        {
            clock.Restart();
            first();
            double x = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            second();
            double y = clock.Elapsed.TotalMilliseconds;
            if (i >= 0)
                (a[i], b[i]) = (x, y);
        }
        Array.Sort(a);
        Array.Sort(b);
        return (a[rounds / 2], b[rounds / 2]);
    }
}
