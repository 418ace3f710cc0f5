/*
 * Reflects over a component class once to learn its execution order and which hooks it overrides.
 * For builds and caches the result per type; HookList then sorts by Order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arvo.Platform;

/// <summary>What the scene needs to know about a component class, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        foreach (Hook hook in Enum.GetValues<Hook>())
        {
            if (hook == Hook.None)
                continue;
            // Hook member names double as method names, so renaming either side silently drops the
            // hook; only public methods with the exact parameters match.
            var method = type.GetMethod(hook.ToString(), BindingFlags.Public | BindingFlags.Instance, HookParameters(hook));
            // An inherited override counts too: only a method still declared by Component itself
            // is left out.
            if (method != null && method.DeclaringType != typeof(Component))
                Hooks |= hook;
        }
    }

    public Type Type { get; }

    public int Order { get; }

    public Hook Hooks { get; }

    public bool Has(Hook hook) => (Hooks & hook) != 0;

    /// <summary>
    /// Racing threads may build duplicates, but all receive the one stored.
    /// </summary>
    public static ComponentTypeInfo For(Type type) => cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static Type[] HookParameters(Hook hook) => hook switch
    {
        Hook.OnTriggerEnter or Hook.OnTriggerStay or Hook.OnTriggerExit => [typeof(Physics.Collider)],
        Hook.OnCollisionEnter or Hook.OnCollisionStay or Hook.OnCollisionExit => [typeof(Physics.Collision)],
        _ => Type.EmptyTypes,
    };
}
