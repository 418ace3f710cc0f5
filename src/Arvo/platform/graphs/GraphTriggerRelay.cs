namespace Arvo.Platform.Graphs;

/// <summary>Passes the trigger volumes entered on its object to the graph nodes that wait for them.</summary>
public sealed class GraphTriggerRelay : Component
{
    private readonly List<(GraphRunner Runner, int Node)> listeners = new();

    internal void Listen(GraphRunner runner, int node) => listeners.Add((runner, node));

    internal void Forget(GraphRunner runner) => listeners.RemoveAll(l => l.Runner == runner);

    public override void OnTriggerEnter(Physics.Collider other)
    {
        for (int i = 0; i < listeners.Count; i++)
            listeners[i].Runner.OnTriggerEntered(listeners[i].Node, other);
    }
}
