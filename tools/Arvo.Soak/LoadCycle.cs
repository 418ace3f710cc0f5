/*
 * Measures a scene after its first load and again after many reloads, so that anything the reloads
 * leave behind shows as a difference between the two figures. One Scene object lives through the
 * whole run, and both measurements follow the same 60 settling frames and use the same Measure.
 * The repeated loads go through the scene's own LoadScene.
 */
using System.Diagnostics;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Soak;

/// <summary>Loads one scene over and over in one scene, as a long session moving between scenes would, and compares before with after.</summary>
public static class LoadCycle
{
    public sealed record Figures(int LiveActions, long Heap, double MillisecondsPerFrame)
    {
        public override string ToString() => $"{LiveActions} live actions, heap {Heap / 1024.0:0} KB, {MillisecondsPerFrame:0.000} ms/frame";
    }

    public sealed record Result(string Scene, int Loads, Figures Before, Figures After)
    {
        public override string ToString() => $"{Scene}, {Loads} loads: before {Before}; after {After}";
    }

    public static Result Run(string sceneName, int loads, int measuredFrames = 300)
    {
        var scene = new Scene(sceneName);
        SceneFile.Load(scene, sceneName);
        Step(scene, 60);
        var before = Measure(scene, measuredFrames);
        for (int i = 0; i < loads; i++)
        {
            scene.LoadScene(sceneName);
            // Two frames run after each load, so the scene is stepped between loads instead of
            // being loaded back to back.
            Step(scene, 2);
        }
        Step(scene, 60);
        var after = Measure(scene, measuredFrames);
        return new Result(sceneName, loads, before, after);
    }

    private static Figures Measure(Scene scene, int frames)
    {
        // Taken before the clock starts, because Heap forces full collections whose time would
        // otherwise count toward the frames.
        long heap = SoakRun.Heap();
        var clock = Stopwatch.StartNew();
        Step(scene, frames);
        return new Figures(scene.Input.EnabledActionCount, heap, clock.Elapsed.TotalMilliseconds / frames);
    }

    private static void Step(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
            scene.Step(SoakRun.FrameSeconds);
    }
}
