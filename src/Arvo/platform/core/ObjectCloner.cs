using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Arvo.Platform;

/// <summary>
/// Deep-copies an object tree for <see cref="Scene.Instantiate(SceneObject, Transform?)"/>. Public fields and
/// <see cref="ClonedAttribute"/> properties are copied; references to objects and components inside the tree are remapped to their copies, lists and arrays
/// are copied element by element, [Serializable] data classes are copied field by field, and everything else
/// (meshes, textures, clips) is shared. The copy wakes only once every field is in place.
/// </summary>
internal sealed class ObjectCloner : ICopyContext
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> propertyCache = new();

    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    private ObjectCloner() { }

    public static SceneObject Clone(Scene scene, SceneObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var cloner = new ObjectCloner();
        var root = cloner.CopyTree(scene, original, null);
        root.Name = original.Name + "(Clone)";
        foreach (var (from, to) in cloner.map)
            if (from is Component source && source is not Transform)
                CopyFields(source, to, cloner);

        if (parent != null)
            root.Transform.SetParent(parent, worldPositionStays: pose != null);
        if (pose is var (position, rotation))
            root.Transform.SetPositionAndRotation(position, rotation);
        else if (parent == null) // a copy of a child becomes a root where the original is
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    /// <summary>The component of <paramref name="copy"/> (a copy of the original's object) that corresponds to <paramref name="original"/>.</summary>
    public static Component Counterpart(Component original, SceneObject copy)
    {
        int index = 0;
        foreach (var c in original.SceneObject.Components)
        {
            if (c == original)
                break;
            if (!c.IsDestroyed) // destroyed components are not copied
                index++;
        }
        return copy.Components[index];
    }

    private SceneObject CopyTree(Scene scene, SceneObject source, Transform? parent)
    {
        var copy = scene.CreateObject(source.Name, parent);
        if (parent == null)
            copy.SetActive(false); // the root stays inactive until every field is copied
        else if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.IsStatic = source.IsStatic;
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var cc = copy.AddComponent(c.GetType());
            cc.Enabled = c.Enabled;
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
            CopyTree(scene, child.SceneObject, copy.Transform);
        return copy;
    }

    private static void CopyFields(object source, object target, ICopyContext context)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, context.Copy(f.GetValue(source)));
        foreach (var p in ClonedPropertiesOf(source.GetType()))
            p.SetValue(target, context.Copy(p.GetValue(source)));
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        fieldCache.GetOrAdd(type, static t => t.GetFields(BindingFlags.Public | BindingFlags.Instance));

    private static PropertyInfo[] ClonedPropertiesOf(Type type) =>
        propertyCache.GetOrAdd(type, static t => Array.FindAll(t.GetProperties(BindingFlags.Public | BindingFlags.Instance),
            static p => p.IsDefined(typeof(ClonedAttribute)) && p.SetMethod is { IsPublic: true }));

    public object? Copy(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
            case ValueType:
            case Delegate:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ISceneCopyable copyable:
                return copyable.CopyFor(this);
            case Array array:
                var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                    arrayCopy.SetValue(Copy(array.GetValue(i)), i);
                return arrayCopy;
            case IList list when value.GetType().IsGenericType:
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    listCopy.Add(Copy(item));
                return listCopy;
        }
        var type = value.GetType();
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, this);
            return copy;
        }
        return value;
    }
}
