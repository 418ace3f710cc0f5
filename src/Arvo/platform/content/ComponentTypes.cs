using System.Reflection;

namespace Arvo.Platform.Content;

/// <summary>
/// Finds component classes by their simple name for scene files (or by full name, for a simple name two classes
/// share). The engine's own assembly is always searched;
/// other assemblies (the program, test components) are added with <see cref="Register(Assembly)"/> or one type at
/// a time with <see cref="Register(Type)"/>.
/// </summary>
public static class ComponentTypes
{
    private static readonly object gate = new();
    private static readonly HashSet<Assembly> assemblies = new();
    private static readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly))
                return;
            foreach (var type in assembly.GetTypes())
                if (IsLoadable(type))
                    Add(type);
        }
    }

    public static void Register(Type type)
    {
        if (!IsLoadable(type))
            throw new ArgumentException($"{type.Name} is not a component class a scene file can create.", nameof(type));
        lock (gate)
            Add(type);
    }

    /// <summary>The component class of this simple or full name; null with a reason when none or several match.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (gate)
        {
            problem = null;
            if (name == nameof(Transform))
                return typeof(Transform);
            if (byFullName.TryGetValue(name, out var exact))
                return exact;
            if (!byName.TryGetValue(name, out var types))
            {
                problem = $"unknown component type '{name}'";
                return null;
            }
            if (types.Count > 1)
            {
                problem = $"component type '{name}' is ambiguous; give the full name: {string.Join(", ", types.Select(t => t.FullName))}";
                return null;
            }
            return types[0];
        }
    }

    private static void Add(Type type)
    {
        if (!byName.TryGetValue(type.Name, out var types))
            byName[type.Name] = types = new List<Type>();
        if (!types.Contains(type))
            types.Add(type);
        byFullName[type.FullName!] = type;
    }

    private static bool IsLoadable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
        && type != typeof(Transform) && type.GetConstructor(Type.EmptyTypes) != null;
}
