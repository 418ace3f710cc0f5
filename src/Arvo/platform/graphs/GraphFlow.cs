namespace Arvo.Platform.Graphs;

/// <summary>
/// One thread of a running graph: the node it is at, whether it waits there, and the sequences it is inside
/// (each with the step it runs), to go back to when a step's chain ends.
/// </summary>
internal sealed class GraphFlow
{
    public int Node = -1;
    public bool Waiting;
    public float ResumeAt;
    public readonly Stack<(int Sequence, int Step)> Sequences = new();

    public void Reset(int node)
    {
        Node = node;
        Waiting = false;
        ResumeAt = 0f;
        Sequences.Clear();
    }
}
