using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arvo.Platform.Animations;

/// <summary>
/// Reads and writes a float field or property of a component through compiled delegates, so animating a field
/// every frame boxes nothing. One pair per class and member name, made on first use.
/// </summary>
internal sealed class FieldSetter
{
    private static readonly ConcurrentDictionary<(Type, string), FieldSetter?> cache = new();

    private FieldSetter(Func<Component, float> get, Action<Component, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<Component, float> Get { get; }

    public Action<Component, float> Set { get; }

    /// <summary>The accessor of <paramref name="member"/> (a public float field or settable property), or null.</summary>
    public static FieldSetter? For(Type type, string member) => cache.GetOrAdd((type, member), static key =>
    {
        var (type, name) = key;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MemberInfo? info = type.GetField(name, flags) is { FieldType: var ft } field && ft == typeof(float) ? field
            : type.GetProperty(name, flags) is { PropertyType: var pt, CanRead: true, CanWrite: true } property && pt == typeof(float) ? property
            : null;
        if (info == null)
            return null;
        var component = Expression.Parameter(typeof(Component));
        var value = Expression.Parameter(typeof(float));
        var access = Expression.MakeMemberAccess(Expression.Convert(component, type), info);
        return new FieldSetter(
            Expression.Lambda<Func<Component, float>>(access, component).Compile(),
            Expression.Lambda<Action<Component, float>>(Expression.Assign(access, value), component, value).Compile());
    });
}
