/*
 * Update toggles the panel and, at intervals, rebuilds a list of encoded text lines from the
 * scene's graphs; Draw only paints that list, so it can run every frame without querying the
 * graphs. The two share the lines and the widest line's width, which must be rebuilt together.
 */
using System.Text;
using Arvo.Platform.Graphs;
using Arvo.Platform.XR;
using Scene = Arvo.Platform.Scene;

namespace Arvo.Desktop;

/// <summary>
/// The behaviour-graph panel (F6): each running graph by name with the nodes its flows stand at and the states its
/// machines are in, refreshed a few times a second while shown.
/// </summary>
internal sealed class GraphOverlay
{
    private const int Margin = 20;
    private const float RefreshSeconds = 0.2f;

    private readonly List<BehaviourGraph> graphs = new();
    private readonly StringBuilder text = new();
    private readonly List<byte[]> lines = new();
    /// <summary>
    /// Starts at a full interval so the first shown update fills the panel at once.
    /// </summary>
    private float sinceRefresh = RefreshSeconds;
    private int width;

    public bool Shown { get; private set; }

    public void Update(Scene scene, float seconds)
    {
        if (scene.Input.Keyboard.WasPressedThisFrame(Key.F6))
            Shown = !Shown;
        // The short circuit means time accumulates only while shown. With 0.1 s frames, every
        // second update refreshes.
        if (!Shown || (sinceRefresh += seconds) < RefreshSeconds)
            return;
        sinceRefresh = 0f;
        lines.Clear();
        width = 0;
        scene.FindAll(graphs);
        foreach (var graph in graphs)
        {
            text.Clear().Append(graph.Graph).Append(": ");
            if (graph.Runner == null)
                text.Append("not running (see the log)");
            else
            {
                // DescribeActive appends to the shared builder, so an unchanged length means it
                // had nothing to report.
                int before = text.Length;
                graph.Runner.DescribeActive(text);
                if (text.Length == before)
                    text.Append("waiting for an event");
            }
            Add(text.ToString());
        }
        if (lines.Count == 0)
            Add("No behaviour graph in this scene");
    }

    private void Add(string line)
    {
        lines.Add(OverlayText.Encode(line));
        width = Math.Max(width, OverlayText.Width(line));
    }

    public void Draw()
    {
        if (!Shown)
            return;
        // Anchors the block to the bottom edge, growing upwards: two 21-pixel lines on a 720-pixel
        // screen start at 720 - 20 - 42 = 658.
        int y = Raylib_cs.Raylib.GetScreenHeight() - Margin - lines.Count * OverlayText.LineHeight;
        OverlayText.Box(Margin, y, width, lines.Count * OverlayText.LineHeight - 4);
        foreach (var line in lines)
        {
            OverlayText.Draw(line, Margin, y);
            y += OverlayText.LineHeight;
        }
    }
}
