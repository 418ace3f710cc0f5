/*
 * Passes nothing to its listeners: Invoke enters the base's InvokeAll, which hands each to Run.
 */
namespace Arvo.Platform;

/// <summary>An event without arguments.</summary>
[Serializable]
public class EngineEvent : EngineEventBase<Action>
{
    protected override Type[] ArgumentTypes => Type.EmptyTypes;

    public void Invoke() => InvokeAll();

    protected override void Run(Action listener) => listener();
}
