using System.Collections.Concurrent;
using System.Reflection;

namespace Arvo.Platform.Content;

/// <summary>A public instance field or public settable property that a scene file may fill, by its exact name.</summary>
internal sealed class SettableMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettableMember>> cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SettableMember(FieldInfo field)
    {
        this.field = field;
        Type = field.FieldType;
    }

    private SettableMember(PropertyInfo property)
    {
        this.property = property;
        Type = property.PropertyType;
    }

    public Type Type { get; }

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
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !f.IsLiteral)
                members.TryAdd(f.Name, new SettableMember(f));
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                members.TryAdd(p.Name, new SettableMember(p));
        return members;
    }
}
