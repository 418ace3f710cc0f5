namespace Arvo.Platform.Graphs;

/// <summary>
/// One node of a loaded graph. Links to other nodes are indices into the graph's node list (−1 for none); what a
/// node uses depends on its <see cref="Kind"/>. Nodes are shared by every running copy of the graph.
/// </summary>
public sealed class GraphNode
{
    public string Id { get; init; } = "";

    public GraphNodeKind Kind { get; init; }

    public int Index { get; init; }

    /// <summary>The node that runs after this one.</summary>
    public int Next { get; internal set; } = -1;

    /// <summary>Where a branch goes when its condition holds, and when it does not.</summary>
    public int Then { get; internal set; } = -1;

    public int Else { get; internal set; } = -1;

    /// <summary>A sequence's steps: each runs to its end (waits included) before the next starts.</summary>
    public int[] Steps { get; internal set; } = [];

    public GraphCondition? Condition { get; init; }

    /// <summary>The field, operation or event the node reads, writes, calls or listens to.</summary>
    public GraphMember? Member { get; init; }

    /// <summary>The object the node acts on or watches, by name among the graph's targets ("self" for its own).</summary>
    public string Target { get; init; } = "";

    public object? Value { get; init; }

    public float Seconds { get; init; }

    public bool Repeat { get; init; }

    public string Text { get; init; } = "";

    public LogLevel Level { get; init; } = LogLevel.Info;

    public string? Tag { get; init; }

    public Audio.AudioClip? Clip { get; init; }

    public bool Active { get; init; }

    public GraphState[] States { get; internal set; } = [];

    public bool IsEvent => Kind <= GraphNodeKind.EventRaised;

    public override string ToString() => $"{Id} ({Kind})";
}
