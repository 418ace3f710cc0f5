/*
 * Guards against heap allocation in work that repeats every frame. Each test builds a scene, hands
 * a loop to SteadyState.AllocatedBytes and expects zero bytes, then checks the outcome so that a
 * loop doing nothing can't pass.
 */
using Arvo.Platform;
using Arvo.Bench;

namespace Arvo.Tests.Platform.Core;

public class SteadyStateAllocationTests
{
    [Fact]
    public void ThousandFramesOfTheHookDispatchBenchmarkSceneAllocateNothing()
    {
        var scene = BusyScene.Create(1000);
        // These frames run outside the measurement, so one-time costs such as buffers growing
        // don't count.
        for (int i = 0; i < 120; i++)
            scene.Step(1f / 60f);

        long allocated = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 1000; i++)
                scene.Step(1f / 60f);
        }, out int runs);

        Assert.Equal(0L, allocated);
        // The measured loop may run more than once; runs tells how often, at 1000 frames each.
        Assert.Equal(120 + 1000 * runs, scene.Time.FrameCount);
    }

    [Fact]
    public void FindingEveryComponentOfATypeIntoAKeptListAllocatesNothing()
    {
        var scene = BusyScene.Create(100);
        var found = new List<Transform>();
        // The first call grows the list to its full size, so the measured calls can reuse that
        // storage.
        scene.FindAll(found);

        Assert.Equal(0L, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 100; i++)
                scene.FindAll(found);
        }));
        // Still 100 after many calls, so FindAll replaces the contents instead of appending.
        Assert.Equal(100, found.Count);
    }

    private sealed class Marker : Component;

    [Fact]
    public void LookupsDownTheHierarchyIntoAKeptListAllocateNothing()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        var parent = root;
        for (int depth = 0; depth < 5; depth++)
        {
            scene.CreateObject("side", parent);
            parent = scene.CreateObject("child", parent);
        }
        // The marker sits five levels down, past a side branch at each level that holds no match.
        parent.AddComponent<Marker>();
        var found = new List<Marker>();

        long allocated = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                root.GetComponentInChildren<Marker>();
                root.GetComponentsInChildren(found);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Single(found);
    }
}
