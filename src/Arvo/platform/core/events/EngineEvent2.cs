/*
 * Keeps the two arguments in fields while InvokeAll runs, because Run receives only the listener
 * and reads them there.
 */
namespace Arvo.Platform;

/// <summary>An event with two arguments.</summary>
[Serializable]
public class EngineEvent<T1, T2> : EngineEventBase<Action<T1, T2>>
{
    private static readonly Type[] argumentTypes = [typeof(T1), typeof(T2)];
    private T1 first = default!;
    private T2 second = default!;

    protected override Type[] ArgumentTypes => argumentTypes;

    public void Invoke(T1 a, T2 b)
    {
        // A listener may invoke this event again; the outer arguments return for the listeners
        // still to run.
        var (previousFirst, previousSecond) = (first, second);
        (first, second) = (a, b);
        try
        {
            InvokeAll();
        }
        finally
        {
            (first, second) = (previousFirst, previousSecond);
        }
    }

    protected override void Run(Action<T1, T2> listener) => listener(first, second);
}
