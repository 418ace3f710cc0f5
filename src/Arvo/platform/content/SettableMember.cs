using System.Collections.Concurrent;
using System.Reflection;

namespace Arvo.Platform.Content;

/// <summary>A public instance field or public settable property that a scene file may fill, by its exact name.</summary>
internal sealed class SettableMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettableMember>> cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SettableMember(FieldInfo field, NullabilityInfoContext nullability)
    {
        this.field = field;
        Type = field.FieldType;
        AcceptsNull = !Type.IsValueType && nullability.Create(field).WriteState != NullabilityState.NotNull;
    }

    private SettableMember(PropertyInfo property, NullabilityInfoContext nullability)
    {
        this.property = property;
        Type = property.PropertyType;
        AcceptsNull = !Type.IsValueType && nullability.Create(property).WriteState != NullabilityState.NotNull;
    }

    public Type Type { get; }

    /// <summary>
    /// Whether null may be given: a reference the code declares as optional. A list, name or event declared as
    /// always there is refused null, which its component would otherwise meet as a crash in its first hook.
    /// </summary>
    public bool AcceptsNull { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field != null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    public static IReadOnlyDictionary<string, SettableMember> Of(Type type) => cache.GetOrAdd(type, Collect);

    private static Dictionary<string, SettableMember> Collect(Type type)
    {
        var members = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        var nullability = new NullabilityInfoContext();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !f.IsLiteral)
                members.TryAdd(f.Name, new SettableMember(f, nullability));
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                members.TryAdd(p.Name, new SettableMember(p, nullability));
        return members;
    }
}
