using System.Reflection;
using System.Text;

namespace Arvo.Platform.Graphs;

/// <summary>
/// Runs one copy of a graph on a scene object. At start it finds every object and component the graph names
/// (among the targets it is given; "self" is its own object) and refuses to run, saying what is missing, when one
/// is not there. Then, once a frame: event nodes start flows (at start, when a watched field changes, when a
/// timer runs out, when a trigger volume is entered, when an event is raised); flows run node by node until they
/// wait or end; state machines move along their first transition whose condition holds. A failing action is
/// logged with the graph's file and the node, and its flow goes on; nothing throws out of a graph.
/// Steady-state frames allocate nothing (flows are pooled, field reads are compiled).
/// </summary>
public sealed class GraphRunner
{
    /// <summary>More nodes than this in one frame of one flow is taken for a loop without a wait.</summary>
    private const int NodesPerFrame = 1000;

    private readonly GraphAsset graph;
    private readonly GraphNode[] nodes;
    private readonly Scene scene;
    private readonly Component?[] bound;
    private readonly SceneObject?[] objects;
    private readonly bool[] onceDone;
    private readonly double[] lastNumbers;
    private readonly object?[] lastReferences;
    private readonly float[] timerDue;
    private readonly int[] machineState;
    private readonly List<GraphFlow> flows = new();
    private readonly Stack<GraphFlow> spareFlows = new();
    private readonly List<(EngineEvent Event, Action Listener)> listeners = new();
    private readonly List<int> firedThisFrame = new();
    private SubtitleBoard? subtitles;
    private bool started;

    private GraphRunner(GraphAsset graph, Scene scene)
    {
        this.graph = graph;
        nodes = graph.NodeArray;
        this.scene = scene;
        int n = nodes.Length;
        bound = new Component?[graph.Members.Count];
        objects = new SceneObject?[n];
        onceDone = new bool[n];
        lastNumbers = new double[n];
        lastReferences = new object?[n];
        timerDue = new float[n];
        machineState = new int[n];
        Array.Fill(machineState, -1);
    }

    public GraphAsset Graph => graph;

    /// <summary>
    /// Finds what <paramref name="graph"/> names, among <paramref name="targets"/> and <paramref name="self"/>;
    /// null, with an error logged for each thing missing, when the graph cannot run there.
    /// </summary>
    public static GraphRunner? Bind(GraphAsset graph, SceneObject self, IReadOnlyList<SceneObject?> targets)
    {
        var runner = new GraphRunner(graph, self.Scene);
        bool complete = true;
        foreach (var member in graph.Members)
        {
            var o = runner.FindTarget(member.Target, self, targets);
            var c = o?.GetComponent(member.Component);
            if (o == null || c == null)
            {
                complete = false;
                Log.Error(o == null
                    ? $"{graph.File}: {runner.NodeNaming(member)}: no object named '{member.Target}' among the graph's targets"
                    : $"{graph.File}: {runner.NodeNaming(member)}: the object '{o.Name}' has no {member.Component.Name}");
            }
            runner.bound[member.Slot] = c;
        }
        foreach (var node in graph.Nodes)
        {
            if (node.Target.Length == 0)
                continue;
            runner.objects[node.Index] = runner.FindTarget(node.Target, self, targets);
            if (runner.objects[node.Index] == null)
            {
                complete = false;
                Log.Error($"{graph.File}: node '{node.Id}': no object named '{node.Target}' among the graph's targets");
            }
        }
        if (!complete)
            return null;
        runner.Listen();
        return runner;
    }

    private SceneObject? FindTarget(string name, SceneObject self, IReadOnlyList<SceneObject?> targets)
    {
        if (name.Length == 0 || name == "self")
            return self;
        foreach (var t in targets)
            if (t != null && !t.IsDestroyed && t.Name == name)
                return t;
        return null;
    }

    private string NodeNaming(GraphMember member)
    {
        foreach (var node in nodes)
            if (node.Member == member)
                return $"node '{node.Id}'";
        return $"a condition on {member}";
    }

    /// <summary>Event and trigger nodes listen from start to <see cref="Release"/>.</summary>
    private void Listen()
    {
        foreach (var node in nodes)
        {
            int index = node.Index;
            if (node.Kind == GraphNodeKind.EventRaised && node.Member!.Field!.Get(bound[node.Member.Slot]!) is EngineEvent e)
            {
                Action listener = () => Fire(index);
                e.AddListener(listener);
                listeners.Add((e, listener));
            }
            else if (node.Kind == GraphNodeKind.TriggerEntered)
            {
                var o = objects[index]!;
                var relay = o.GetComponent<GraphTriggerRelay>() ?? o.AddComponent<GraphTriggerRelay>();
                relay.Listen(this, index);
            }
        }
    }

    /// <summary>Stops listening to events and trigger volumes; the runner does nothing afterwards.</summary>
    public void Release()
    {
        foreach (var (e, listener) in listeners)
            e.RemoveListener(listener);
        listeners.Clear();
        foreach (var o in objects)
            if (o != null && !o.IsDestroyed && o.GetComponent<GraphTriggerRelay>() is { } relay)
                relay.Forget(this);
        flows.Clear();
    }

    internal void OnTriggerEntered(int node, Physics.Collider other)
    {
        var tag = nodes[node].Tag;
        if (tag == null || other.SceneObject.Tag == tag)
            Fire(node);
    }

    /// <summary>Starts a flow at what follows an event node; one started between frames runs from the next frame.</summary>
    private void Fire(int eventNode)
    {
        if (nodes[eventNode].Next >= 0)
            StartFlow(nodes[eventNode].Next);
    }

    private void StartFlow(int node)
    {
        if (node < 0)
            return;
        var flow = spareFlows.Count > 0 ? spareFlows.Pop() : new GraphFlow();
        flow.Reset(node);
        flows.Add(flow);
    }

    /// <summary>One frame: events, state machines, then every flow until it waits or ends.</summary>
    public void Tick()
    {
        try
        {
            if (!started)
                Begin();
            else
                Watch();
            StepMachines();
            for (int i = 0; i < flows.Count; i++)
                Run(flows[i]);
            for (int i = flows.Count - 1; i >= 0; i--)
            {
                if (flows[i].Node >= 0)
                    continue;
                spareFlows.Push(flows[i]);
                flows.RemoveAt(i);
            }
        }
        catch (Exception e)
        {
            Log.Error($"{graph.File}: the graph stopped a frame early: {e.Message}");
        }
    }

    private void Begin()
    {
        started = true;
        float now = scene.Time.Now;
        foreach (var node in nodes)
        {
            switch (node.Kind)
            {
                case GraphNodeKind.Start:
                    Fire(node.Index);
                    break;
                case GraphNodeKind.Timer:
                    timerDue[node.Index] = now + node.Seconds;
                    break;
                case GraphNodeKind.FieldChanged:
                    Remember(node);
                    break;
            }
        }
    }

    private void Watch()
    {
        float now = scene.Time.Now;
        firedThisFrame.Clear();
        foreach (var node in nodes)
        {
            if (node.Kind == GraphNodeKind.FieldChanged && Remember(node) && (node.Condition == null || node.Condition.Holds(bound)))
                firedThisFrame.Add(node.Index);
            else if (node.Kind == GraphNodeKind.Timer && now >= timerDue[node.Index])
            {
                timerDue[node.Index] = node.Repeat && node.Seconds > 0f ? timerDue[node.Index] + node.Seconds : float.PositiveInfinity;
                firedThisFrame.Add(node.Index);
            }
        }
        foreach (int index in firedThisFrame)
            Fire(index);
    }

    /// <summary>Reads a watched field; true when it differs from what was read before.</summary>
    private bool Remember(GraphNode node)
    {
        var member = node.Member!;
        var c = bound[member.Slot]!;
        if (member.IsNumeric)
        {
            double value = member.ReadNumber(c);
            bool changed = value != lastNumbers[node.Index];
            lastNumbers[node.Index] = value;
            return changed;
        }
        var reference = member.ReadReference(c);
        bool differs = !Equals(reference, lastReferences[node.Index]);
        lastReferences[node.Index] = reference;
        return differs;
    }

    private void StepMachines()
    {
        foreach (var node in nodes)
        {
            int current = machineState[node.Index];
            if (current < 0)
                continue;
            foreach (var (to, when) in node.States[current].Transitions)
            {
                if (!when.Holds(bound))
                    continue;
                machineState[node.Index] = to;
                StartFlow(node.States[to].Enter);
                break;
            }
        }
    }

    private void Run(GraphFlow flow)
    {
        float now = scene.Time.Now;
        for (int budget = NodesPerFrame; flow.Node >= 0; budget--)
        {
            if (budget == 0)
            {
                Log.Error($"{graph.File}: node '{nodes[flow.Node].Id}': more than {NodesPerFrame} nodes ran in one frame without a wait; that flow is stopped");
                flow.Node = -1;
                return;
            }
            var node = nodes[flow.Node];
            switch (node.Kind)
            {
                case GraphNodeKind.Wait:
                    if (!flow.Waiting)
                    {
                        flow.Waiting = true;
                        flow.ResumeAt = now + node.Seconds;
                    }
                    if (now < flow.ResumeAt)
                        return;
                    flow.Waiting = false;
                    flow.Node = node.Next;
                    break;
                case GraphNodeKind.WaitUntil:
                    if (!node.Condition!.Holds(bound))
                        return;
                    flow.Node = node.Next;
                    break;
                case GraphNodeKind.Branch:
                    flow.Node = node.Condition!.Holds(bound) ? node.Then : node.Else;
                    break;
                case GraphNodeKind.Sequence:
                    if (node.Steps.Length == 0)
                        flow.Node = node.Next;
                    else
                    {
                        flow.Sequences.Push((node.Index, 0));
                        flow.Node = node.Steps[0];
                    }
                    break;
                case GraphNodeKind.Once:
                    flow.Node = onceDone[node.Index] ? -1 : node.Next;
                    onceDone[node.Index] = true;
                    break;
                case GraphNodeKind.StateMachine:
                    if (machineState[node.Index] < 0)
                    {
                        machineState[node.Index] = 0;
                        StartFlow(node.States[0].Enter);
                    }
                    flow.Node = node.Next;
                    break;
                default:
                    if (!node.IsEvent)
                        Act(node);
                    flow.Node = node.Next;
                    break;
            }
            // A step's chain ended: back to its sequence for the next step, or past the sequence.
            while (flow.Node < 0 && flow.Sequences.Count > 0)
            {
                var (sequence, step) = flow.Sequences.Pop();
                var steps = nodes[sequence].Steps;
                if (step + 1 < steps.Length)
                {
                    flow.Sequences.Push((sequence, step + 1));
                    flow.Node = steps[step + 1];
                }
                else
                    flow.Node = nodes[sequence].Next;
            }
        }
    }

    private void Act(GraphNode node)
    {
        try
        {
            var member = node.Member;
            switch (node.Kind)
            {
                case GraphNodeKind.SetField:
                    member!.Write(bound[member.Slot]!, node.Value);
                    break;
                case GraphNodeKind.Call or GraphNodeKind.AnimatorParameter:
                    member!.Method!.Invoke(bound[member.Slot], member.Arguments);
                    break;
                case GraphNodeKind.PlayAudio:
                    var source = (Audio.AudioSource)bound[member!.Slot]!;
                    source.Clip = node.Clip;
                    source.Play();
                    break;
                case GraphNodeKind.Subtitle:
                    ShowSubtitle(node);
                    break;
                case GraphNodeKind.SetActive:
                    objects[node.Index]!.SetActive(node.Active);
                    break;
                case GraphNodeKind.Log:
                    if (node.Level == LogLevel.Error) Log.Error(node.Text);
                    else if (node.Level == LogLevel.Warning) Log.Warning(node.Text);
                    else Log.Info(node.Text);
                    break;
            }
        }
        catch (Exception e)
        {
            var reason = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.Error($"{graph.File}: node '{node.Id}' failed: {reason.GetType().Name}: {reason.Message}");
        }
    }

    private void ShowSubtitle(GraphNode node)
    {
        if (subtitles == null || subtitles.IsDestroyed)
            subtitles = scene.FindFirst<SubtitleBoard>();
        if (subtitles == null)
            Log.Warning($"{graph.File}: node '{node.Id}': no SubtitleBoard in the scene to show \"{node.Text}\"");
        else
            subtitles.Show(node.Text, node.Seconds);
    }

    /// <summary>Writes the nodes where flows stand and the states machines are in, for a debug view.</summary>
    public void DescribeActive(StringBuilder text)
    {
        foreach (var flow in flows)
            if (flow.Node >= 0)
                text.Append(nodes[flow.Node].Id).Append(flow.Waiting || nodes[flow.Node].Kind == GraphNodeKind.WaitUntil ? " (waiting)" : "").Append("; ");
        foreach (var node in nodes)
            if (machineState[node.Index] >= 0)
                text.Append(node.Id).Append(": ").Append(node.States[machineState[node.Index]].Name).Append("; ");
    }

    /// <summary>The ids of the nodes where flows stand now (for tests and the debug view).</summary>
    public IEnumerable<string> ActiveNodes()
    {
        foreach (var flow in flows)
            if (flow.Node >= 0)
                yield return nodes[flow.Node].Id;
    }

    /// <summary>The state a state-machine node is in, or null before it started.</summary>
    public string? StateOf(string machineNode)
    {
        foreach (var node in nodes)
            if (node.Id == machineNode && machineState[node.Index] >= 0)
                return node.States[machineState[node.Index]].Name;
        return null;
    }
}
