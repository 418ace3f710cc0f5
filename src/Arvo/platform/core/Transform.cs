using System.Numerics;

namespace Arvo.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed only after this transform or an ancestor changed.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool inverseDirty = true, invertible;

    /// <summary>Set by physics on transforms that carry a body or a collider: their changes are reported to it.</summary>
    internal bool PhysicsWatched;

    /// <summary>Set on transforms that carry a rect: a change of their own local pose is a layout input.</summary>
    internal bool LayoutWatched;

    /// <summary>Counts changes of the world pose (this transform's or an ancestor's): a value worked out from it can tell it is stale.</summary>
    internal int Version;

    /// <summary>Set whenever this transform or an ancestor changes; whoever watches it clears it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value);
    }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated parents with non-uniform scale cause.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent)
                s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => TryWorldToLocal(out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The inverse of the world matrix, worked out once after each change (false when a zero scale makes it singular).</summary>
    internal bool TryWorldToLocal(out Matrix4x4 inverse)
    {
        Refresh();
        if (inverseDirty)
        {
            invertible = Matrix4x4.Invert(localToWorld, out worldToLocal);
            inverseDirty = false;
        }
        inverse = worldToLocal;
        return invertible;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quaternion.Concatenate(Rotation, MathX.FromToRotation(Up, value));
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quaternion.Concatenate(Rotation, MathX.FromToRotation(Right, value));
    }

    /// <summary>Sets the world pose with one change (children and watchers hear of it once).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation)));
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept;
    /// otherwise the local values are kept and the world pose moves with the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        // Only a transform with children can be parented under its own descendant (a childless one skips the walk,
        // which keeps building a deep hierarchy linear).
        for (var p = children.Count == 0 ? null : newParent; p != null; p = p.parent)
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant '{newParent!.Name}'.");
        if (newParent != null && newParent.Scene != Scene)
            throw new InvalidOperationException($"'{Name}' cannot be parented to '{newParent.Name}' of another scene.");

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Scene.OnParentChanged(SceneObject);

        if (worldPositionStays)
        {
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Concatenate(rot, Quaternion.Inverse(newParent.Rotation)));
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        MarkDirty();
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Scene.StructureVersion++;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other)
                return true;
        return false;
    }

    /// <summary>The first descendant (depth first) with this name, or a slash path such as "Hand/Palm".</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.children)
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            if (next == null)
                return nameOrPath.Contains('/') ? null : FindDeep(nameOrPath);
            t = next;
        }
        return t;
    }

    private Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
                return child;
            var found = child.FindDeep(name);
            if (found != null)
                return found;
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // The full inverse is exact also below parents with non-uniform scale and rotation.
        if (TryWorldToLocal(out var inverse))
            return Vector3.Transform(worldPoint, inverse);
        // A zero scale flattens an axis: undo position and rotation and give 0 along it.
        var local = Vector3.Transform(worldPoint - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDivide(local.X, s.X), SafeDivide(local.Y, s.Y), SafeDivide(local.Z, s.Z));
    }

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var forward = worldPoint - Position;
        if (forward.LengthSquared() > 1e-12f)
            Rotation = MathX.LookRotation(forward, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Rotates by Euler angles (degrees), about local axes by default or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = MathX.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = Quaternion.Concatenate(delta, localRotation);
        else
            Rotation = Quaternion.Concatenate(Rotation, delta);
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = MathX.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
            LocalRotation = Quaternion.Concatenate(delta, localRotation);
        else
            Rotation = Quaternion.Concatenate(Rotation, delta);
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var delta = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = Quaternion.Concatenate(Rotation, delta);
    }

    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    private void MarkDirty()
    {
        if (LayoutWatched)
            Scene.StructureVersion++;
        if (children.Count == 0)
        {
            MarkOneDirty(this);
            return;
        }
        // Without recursion: a deep hierarchy would overflow the stack.
        var pending = Scratch();
        int start = pending.Count;
        pending.Add(this);
        while (pending.Count > start)
        {
            var t = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            MarkOneDirty(t);
            for (int i = t.children.Count - 1; i >= 0; i--)
                pending.Add(t.children[i]);
        }
    }

    private void MarkOneDirty(Transform t)
    {
        t.worldDirty = true;
        t.HasChanged = true;
        t.Version++;
        if (t.PhysicsWatched)
            Scene.Physics.TransformChanged(t);
    }

    /// <summary>A list for walking hierarchies without recursion, one per thread; each walk uses the part past where it began.</summary>
    private static List<Transform> Scratch() => walk ??= new List<Transform>();

    [ThreadStatic] private static List<Transform>? walk;

    /// <summary>Brings the world pose up to date, dirty ancestors first, top down and without recursion.</summary>
    private void Refresh()
    {
        if (!worldDirty)
            return;
        if (parent is not { worldDirty: true })
        {
            RefreshFromParent();
            return;
        }
        var path = Scratch();
        int start = path.Count;
        for (var t = this; t is { worldDirty: true }; t = t.parent)
            path.Add(t);
        for (int i = path.Count - 1; i >= start; i--)
            path[i].RefreshFromParent();
        path.RemoveRange(start, path.Count - start);
    }

    /// <summary>The world pose from the local one and the parent's, which is up to date.</summary>
    private void RefreshFromParent()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            localToWorld = local;
        }
        else
        {
            worldRotation = Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.worldRotation));
            localToWorld = local * parent.localToWorld;
            worldPosition = localToWorld.Translation;
        }
        worldDirty = false;
        inverseDirty = true;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
