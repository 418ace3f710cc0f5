namespace Arvo.Platform;

/// <summary>
/// What every event shares: the listeners bound in scene data (<see cref="Calls"/>), run first, and the
/// listeners added at run time, run after them in the order added. A listener that throws is logged and the
/// rest still run. Run-time listeners are kept as an immutable array so a listener may add or remove
/// listeners while the event runs.
/// </summary>
[Serializable]
public abstract class EngineEventBase<TAction> : ISceneCopyable where TAction : Delegate
{
    public List<PersistentCall> Calls = new();

    private TAction[] listeners = [];

    public int ListenerCount => listeners.Length + Calls.Count;

    public void AddListener(TAction listener) => listeners = [.. listeners, listener];

    public void RemoveListener(TAction listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0)
            return;
        var next = new TAction[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, next.Length - i);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>The argument types a bound call receives when it passes the event's own arguments through.</summary>
    protected abstract Type[] ArgumentTypes { get; }

    protected abstract void Run(TAction listener);

    protected void InvokeAll()
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            if (!call.IsLive)
                continue;
            var d = call.Bind<TAction>(ArgumentTypes);
            try
            {
                if (d is TAction typed)
                    Run(typed);
                else if (d is Action constant)
                    constant();
            }
            catch (Exception e)
            {
                LogListenerException(call.Target, call.Method, e);
            }
        }
        var snapshot = listeners;
        foreach (var listener in snapshot)
        {
            try
            {
                Run(listener);
            }
            catch (Exception e)
            {
                LogListenerException(listener.Target, listener.Method.Name, e);
            }
        }
    }

    private static void LogListenerException(object? target, string method, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner })
            e = inner;
        Log.Error($"Exception in event listener {target?.GetType().Name}.{method}: {e}");
    }

    public object CopyFor(ICopyContext context)
    {
        var copy = (EngineEventBase<TAction>)Activator.CreateInstance(GetType())!;
        foreach (var call in Calls)
            copy.Calls.Add(call.CopyFor(context));
        return copy;
    }
}
