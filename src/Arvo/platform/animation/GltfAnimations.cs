/*
 * Converts each animation of a glTF file into a sealed clip. Load groups the channels by target
 * node, and the curve builders flatten each channel's keys into parallel arrays of times and
 * values. Keys hides the difference between cubic and other samplers, so the builders see plain
 * time and value pairs.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Arvo.Platform.Animations;

/// <summary>
/// The animations of a glTF 2.0 file as clips: one curve set per animated node, its path the node's name.
/// Values are turned into the engine's frame the way models are imported (X mirrored); cubic splines keep their
/// key values and run linearly between them.
/// </summary>
public static class GltfAnimations
{
    public static List<AnimationClip> Load(string path)
    {
        ModelRoot file;
        try
        {
            file = ModelRoot.Load(path);
        }
        catch (Exception e) when (e is not (FileNotFoundException or DirectoryNotFoundException or OutOfMemoryException))
        {
            // A missing file or directory and memory exhaustion pass through unchanged; other load
            // errors become InvalidDataException with the path in front.
            throw new InvalidDataException($"{path}: not a readable glTF 2.0 model ({e.Message}).", e);
        }
        var clips = new List<AnimationClip>();
        foreach (var animation in file.LogicalAnimations)
        {
            var clip = new AnimationClip(animation.Name ?? $"Animation {animation.LogicalIndex}");
            var byNode = new Dictionary<Node, TransformCurve>();
            foreach (var channel in animation.Channels)
            {
                var node = channel.TargetNode;
                if (node == null)
                    continue;
                // The same object goes into the clip and the dictionary, so curves assigned by the
                // node's later channels show up in the clip.
                if (!byNode.TryGetValue(node, out var curves))
                    clip.Transforms.Add(byNode[node] = curves = new TransformCurve { Path = node.Name ?? $"Node {node.LogicalIndex}" });
                // Other targets, such as morph weights, match no case and add no curve, though the
                // node's entry is already in the clip.
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        curves.LocalPosition = Vector3Curve(channel.GetTranslationSampler(), mirror: true);
                        break;
                    case PropertyPath.scale:
                        curves.LocalScale = Vector3Curve(channel.GetScaleSampler(), mirror: false);
                        break;
                    case PropertyPath.rotation:
                        curves.LocalRotation = RotationCurve(channel.GetRotationSampler());
                        break;
                }
            }
            clips.Add(clip.Seal());
        }
        return clips;
    }

    /// <summary>
    /// Cubic splines fall to Linear here, matching Keys, which drops their tangents.
    /// </summary>
    private static CurveInterpolation Mode(AnimationInterpolationMode mode) =>
        mode == AnimationInterpolationMode.STEP ? CurveInterpolation.Step : CurveInterpolation.Linear;

    private static AnimationCurve Vector3Curve(IAnimationSampler<Vector3> sampler, bool mirror)
    {
        var keys = Keys(sampler);
        var times = new float[keys.Count];
        var values = new float[keys.Count * 3];
        for (int i = 0; i < keys.Count; i++)
        {
            var (t, v) = keys[i];
            times[i] = t;
            // Three floats per key, so key 2 starts at index 6. Mirroring negates X for positions;
            // scales have no direction to flip and pass false.
            values[i * 3] = mirror ? -v.X : v.X;
            values[i * 3 + 1] = v.Y;
            values[i * 3 + 2] = v.Z;
        }
        return new AnimationCurve(times, values, 3, Mode(sampler.InterpolationMode));
    }

    private static AnimationCurve RotationCurve(IAnimationSampler<Quaternion> sampler)
    {
        var keys = Keys(sampler);
        var times = new float[keys.Count];
        var values = new float[keys.Count * 4];
        for (int i = 0; i < keys.Count; i++)
        {
            var (t, q) = keys[i];
            times[i] = t;
            // Mirroring X keeps turns about X and reverses those about Y and Z: a quarter turn
            // about Y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707).
            values[i * 4] = q.X;
            values[i * 4 + 1] = -q.Y;
            values[i * 4 + 2] = -q.Z;
            values[i * 4 + 3] = q.W;
        }
        return new AnimationCurve(times, values, 4, Mode(sampler.InterpolationMode));
    }

    /// <summary>
    /// A cubic key holds an in-tangent, a value and an out-tangent, and only the value is taken.
    /// Step samplers use the linear branch too.
    /// </summary>
    private static List<(float, T)> Keys<T>(IAnimationSampler<T> sampler) =>
        sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? sampler.GetCubicKeys().Select(static k => (k.Key, k.Value.Value)).ToList()
            : sampler.GetLinearKeys().ToList();
}
