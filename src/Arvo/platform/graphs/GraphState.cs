namespace Arvo.Platform.Graphs;

/// <summary>A state of a graph's state machine: the flow that runs on entering it, and its way out.</summary>
public sealed class GraphState
{
    public string Name { get; init; } = "";

    /// <summary>The node run when the state is entered, or −1.</summary>
    public int Enter { get; internal set; } = -1;

    /// <summary>Tried in order each frame; the first whose condition holds moves the machine to its state.</summary>
    public List<(int To, GraphCondition When)> Transitions { get; } = new();
}
