using Arvo.Platform.Content;

namespace Arvo.Platform.Graphs;

/// <summary>
/// Runs a behaviour graph (content/graphs/NAME.json) on its object: the graph's nodes name objects among
/// <see cref="Targets"/> (by object name; "self" is this object) and read and call their components by field and
/// operation name. A graph that cannot load or whose targets are missing is reported once and does not run.
/// </summary>
public sealed class BehaviourGraph : Component
{
    /// <summary>The graph's file name in content/graphs, without ".json".</summary>
    public string Graph = "";

    /// <summary>The objects the graph's nodes name, each by its object name.</summary>
    public List<SceneObject?> Targets = new();

    private GraphRunner? runner;

    /// <summary>The running copy of the graph, or null before start or when it could not start.</summary>
    public GraphRunner? Runner => runner;

    public override void Start()
    {
        GraphAsset? asset;
        try
        {
            asset = Assets.Find<GraphAsset>(Graph);
        }
        catch (GraphFileException e)
        {
            Log.Error($"Behaviour graph not run: {e.Message}");
            return;
        }
        if (asset == null)
        {
            Log.Error($"Behaviour graph not run: no graph named '{Graph}' in content/graphs");
            return;
        }
        runner = GraphRunner.Bind(asset, SceneObject, Targets);
    }

    public override void Update() => runner?.Tick();

    public override void OnDestroy()
    {
        runner?.Release();
        runner = null;
    }
}
