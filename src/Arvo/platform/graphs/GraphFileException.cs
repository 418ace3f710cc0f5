namespace Arvo.Platform.Graphs;

/// <summary>A behaviour graph that cannot be loaded: which file, which node and why.</summary>
public sealed class GraphFileException : Exception
{
    public GraphFileException(string file, string node, string reason, Exception? inner = null)
        : base($"{file}: node '{node}': {reason}", inner)
    {
        File = file;
        Node = node;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>The id of the node at fault ("" for the graph as a whole).</summary>
    public string Node { get; }

    public string Reason { get; }
}
