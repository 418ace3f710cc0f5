/*
 * Runs behaviour graphs written as JSON inside a real scene and checks what they do to the
 * components around them. GraphAsset.Parse turns the JSON into an asset and refuses graphs that
 * name unknown things; Assets holds the asset under a name, and a BehaviourGraph component finds
 * it there and runs it as the scene steps. Most tests build a Stage, change a binder field through
 * its methods, step some frames, then read the subtitle, the log lines, the component fields or
 * the runner's active nodes. Assets is reached statically, so each test that registers a graph
 * uses a name of its own.
 */
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Graphs;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.Graphs;

public class GraphRunnerTests
{
    /// <summary>
    /// Waits in the graphs are in seconds, so at this length 15 frames make 0.25 s and 30 frames
    /// make 0.5 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A scene with the lobby's two binders, a subtitle board and a graph object naming them as its targets.</summary>
    private sealed class Stage
    {
        public readonly Scene Scene = new();
        public readonly binder Binder;
        public readonly talkBehaviou_Binder Talk;
        public readonly SubtitleBoard Subtitles;
        public readonly BehaviourGraph Graph;

        public Stage(string graphJson, string name)
        {
            // The third argument is the file name that run-time log lines start with, as in
            // "test_failing_call.json: node 'boom' failed".
            Assets.Register(name, GraphAsset.Parse(name, graphJson, name + ".json"));
            Binder = Scene.CreateObject("Binder").AddComponent<binder>();
            Talk = Scene.CreateObject("Talk").AddComponent<talkBehaviou_Binder>();
            var board = Scene.CreateObject("Subtitles");
            Subtitles = board.AddComponent<SubtitleBoard>();
            Subtitles.Label = board.AddComponent<Text>();
            var o = Scene.CreateObject("Graph");
            // The object stays inactive until the component has its graph name and its targets, so
            // activation finds both filled in.
            o.SetActive(false);
            Graph = o.AddComponent<BehaviourGraph>();
            Graph.Graph = name;
            // Nodes refer to these objects by name ("Binder", "Talk"), so the names given to
            // CreateObject above must match the JSON.
            Graph.Targets = [Binder.SceneObject, Talk.SceneObject];
            o.SetActive(true);
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
                Scene.Step(Frame);
        }

        /// <summary>
        /// The query runs again on each enumeration, so a later call sees newer entries. Levels are
        /// dropped; a test that needs them reads the log book itself.
        /// </summary>
        public IEnumerable<string> Lines() => Scene.LogBook.Entries.Select(e => e.Text);
    }

    [Fact]
    public void A_graph_waits_for_the_grab_then_for_the_shake_and_runs_its_actions_in_order()
    {
        // The flow is begin, held, hello, shaken, steps, done. The three steps of the sequence
        // have no "next": the Sequence node runs them in turn and only then goes on to "done".
        var stage = new Stage("""
            { "nodes": [
              { "id": "begin", "type": "Start", "next": "held" },
              { "id": "held", "type": "WaitUntil", "condition": { "target": "Binder", "component": "binder", "field": "bind_me", "value": true }, "next": "hello" },
              { "id": "hello", "type": "Subtitle", "text": "Hello! Please don't shake me.", "seconds": 0, "next": "shaken" },
              { "id": "shaken", "type": "WaitUntil", "condition": { "target": "Talk", "component": "talkBehaviou_Binder", "field": "_user_shakes_zidu", "value": true }, "next": "steps" },
              { "id": "steps", "type": "Sequence", "steps": ["dizzy", "pause", "clear"], "next": "done" },
              { "id": "dizzy", "type": "Subtitle", "text": "Whoa, I'm dizzy!", "seconds": 0 },
              { "id": "pause", "type": "Wait", "seconds": 0.5 },
              { "id": "clear", "type": "Call", "target": "Talk", "component": "talkBehaviou_Binder", "method": "TriggerUserShakesZidu", "args": [false] },
              { "id": "done", "type": "Log", "text": "talk finished" }
            ] }
            """, "test_zidu_talk");

        // Ten frames without a grab show that the flow passes Start and then stays on "held", with
        // no subtitle yet.
        stage.Step(10);
        Assert.Equal("", stage.Subtitles.Current);
        Assert.Equal(["held"], stage.Graph.Runner!.ActiveNodes());

        // One step is enough to end the wait, show the subtitle and reach the next wait, because a
        // subtitle of 0 seconds does not hold the flow.
        stage.Binder.SetZiduGrabbed(true);
        stage.Step();
        Assert.Equal("Hello! Please don't shake me.", stage.Subtitles.Current);
        Assert.Equal(["shaken"], stage.Graph.Runner.ActiveNodes());

        // The flag must still be true after this step: "dizzy" has run, but the half-second
        // "pause" stands between it and "clear".
        stage.Talk.TriggerUserShakesZidu(true);
        stage.Step();
        Assert.Equal("Whoa, I'm dizzy!", stage.Subtitles.Current);
        Assert.True(stage.Talk._user_shakes_zidu);
        Assert.DoesNotContain("talk finished", stage.Lines());

        // 40 frames are about 0.67 s, longer than the 0.5 s pause, so "clear" passes false to the
        // binder and "done" logs. With no "next" left the flow ends, and no node stays active.
        stage.Step(40);
        Assert.False(stage.Talk._user_shakes_zidu);
        Assert.Contains("talk finished", stage.Lines());
        Assert.Empty(stage.Graph.Runner.ActiveNodes());
    }

    [Fact]
    public void Field_changes_timers_once_and_a_state_machine_drive_their_flows()
    {
        // One graph holds three flows that run side by side: a field watcher leading to a Once
        // node, a repeating timer, and a Start node leading to a state machine.
        var stage = new Stage("""
            { "nodes": [
              { "id": "quiz", "type": "FieldChanged", "target": "Binder", "component": "binder", "field": "quiz_selection", "next": "count" },
              { "id": "count", "type": "Call", "target": "Talk", "component": "talkBehaviou_Binder", "method": "TriggerUserTooInactive", "args": [true], "next": "first" },
              { "id": "first", "type": "Once", "next": "said" },
              { "id": "said", "type": "Log", "text": "first answer" },
              { "id": "tick", "type": "Timer", "seconds": 0.25, "repeat": true, "next": "ticked" },
              { "id": "ticked", "type": "Log", "text": "tick" },
              { "id": "go", "type": "Start", "next": "mood" },
              { "id": "mood", "type": "StateMachine", "initial": "calm", "states": [
                { "name": "calm", "transitions": [ { "to": "angry", "when": { "target": "Talk", "component": "talkBehaviou_Binder", "field": "_user_throws_zidu", "value": true } } ] },
                { "name": "angry", "enter": "shout", "transitions": [ { "to": "calm", "when": { "not": { "target": "Talk", "component": "talkBehaviou_Binder", "field": "_user_throws_zidu", "value": true } } } ] }
              ] },
              { "id": "shout", "type": "Log", "text": "hey, don't throw me!" }
            ] }
            """, "test_flags");

        stage.Step(2);
        Assert.Equal("calm", stage.Graph.Runner!.StateOf("mood"));
        // Two different answers in separate frames make the field change twice. The call runs on
        // the way to the Once node, which lets just the first change through to the log.
        stage.Binder.QuizSelectIndex(2);
        stage.Step();
        stage.Binder.QuizSelectIndex(3);
        stage.Step();
        Assert.True(stage.Talk._user_too_inactive);
        // Assert.Single fails on no match as well as on two, so it proves both that the line was
        // logged and that it was not repeated.
        Assert.Single(stage.Lines(), l => l == "first answer");

        // The state changes within one step; the test allows one more step before it looks for the
        // line logged by the "enter" action.
        stage.Talk.TriggerUserTrowsZidu(true);
        stage.Step();
        Assert.Equal("angry", stage.Graph.Runner.StateOf("mood"));
        stage.Step();
        Assert.Contains("hey, don't throw me!", stage.Lines());
        stage.Talk.TriggerUserTrowsZidu(false);
        stage.Step();
        Assert.Equal("calm", stage.Graph.Runner.StateOf("mood"));

        // With the 7 frames stepped before, this makes 67 frames or about 1.12 s, which holds four
        // periods of 0.25 s. The range up to 5 leaves room for rounding at a frame's edge.
        stage.Step(60);
        int ticks = stage.Lines().Count(l => l == "tick");
        Assert.InRange(ticks, 4, 5);
    }

    /// <summary>
    /// Each row gives the nodes, the id of the node to be blamed and the start of the reason. No
    /// scene exists here, so component types, fields, argument counts, value types and links must
    /// be checked while parsing.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "a", "type": "Start", "next": "w" }, { "id": "w", "type": "WaitUntil", "condition": { "target": "Binder", "component": "binder", "field": "bind_you", "value": true } }""",
        "w", "binder has no field 'bind_you'")]
    [InlineData("""{ "id": "a", "type": "Start", "next": "c" }, { "id": "c", "type": "Call", "target": "Binder", "component": "binder", "method": "QuizSelectIndex", "args": [] }""",
        "c", "binder has no public operation 'QuizSelectIndex' taking 0 arguments")]
    [InlineData("""{ "id": "a", "type": "Start", "next": "nowhere" }""", "a", "\"next\" names the node 'nowhere', which the graph does not have")]
    [InlineData("""{ "id": "a", "type": "Start", "next": "s" }, { "id": "s", "type": "SetField", "target": "Binder", "component": "binder", "field": "quiz_selection", "value": "two" }""",
        "s", "value: expected a number")]
    [InlineData("""{ "id": "a", "type": "Begin" }""", "a", "unknown node type 'Begin'")]
    [InlineData("""{ "id": "a", "type": "Start", "next": "c" }, { "id": "c", "type": "Call", "target": "Binder", "component": "Bindr", "method": "X" }""",
        "c", "unknown component type 'Bindr'")]
    public void A_graph_naming_what_does_not_exist_is_refused_at_load_with_its_file_and_node(string nodes, string node, string reason)
    {
        // With two dollar signs only double braces interpolate, so the single braces of the JSON
        // stay literal.
        var e = Assert.Throws<GraphFileException>(() => GraphAsset.Parse("bad", $$"""{ "nodes": [ {{nodes}} ] }""", "content/graphs/bad.json"));
        Assert.Equal("content/graphs/bad.json", e.File);
        Assert.Equal(node, e.Node);
        // Only the beginning is compared, so a reason may go on with further detail.
        Assert.StartsWith(reason, e.Reason);
    }

    [Fact]
    public void A_failing_action_is_logged_and_its_flow_and_the_scene_run_on()
    {
        // Must come before the Stage parses its graph, because parsing refuses a component type it
        // does not know.
        ComponentTypes.Register(typeof(Exploder));
        var stage = new Stage("""
            { "nodes": [
              { "id": "begin", "type": "Start", "next": "boom" },
              { "id": "boom", "type": "Call", "target": "Exploder", "component": "Exploder", "method": "Explode", "args": [1], "next": "after" },
              { "id": "after", "type": "SetField", "target": "Binder", "component": "binder", "field": "quiz_finished", "value": true }
            ] }
            """, "test_failing_call");
        var exploder = stage.Scene.CreateObject("Exploder").AddComponent<Exploder>();
        // Must come before the first step, because a graph with a missing target does not run at
        // all.
        stage.Graph.Targets.Add(exploder.SceneObject);
        var cube = stage.Scene.CreateObject("Cube");

        stage.Step(3);
        cube.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        stage.Step();

        Assert.True(stage.Binder.quiz_finished);
        // The logged line names the file, the node, the exception type and its message, which is
        // what a graph's author needs to find the fault.
        Assert.Contains(stage.Lines(), l => l == "test_failing_call.json: node 'boom' failed: InvalidOperationException: the quiz is closed");
        // 3 + 1 steps give 4 frames, so the exception cut no frame short.
        Assert.Equal(4, stage.Scene.Time.FrameCount);
    }

    [Fact]
    public void A_graph_whose_target_is_missing_says_so_and_does_not_run()
    {
        // Parsing succeeds although no object has this name: object names are checked against the
        // component's targets, not at load.
        Assets.Register("test_missing_target", GraphAsset.Parse("test_missing_target", """
            { "nodes": [ { "id": "begin", "type": "Start", "next": "set" },
              { "id": "set", "type": "SetField", "target": "Lobby binder", "component": "binder", "field": "bind_me", "value": true } ] }
            """));
        var scene = new Scene();
        var graph = scene.CreateObject("Graph").AddComponent<BehaviourGraph>();
        graph.Graph = "test_missing_target";
        scene.Step(Frame);
        // One missing target keeps the whole graph from running, including the nodes that do not
        // use it.
        Assert.Null(graph.Runner);
        Assert.Contains(scene.LogBook.Entries, e => e.Level == LogLevel.Error
            && e.Text == "test_missing_target.json: node 'set': no object named 'Lobby binder' among the graph's targets");
    }

    [Fact]
    public void Waiting_graphs_allocate_nothing_per_frame()
    {
        // Covers three ways of waiting at once: a compound condition, a field watcher and a timer.
        // Nothing sets the watched fields, and 1000 s is far beyond the 205 frames stepped, so the
        // graph stays idle throughout.
        var stage = new Stage("""
            { "nodes": [
              { "id": "begin", "type": "Start", "next": "held" },
              { "id": "held", "type": "WaitUntil", "condition": { "all": [
                  { "target": "Binder", "component": "binder", "field": "bind_me", "value": true },
                  { "target": "Binder", "component": "binder", "field": "quiz_selection", "op": ">", "value": 2 } ] } },
              { "id": "watch", "type": "FieldChanged", "target": "Talk", "component": "talkBehaviou_Binder", "field": "_user_doesnot_look" },
              { "id": "tick", "type": "Timer", "seconds": 1000 }
            ] }
            """, "test_idle");
        // The first steps start the flows and may allocate; they run before the measurement so
        // that just the waiting is counted.
        stage.Step(5);
        long bytes = SteadyState.AllocatedBytes(() => stage.Step(200));
        Assert.Equal(0, bytes);
    }

    public sealed class Exploder : Component
    {
        /// <summary>
        /// Has to be public, since a Call node looks for a public operation, and takes one
        /// parameter to match the single argument in "args".
        /// </summary>
        public void Explode(int times) => throw new InvalidOperationException("the quiz is closed");
    }
}
