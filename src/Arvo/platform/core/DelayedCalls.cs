using System.Collections.Concurrent;
using System.Reflection;

namespace Arvo.Platform;

/// <summary>
/// Calls by method name after a delay of game time. Names are resolved once per class and cached; an unknown
/// name only logs. Calls run in the routine phase of the first frame at or after their time, while the
/// component exists (a disabled component still receives them).
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Pending
    {
        public required Component Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    private readonly Scene scene;
    private readonly List<Pending> pending = new();

    internal DelayedCalls(Scene scene) => this.scene = scene;

    public int Count => pending.Count;

    internal void Add(Component target, string methodName, float seconds, float repeatRate)
    {
        var method = Resolve(target.GetType(), methodName);
        if (method == null)
        {
            Log.Warning($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        pending.Add(new Pending
        {
            Target = target,
            Name = methodName,
            Method = method,
            Due = scene.Time.Now + Math.Max(0f, seconds),
            Repeat = repeatRate,
        });
    }

    internal void Cancel(Component target, string? methodName)
    {
        foreach (var p in pending)
            if (p.Target == target && (methodName == null || p.Name == methodName))
                p.Cancelled = true;
    }

    internal bool IsPending(Component target, string methodName)
    {
        foreach (var p in pending)
            if (!p.Cancelled && p.Target == target && p.Name == methodName)
                return true;
        return false;
    }

    internal void RunDue()
    {
        double now = scene.Time.Now + 1e-6;
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            var p = pending[i];
            if (p.Cancelled || p.Target.IsDestroyed)
            {
                p.Cancelled = true;
                continue;
            }
            if (p.Due > now)
                continue;
            if (p.Repeat > 0f)
                p.Due += p.Repeat;
            else
                p.Cancelled = true;
            Call(p);
        }
        pending.RemoveAll(static p => p.Cancelled);
    }

    private static void Call(Pending p)
    {
        try
        {
            p.Method.Invoke(p.Target, null);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"Exception in {p.Target.GetType().Name}.{p.Name}: {e.InnerException}");
        }
    }

    /// <summary>Calls a parameterless method by name now, as a due call would; false when the class has no such method.</summary>
    internal static bool CallNow(Component target, string methodName)
    {
        var method = Resolve(target.GetType(), methodName);
        if (method == null)
            return false;
        Call(new Pending { Target = target, Name = methodName, Method = method });
        return true;
    }

    private static MethodInfo? Resolve(Type type, string name) =>
        methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null)
                    return m;
            }
            return null;
        });
}
