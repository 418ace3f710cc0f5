using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Grab;

/// <summary>
/// The grab scene with N copies of its velocity cube resting on the floor behind the player, asleep: one whole
/// headless 90 Hz frame (fixed steps as due, every component, visibility). The scene as shipped is the reference
/// in the same run. Target: 5,000 cubes at most 1.0 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class GrabFloorBench
{
    private const float Frame = 1f / 90f;
    private Scene scene = null!;

    [Params(0, 1000, 5000)]
    public int Cubes;

    [GlobalSetup]
    public void Setup()
    {
        scene = CreateScene(Cubes);
        // Let the cubes come to rest and fall asleep.
        for (int i = 0; i < 400; i++)
            scene.Step(Frame);
    }

    /// <summary>The grab scene with <paramref name="cubes"/> more velocity cubes in a grid on the floor behind the player.</summary>
    public static Scene CreateScene(int cubes)
    {
        var scene = new Scene("grab");
        scene.Devices.Simulate();
        SceneFile.Load(scene, "grab");
        scene.FindByName("Desktop Headset Emulator")!.SetActive(false);
        var original = scene.FindByName("Velocity Cube")!;
        const int perRow = 71;
        for (int i = 0; i < cubes; i++)
        {
            var place = new Vector3(-4.6f + i % perRow * 0.13f, 0.04f, -9.6f + i / perRow * 0.13f);
            scene.Instantiate(original, place, Quaternion.Identity);
        }
        return scene;
    }

    [Benchmark(Description = "grab scene with N cubes on the floor: whole headless frame")]
    public void WholeFrame() => scene.Step(Frame);
}
