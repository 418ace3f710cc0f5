using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Arvo.Platform.Content;

/// <summary>
/// Named assets (meshes, materials, clips, templates...) as scene files refer to them. An asset type registers a
/// resolver that turns a name into an asset (usually by reading a content file), typically from its static
/// constructor, which this registry runs before it first looks the type up. Resolved assets are cached, so every
/// use of a name shares one instance. Assets can also be registered directly under a name (generated ones, tests).
/// </summary>
public static class Assets
{
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> resolvers = new();
    private static readonly ConcurrentDictionary<(Type Type, string Name), object> cache = new();

    static Assets() => RegisterResolver(Template.FromContent);

    public static void RegisterResolver<T>(Func<string, T?> resolver) where T : class =>
        resolvers[typeof(T)] = resolver;

    /// <summary>Makes <paramref name="name"/> resolve to <paramref name="asset"/>, replacing what it resolved to before.</summary>
    public static void Register<T>(string name, T asset) where T : class => cache[(typeof(T), name)] = asset;

    /// <summary>True when names of this type can be resolved (the type has a resolver or registered assets).</summary>
    public static bool IsAssetType(Type type)
    {
        if (resolvers.ContainsKey(type))
            return true;
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        if (resolvers.ContainsKey(type))
            return true;
        foreach (var key in cache.Keys)
            if (key.Type == type)
                return true;
        return false;
    }

    public static T? Find<T>(string name) where T : class => (T?)Find(typeof(T), name);

    /// <summary>The asset of this type and name, or null when the name resolves to nothing.</summary>
    public static object? Find(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var cached))
            return cached;
        if (!IsAssetType(type) || !resolvers.TryGetValue(type, out var resolve))
            return null;
        var asset = resolve(name);
        return asset == null ? null : cache.GetOrAdd((type, name), asset);
    }

    public static T Load<T>(string name) where T : class =>
        Find<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} named '{name}'.");
}
