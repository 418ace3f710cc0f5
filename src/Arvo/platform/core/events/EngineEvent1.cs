namespace Arvo.Platform;

/// <summary>An event with one argument; the typed forms (<see cref="FloatEvent"/> and the rest) derive from it.</summary>
[Serializable]
public class EngineEvent<T> : EngineEventBase<Action<T>>
{
    private static readonly Type[] argumentTypes = [typeof(T)];
    private T current = default!;

    protected override Type[] ArgumentTypes => argumentTypes;

    public void Invoke(T argument)
    {
        var previous = current;
        current = argument;
        try
        {
            InvokeAll();
        }
        finally
        {
            current = previous;
        }
    }

    protected override void Run(Action<T> listener) => listener(current);
}
