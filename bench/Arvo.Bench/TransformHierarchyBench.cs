/*
 * Builds one parent-to-child chain of transforms and times reads at its last link. Setup leaves
 * the root and the leaf for both benchmarks, which make the same two reads, so the gap between
 * them is the price of the root's move.
 */
using System.Numerics;
using Arvo.Platform;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench;

/// <summary>World-pose reads at the end of a 64-deep chain of transforms: cached, and after the root moved.</summary>
[MemoryDiagnoser]
public class TransformHierarchyBench
{
    [Params(64)]
    public int Depth;

    private Transform root = null!, leaf = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        leaf = root = scene.CreateObject("root").Transform;
        // Starts at 1 because the root is the first link: a Depth of 64 adds 63 children.
        for (int i = 1; i < Depth; i++)
        {
            leaf = scene.CreateObject($"level{i}", leaf).Transform;
            leaf.LocalPosition = new Vector3(0f, 0.1f, 0.05f);
            leaf.LocalRotation = MathX.FromEuler(1f, 2f, 0f);
        }
        _ = leaf.Position;
    }

    [Benchmark(Baseline = true, Description = "leaf world position and rotation, cached")]
    public Vector3 CachedRead() => leaf.Position + Vector3.Transform(Vector3.UnitZ, leaf.Rotation);

    [Benchmark(Description = "move the root, then read the leaf world position and rotation")]
    public Vector3 ReadAfterRootMove()
    {
        // Advances on each call so that the root is given a new position, not the one it already
        // has.
        x += 0.001f;
        root.LocalPosition = new Vector3(x, 0f, 0f);
        return leaf.Position + Vector3.Transform(Vector3.UnitZ, leaf.Rotation);
    }
}
