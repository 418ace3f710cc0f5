using System.Diagnostics;
using System.Numerics;
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using Arvo.Platform.Video;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Camera = Arvo.Platform.Render.Camera;
using Color = Arvo.Platform.Color;
using Material = Arvo.Platform.Render.Material;
using RlMaterial = Raylib_cs.Material;

namespace Arvo.Bench;

/// <summary>
/// Frames of the experience's video room at 1280 x 720 while deepzoom.mp4 (1920 x 960, 24 pictures a second)
/// plays on the inside-facing sphere, looping: the program's whole frame (scene step, the player's Update taking
/// the newest decoded picture, our renderer uploading it into the streamed texture and drawing the room) against a
/// bare Raylib loop drawing the same sphere mesh, world matrix and camera with the video's still panorama. Each
/// frame steps the scene by 1/60 s, so the video's clock moves as in the program at 60 frames a second and a new
/// picture comes on about two frames in five. Target: ours at least 0.8 times the bare loop's rate. Needs a
/// display and ffmpeg: run under <c>xvfb-run -a</c> headless. With <see cref="SphereAlone"/> the scene is only the
/// camera and the playing sphere, built in code, which leaves the video's own cost: the room's panels, hands and
/// systems aside.
/// </summary>
[MemoryDiagnoser]
public class VideoRoomFrameBench
{
    private const float Frame = 1f / 60f;

    private Scene scene = null!;
    private SceneRenderer renderer = null!;
    private VideoPlayer player = null!;
    private readonly RaylibMeshCache bareMeshes = new();
    private Raylib_cs.Mesh bareMesh;
    private Matrix4x4 bareModel;
    private Texture2D bareTexture;
    private RlMaterial bareMaterial;
    private Camera3D bareCamera;
    private float near, far;

    [Params(false, true)]
    public bool SphereAlone;

    [GlobalSetup]
    public unsafe void Setup()
    {
        BenchWindow.Open("Arvo video room benchmark");
        scene = SphereAlone ? SphereScene() : RoomScene();
        renderer = new SceneRenderer();
        scene.Draw = DrawOurs;
        player = scene.FindFirst<VideoPlayer>()!;
        player.Loop = true;
        player.Open(UI_openMediaURL.PathOf("videos/deepzoom.mp4"), autoStart: true);
        var wait = Stopwatch.StartNew();
        while (!(player.IsPlaying && player.Frame is { Version: > 2 }))
        {
            if (player.LastError.Length > 0 || wait.Elapsed.TotalSeconds > 30)
                throw new InvalidOperationException($"The video room's video did not start playing: {player.LastError}");
            scene.Step(Frame);
            Thread.Sleep(10);
        }

        var world = scene.GetSystem<RenderWorld>();
        var camera = world.MainCamera!;
        var eye = camera.Transform.Position;
        bareCamera = new Camera3D(GpuFrame.Point(eye), GpuFrame.Point(eye + camera.Transform.Forward), GpuFrame.Point(camera.Transform.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        (near, far) = (camera.NearClip, camera.FarClip);
        var sphere = (MeshRenderer)player.TargetRenderer!;
        bareMesh = bareMeshes.Get(sphere.Mesh!);
        bareModel = GpuFrame.Model(sphere.Transform.LocalToWorldMatrix);
        // The still panorama, filtered as the streamed picture is (bilinear, no mipmaps), its rows turned over as our
        // shader turns the texture coordinates over, so that Raylib's own shader shows it the same way up.
        var still = Raylib.LoadImage(ContentRoot.FindFile("textures", "deepzoom_360", ".jpg")!);
        Raylib.ImageFlipVertical(ref still);
        bareTexture = Raylib.LoadTextureFromImage(still);
        Raylib.UnloadImage(still);
        Raylib.SetTextureFilter(bareTexture, TextureFilter.Bilinear);
        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = bareTexture;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        bareMeshes.Dispose();
        Raylib.UnloadTexture(bareTexture);
        Raylib.CloseWindow();
    }

    /// <summary>The experience with the player moved into the video room, as the portal takes them there.</summary>
    private static Scene RoomScene()
    {
        var scene = new Scene("experience");
        SceneFile.Load(scene, "experience");
        scene.Step(Frame);
        var game = scene.FindFirst<theHalden_GameController>()!;
        game.intern_pos_index = 2;
        game.MovePlayerToSpecialPosition();
        return scene;
    }

    /// <summary>The video room's sphere and a camera at its centre, nothing else.</summary>
    private static Scene SphereScene()
    {
        var scene = new Scene("video sphere");
        var head = scene.CreateObject("Camera");
        head.Tag = Camera.MainCameraTag;
        head.AddComponent<Camera>();
        head.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var sphere = scene.CreateObject("Video Sphere");
        sphere.Transform.Position = new Vector3(0f, 1.6f, 0f);
        sphere.Transform.LocalScale = new Vector3(30f);
        var surface = sphere.AddComponent<MeshRenderer>();
        surface.Mesh = PrimitiveMeshes.InsideSphere;
        surface.Materials = [new Material(Color.White) { Unlit = true }];
        sphere.AddComponent<VideoPlayer>().TargetRenderer = surface;
        return scene;
    }

    /// <summary>The picture's version, which moves each time a new decoded picture is taken.</summary>
    private int Picture => player.Frame!.Version;

    [Benchmark(Description = "video room: the program's whole frame while a 1920 x 960 video plays")]
    public void ProgramFrame() => scene.Step(Frame);

    [Benchmark(Baseline = true, Description = "bare Raylib loop drawing the same sphere with a still texture")]
    public void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(bareCamera);
        Raylib.DrawMesh(bareMesh, bareMaterial, bareModel);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private void DrawOurs() => BenchWindow.Draw(renderer, scene);

    /// <summary>
    /// The program's whole frame and the bare loop's, one after the other for <paramref name="rounds"/> rounds, so a
    /// busy machine slows both alike; prints each one's mean and median, the ratio of their rates, and how many of
    /// our frames took a new picture (with their mean apart, which is what the upload costs).
    /// Run: xvfb-run -a dotnet run -c Release --project bench/Arvo.Bench -- video-ratio [rounds]
    /// </summary>
    public static int Interleaved(int rounds) => Interleaved(rounds, sphereAlone: false) | Interleaved(rounds, sphereAlone: true);

    private static int Interleaved(int rounds, bool sphereAlone)
    {
        var bench = new VideoRoomFrameBench { SphereAlone = sphereAlone };
        bench.Setup();
        var ours = new double[rounds];
        var bare = new double[rounds];
        double withPicture = 0;
        int pictures = 0;
        var clock = new Stopwatch();
        for (int i = -60; i < rounds; i++) // the first rounds warm up
        {
            int before = bench.Picture;
            clock.Restart();
            bench.ProgramFrame();
            double a = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            bench.BareFrame();
            double b = clock.Elapsed.TotalMilliseconds;
            if (i < 0)
                continue;
            (ours[i], bare[i]) = (a, b);
            if (bench.Picture != before)
            {
                pictures++;
                withPicture += a;
            }
        }
        string error = bench.player.LastError;
        bench.Cleanup();
        if (error.Length > 0)
        {
            Console.WriteLine($"the video failed while measuring: {error}");
            return 1;
        }
        double oursMean = ours.Average(), bareMean = bare.Average();
        double withoutPicture = (ours.Sum() - withPicture) / Math.Max(1, rounds - pictures);
        Array.Sort(ours);
        Array.Sort(bare);
        Console.WriteLine($"{(sphereAlone ? "the sphere alone" : "video room")}, {rounds} interleaved rounds, {pictures} of our frames took a new picture ({pictures * 100.0 / rounds:0}%)");
        Console.WriteLine($"  whole frame: mean {oursMean:0.00} ms, median {ours[rounds / 2]:0.00} ms; with a new picture {withPicture / Math.Max(1, pictures):0.00} ms, without {withoutPicture:0.00} ms");
        Console.WriteLine($"  bare Raylib loop, still texture: mean {bareMean:0.00} ms, median {bare[rounds / 2]:0.00} ms");
        Console.WriteLine($"  rate ratio (bare mean over ours): {bareMean / oursMean:0.00}");
        return 0;
    }
}
