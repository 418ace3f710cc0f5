/*
 * Turns the path strings in animation clips into integer slots once, so that sampling a frame
 * needs no search through the hierarchy. Bind builds parallel lists, one slot per distinct
 * transform or field, and gives each clip a map from its curves to those slots. Sample follows a
 * clip's map to fill a PoseBuffer, Animator blends such buffers, and Write copies the final one to
 * the objects. Buffers from NewBuffer and masks from Mask are indexed by slot, so they fit only
 * the instance that made them, and only once Bind has finished.
 */
using System.Numerics;

namespace Arvo.Platform.Animations;

/// <summary>
/// The transforms and component fields that a set of clips animates below one object, found once, with their
/// values at binding time as the defaults that anything not animated by the playing clips returns to. Sampling a
/// clip writes into a <see cref="PoseBuffer"/>; <see cref="Write"/> puts a buffer on the objects. Nothing here
/// allocates after <see cref="Bind"/>.
/// </summary>
internal sealed class AnimationBindings
{
    [Flags]
    private enum Channel : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }

    /// <summary>
    /// transforms, channels and defaults run in parallel: slot i of each describes the same
    /// transform. TransformIndex appends to the three together and nothing is removed, so indexes
    /// already stored in maps stay valid.
    /// </summary>
    private readonly List<Transform> transforms = new();
    private readonly List<Channel> channels = new();
    private readonly List<(Vector3 P, Quaternion R, Vector3 S)> defaults = new();
    /// <summary>
    /// Parallel to fieldDefaults in the same way; target and accessor together identify a slot.
    /// </summary>
    private readonly List<(Component Target, FieldSetter Access)> fields = new();
    private readonly List<float> fieldDefaults = new();
    /// <summary>
    /// Entry i of each array is the slot for curve i of the clip's matching list, or -1 when it did
    /// not resolve. Clips are told apart by reference, so two with the same name keep separate
    /// maps. Adding or removing curves after Bind would put the arrays out of step with the clip's
    /// lists.
    /// </summary>
    private readonly Dictionary<AnimationClip, (int[] Transforms, int[] Fields)> maps = new(ReferenceEqualityComparer.Instance);

    public int TransformCount => transforms.Count;

    public int FieldCount => fields.Count;

    public Transform TransformAt(int index) => transforms[index];

    /// <summary>Resolves every clip's paths below <paramref name="root"/>; paths that lead nowhere are reported once and skipped.</summary>
    public static AnimationBindings Bind(Component owner, IEnumerable<AnimationClip> clips)
    {
        var b = new AnimationBindings();
        var root = owner.Transform;
        foreach (var clip in clips)
        {
            // One clip can serve several states of a controller; binding it again would only
            // repeat its warnings.
            if (b.maps.ContainsKey(clip))
                continue;
            var t = new int[clip.Transforms.Count];
            for (int i = 0; i < t.Length; i++)
            {
                var curve = clip.Transforms[i];
                var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
                if (target == null)
                    Log.Warning($"{owner}: clip \"{clip.Name}\" animates \"{curve.Path}\", which is not below it.");
                t[i] = target == null ? -1 : b.TransformIndex(target);
                // Channels add up over the clips: with a position curve in one clip and a scale
                // curve in another, the slot ends as 1 | 4 = 5, and Write leaves its rotation
                // alone.
                if (t[i] >= 0)
                    b.channels[t[i]] |= (curve.LocalPosition != null ? Channel.Position : 0)
                        | (curve.LocalRotation != null ? Channel.Rotation : 0) | (curve.LocalScale != null ? Channel.Scale : 0);
            }
            var f = new int[clip.Fields.Count];
            for (int i = 0; i < f.Length; i++)
                f[i] = b.FieldIndex(owner, clip, clip.Fields[i]);
            b.maps[clip] = (t, f);
        }
        return b;
    }

    /// <summary>
    /// Finds or creates the slot. The default pose is read only when the transform is first met, so
    /// later curves on it share the same values.
    /// </summary>
    private int TransformIndex(Transform target)
    {
        int index = transforms.IndexOf(target);
        if (index >= 0)
            return index;
        transforms.Add(target);
        channels.Add(Channel.None);
        defaults.Add((target.LocalPosition, target.LocalRotation, target.LocalScale));
        return transforms.Count - 1;
    }

    private int FieldIndex(Component owner, AnimationClip clip, FieldCurve curve)
    {
        var holder = curve.Path.Length == 0 ? owner.Transform : owner.Transform.Find(curve.Path);
        Component? target = null;
        // Takes the first component whose runtime type name, without namespace, equals the
        // curve's; a derived type does not answer to its base's name.
        if (holder != null)
            foreach (var c in holder.SceneObject.Components)
                if (c.GetType().Name == curve.Component)
                {
                    target = c;
                    break;
                }
        var access = target == null ? null : FieldSetter.For(target.GetType(), curve.Field);
        if (target == null || access == null)
        {
            Log.Warning($"{owner}: clip \"{clip.Name}\" animates {curve.Component}.{curve.Field} at \"{curve.Path}\", which is not there or not a float.");
            return -1;
        }
        // Curves from different clips on one field must share a slot, or blending between the
        // clips would treat them as two values and Write would set the field twice.
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].Target == target && fields[i].Access == access)
                return i;
        fields.Add((target, access));
        fieldDefaults.Add(access.Get(target));
        return fields.Count - 1;
    }

    public PoseBuffer NewBuffer() => new(transforms.Count, fields.Count);

    public (Vector3 P, Quaternion R, Vector3 S) Default(int index) => defaults[index];

    public float DefaultField(int index) => fieldDefaults[index];

    public void CopyDefault(int index, PoseBuffer into)
    {
        var (p, r, s) = defaults[index];
        into.Positions[index] = p;
        into.Rotations[index] = r;
        into.Scales[index] = s;
    }

    /// <summary>Fills the buffer with every default, all flagged set.</summary>
    public void Reset(PoseBuffer into)
    {
        // With every slot flagged, Write also restores what no playing clip touches.
        for (int i = 0; i < transforms.Count; i++)
        {
            CopyDefault(i, into);
            into.Set[i] = true;
        }
        for (int i = 0; i < fields.Count; i++)
        {
            into.Fields[i] = fieldDefaults[i];
            into.FieldSet[i] = true;
        }
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> seconds for the transforms <paramref name="mask"/> allows (all without one).</summary>
    public void Sample(AnimationClip clip, float time, PoseBuffer into, bool[]? mask)
    {
        // A clip that was not given to Bind leaves the buffer untouched.
        if (!maps.TryGetValue(clip, out var map))
            return;
        for (int i = 0; i < map.Transforms.Length; i++)
        {
            int b = map.Transforms[i];
            if (b < 0 || (mask != null && !mask[b]))
                continue;
            var curve = clip.Transforms[i];
            // Set covers the whole transform, so a channel without a curve must take its default:
            // a clip with only a rotation curve still yields position and scale here, and no stale
            // buffer values get blended.
            var (p, r, s) = defaults[b];
            into.Positions[b] = curve.LocalPosition?.EvaluateVector3(time) ?? p;
            into.Rotations[b] = curve.LocalRotation?.EvaluateQuaternion(time) ?? r;
            into.Scales[b] = curve.LocalScale?.EvaluateVector3(time) ?? s;
            into.Set[b] = true;
        }
        // The mask is indexed by transform slot, so it does not limit fields: a masked layer still
        // samples its resolved field curves.
        for (int i = 0; i < map.Fields.Length; i++)
        {
            int f = map.Fields[i];
            if (f < 0)
                continue;
            into.Fields[f] = clip.Fields[i].Curve.Evaluate(time);
            into.FieldSet[f] = true;
        }
    }

    /// <summary>Puts the buffer's set values on the objects, only the channels some clip animates.</summary>
    public void Write(PoseBuffer pose)
    {
        for (int i = 0; i < transforms.Count; i++)
        {
            var t = transforms[i];
            // Objects can be destroyed after binding; their slots stay, to keep the other indexes
            // right, and are passed over.
            if (!pose.Set[i] || t.IsDestroyed)
                continue;
            var c = channels[i];
            // The comparison with the full pair matters: a nonzero test would also pass for a slot
            // with position only and overwrite its rotation.
            if ((c & (Channel.Position | Channel.Rotation)) == (Channel.Position | Channel.Rotation))
                t.SetLocalPositionAndRotation(pose.Positions[i], pose.Rotations[i]);
            else if ((c & Channel.Position) != 0)
                t.LocalPosition = pose.Positions[i];
            else if ((c & Channel.Rotation) != 0)
                t.LocalRotation = pose.Rotations[i];
            if ((c & Channel.Scale) != 0)
                t.LocalScale = pose.Scales[i];
        }
        for (int i = 0; i < fields.Count; i++)
            if (pose.FieldSet[i] && !fields[i].Target.IsDestroyed)
                fields[i].Access.Set(fields[i].Target, pose.Fields[i]);
    }

    /// <summary>One flag per bound transform: true when it is one of <paramref name="paths"/> (below <paramref name="root"/>) or below one.</summary>
    public bool[]? Mask(Transform root, string[] paths)
    {
        // Null means no restriction, while a list whose paths all fail to resolve gives an
        // all-false mask that lets no transform through.
        if (paths.Length == 0)
            return null;
        var roots = new List<Transform>();
        foreach (var path in paths)
            if ((path.Length == 0 ? root : root.Find(path)) is { } t)
                roots.Add(t);
        var mask = new bool[transforms.Count];
        for (int i = 0; i < mask.Length; i++)
            foreach (var r in roots)
                if (transforms[i] == r || transforms[i].IsChildOf(r))
                    mask[i] = true;
        return mask;
    }
}
