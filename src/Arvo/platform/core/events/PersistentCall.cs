using System.Reflection;

namespace Arvo.Platform;

/// <summary>
/// A listener bound in scene data: a method of a target component (or scene object) with either constant
/// arguments or, when <see cref="Arguments"/> is null, the arguments the event is invoked with.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public object? Target;
    public string Method = "";
    public object?[]? Arguments;

    [NonSerialized] private Delegate? bound;
    [NonSerialized] private bool resolved;

    public PersistentCall() { }

    public PersistentCall(object target, string method, params object?[]? arguments)
    {
        Target = target;
        Method = method;
        Arguments = arguments;
    }

    internal bool IsLive => Target switch
    {
        Component c => !c.IsDestroyed,
        SceneObject o => !o.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// The delegate this call runs: <typeparamref name="TDynamic"/> when it takes the event's arguments, else an
    /// <see cref="Action"/> over the constants. Resolved once; null (with one warning) when nothing matches.
    /// </summary>
    internal Delegate? Bind<TDynamic>(Type[] dynamicTypes) where TDynamic : Delegate
    {
        if (resolved)
            return bound;
        resolved = true;
        var method = Find(Arguments == null ? dynamicTypes : null);
        if (method == null)
        {
            Log.Warning($"Event listener {Target?.GetType().Name}.{Method} could not be found with matching arguments.");
            return null;
        }
        if (Arguments == null)
            bound = method.CreateDelegate(typeof(TDynamic), Target);
        else
            bound = BindConstants(method, Target, Arguments);
        return bound;
    }

    /// <summary>
    /// The call with its constant arguments as an <see cref="Action"/>: none or one argument through a typed
    /// delegate (raising the event then allocates nothing), more through reflection.
    /// </summary>
    private static Action BindConstants(MethodInfo method, object? target, object?[] args)
    {
        var parameters = method.GetParameters();
        if (method.ReturnType == typeof(void) && parameters.Length == 0)
            return (Action)method.CreateDelegate(typeof(Action), target);
        if (method.ReturnType == typeof(void) && parameters.Length == 1 && !parameters[0].ParameterType.IsByRef)
        {
            var type = parameters[0].ParameterType;
            var typed = method.CreateDelegate(typeof(Action<>).MakeGenericType(type), target);
            var call = Activator.CreateInstance(typeof(ConstantCall<>).MakeGenericType(type), typed, args[0])!;
            return (Action)Delegate.CreateDelegate(typeof(Action), call, nameof(ConstantCall<int>.Invoke));
        }
        return () => method.Invoke(target, args);
    }

    private MethodInfo? Find(Type[]? dynamicTypes)
    {
        if (Target == null)
            return null;
        foreach (var m in Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method || m.ReturnType != typeof(void) && dynamicTypes != null)
                continue;
            var ps = m.GetParameters();
            if (dynamicTypes != null ? Matches(ps, dynamicTypes) : Matches(ps, Arguments!))
                return m;
        }
        return null;
    }

    private static bool Matches(ParameterInfo[] ps, Type[] types)
    {
        if (ps.Length != types.Length)
            return false;
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].ParameterType != types[i])
                return false;
        return true;
    }

    private static bool Matches(ParameterInfo[] ps, object?[] args)
    {
        if (ps.Length != args.Length)
            return false;
        for (int i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            if (args[i] == null ? t.IsValueType && Nullable.GetUnderlyingType(t) == null : !t.IsInstanceOfType(args[i]))
                return false;
        }
        return true;
    }

    internal PersistentCall CopyFor(ICopyContext context) => new(context.Copy(Target)!, Method, Arguments);
}
