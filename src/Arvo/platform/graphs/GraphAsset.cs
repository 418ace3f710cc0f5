namespace Arvo.Platform.Graphs;

/// <summary>
/// A behaviour graph as loaded from content/graphs/NAME.json: its nodes, checked and linked. One asset serves
/// every component that runs it; each keeps its own state in a <see cref="GraphRunner"/>.
/// </summary>
public sealed class GraphAsset
{
    static GraphAsset() => Content.Assets.RegisterResolver(FromContent);

    internal GraphAsset(string name, string file, GraphNode[] nodes, GraphMember[] members)
    {
        Name = name;
        File = file;
        NodeArray = nodes;
        Members = members;
    }

    public string Name { get; }

    /// <summary>The file it was read from, for messages.</summary>
    public string File { get; }

    public IReadOnlyList<GraphNode> Nodes => NodeArray;

    /// <summary>The nodes as an array, which a runner walks every frame without an enumerator.</summary>
    internal GraphNode[] NodeArray { get; }

    /// <summary>Every component member its nodes and conditions name, by slot (what a runner finds at start).</summary>
    public IReadOnlyList<GraphMember> Members { get; }

    /// <summary>Reads a graph from JSON text; a bad graph fails with a <see cref="GraphFileException"/>.</summary>
    public static GraphAsset Parse(string name, string json, string file = "") =>
        GraphParser.Parse(name, json, file.Length > 0 ? file : name + ".json");

    /// <summary>The graph content/graphs/NAME.json; null when there is none; a bad one fails with its file, node and reason.</summary>
    public static GraphAsset? FromContent(string name)
    {
        var path = Content.ContentRoot.FindFile("graphs", name, ".json");
        return path == null ? null : Parse(name, System.IO.File.ReadAllText(path), path);
    }
}
