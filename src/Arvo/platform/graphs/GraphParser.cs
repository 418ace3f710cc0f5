/*
 * Turns graph JSON into a checked GraphAsset in three passes: Read collects the ids, ReadNode
 * builds each node from its settings, and Link fills in the indices that join nodes. One parser
 * instance serves one file. The passes share the id table, the growing member list whose positions
 * become slots, and the id of the node being read, which Fail puts in each error. The ids must be
 * complete before any link is resolved, and the member list is copied into the asset only after
 * Link, since state transitions still add to it.
 */
using System.Text.Json;
using Arvo.Platform.Content;

namespace Arvo.Platform.Graphs;

/// <summary>
/// Reads a graph file: a list of nodes, each with an id, a type and the settings of its type. Everything a node
/// names is checked here (other nodes, component types, fields, operations with their arguments, events, sound
/// clips), so a graph that would fail when it runs is refused when it loads, with the file, the node and why.
/// </summary>
internal sealed class GraphParser
{
    /// <summary>
    /// The settings each kind accepts besides "id", "type" and "next", which any node may have.
    /// ReadNode indexes this table without a test, so a kind added to the enum needs an entry here,
    /// even an empty one.
    /// </summary>
    private static readonly Dictionary<GraphNodeKind, string[]> allowedKeys = new()
    {
        [GraphNodeKind.Start] = [],
        [GraphNodeKind.FieldChanged] = ["target", "component", "field", "condition"],
        [GraphNodeKind.Timer] = ["seconds", "repeat"],
        [GraphNodeKind.TriggerEntered] = ["target", "tag"],
        [GraphNodeKind.EventRaised] = ["target", "component", "event"],
        [GraphNodeKind.Branch] = ["condition", "then", "else"],
        [GraphNodeKind.Sequence] = ["steps"],
        [GraphNodeKind.Wait] = ["seconds"],
        [GraphNodeKind.WaitUntil] = ["condition"],
        [GraphNodeKind.Once] = [],
        [GraphNodeKind.StateMachine] = ["initial", "states"],
        [GraphNodeKind.SetField] = ["target", "component", "field", "value"],
        [GraphNodeKind.Call] = ["target", "component", "method", "args"],
        [GraphNodeKind.PlayAudio] = ["target", "clip"],
        [GraphNodeKind.Subtitle] = ["text", "seconds"],
        [GraphNodeKind.AnimatorParameter] = ["target", "parameter", "float", "int", "bool", "trigger"],
        [GraphNodeKind.SetActive] = ["target", "active"],
        [GraphNodeKind.Log] = ["text", "level"],
    };

    private readonly string file;
    /// <summary>
    /// In slot order: the member at position i has Slot i.
    /// </summary>
    private readonly List<GraphMember> members = new();
    /// <summary>
    /// Node id to position in the file's list, which is also the node's index in the asset. Ids
    /// differ by case.
    /// </summary>
    private readonly Dictionary<string, int> indexOf = new(StringComparer.Ordinal);
    /// <summary>
    /// The node that errors are reported against; each pass sets it before reading a node, and ""
    /// means the graph as a whole.
    /// </summary>
    private string node = "";

    private GraphParser(string file) => this.file = file;

    public static GraphAsset Parse(string name, string json, string file)
    {
        // Comments and trailing commas are accepted, so graph files may be looser than strict
        // JSON.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new GraphFileException(file, "", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }
        // The elements read below belong to the document, so Read has to finish before it is
        // disposed.
        using (document)
            return new GraphParser(file).Read(name, document.RootElement);
    }

    private GraphAsset Read(string name, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("nodes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Fail("a graph file is an object with a \"nodes\" list");
        var elements = list.EnumerateArray().ToList();
        // Ids come first so that a later pass can link to a node further down the list, or back to
        // the node itself.
        for (int i = 0; i < elements.Count; i++)
        {
            // Until the id is known the node goes by its position: a third node without an id is
            // reported as '#2'.
            node = $"#{i}";
            string id = RequiredString(elements[i], "id");
            node = id;
            if (!indexOf.TryAdd(id, i))
                throw Fail("a second node has this id");
        }
        var nodes = new GraphNode[elements.Count];
        for (int i = 0; i < elements.Count; i++)
            nodes[i] = ReadNode(elements[i], i);
        // Transition conditions are read here, so their members take slots after all those
        // registered by ReadNode.
        for (int i = 0; i < elements.Count; i++)
            Link(nodes[i], elements[i]);
        // Only event nodes start flows, so a graph of nothing but actions is refused. The node
        // name is cleared because the fault belongs to no single node.
        if (!nodes.Any(n => n.IsEvent))
        {
            node = "";
            throw Fail("the graph has no event node (Start, FieldChanged, Timer, TriggerEntered or EventRaised), so nothing would ever run");
        }
        return new GraphAsset(name, file, nodes, members.ToArray());
    }

    private GraphNode ReadNode(JsonElement e, int index)
    {
        // The first pass has already proved that the id is a non-empty text, so it is read without
        // a check.
        node = e.GetProperty("id").GetString()!;
        string typeName = RequiredString(e, "type");
        // TryParse also accepts numerals, so text such as "99" parses to an undefined kind;
        // IsDefined refuses it before the table lookup below.
        if (!Enum.TryParse(typeName, ignoreCase: false, out GraphNodeKind kind) || !Enum.IsDefined(kind))
            throw Fail($"unknown node type '{typeName}'; the types are {string.Join(", ", Enum.GetNames<GraphNodeKind>())}");
        var allowed = allowedKeys[kind];
        // A misspelt setting fails instead of being ignored: "secnds" on a Timer is named in the
        // error. Only the node's own keys are tested here, not those inside a condition or a
        // state.
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("id" or "type" or "next") && Array.IndexOf(allowed, p.Name) < 0)
                throw Fail($"a {kind} node has no setting '{p.Name}'");

        // An omitted target stays "" here. TriggerEntered, PlayAudio and SetActive refuse that
        // through Required; the other kinds pass it on.
        string target = e.TryGetProperty("target", out var t) ? AsString(t, "target") : "";
        // Settings are converted and members registered as each arm runs. Start, Once, Sequence
        // and StateMachine fall to the last arm with no settings; Link later adds the steps and
        // states.
        return kind switch
        {
            GraphNodeKind.FieldChanged => new GraphNode
            {
                Id = node, Kind = kind, Index = index, Target = target,
                Member = Field(e, target),
                Condition = e.TryGetProperty("condition", out var c) ? ReadCondition(c) : null,
            },
            GraphNodeKind.Timer => new GraphNode { Id = node, Kind = kind, Index = index, Seconds = Seconds(e), Repeat = Bool(e, "repeat", false) },
            GraphNodeKind.TriggerEntered => new GraphNode
            {
                Id = node, Kind = kind, Index = index, Target = Required(target, "target"),
                Tag = e.TryGetProperty("tag", out var tag) ? AsString(tag, "tag") : null,
            },
            GraphNodeKind.EventRaised => new GraphNode { Id = node, Kind = kind, Index = index, Target = target, Member = Event(e, target) },
            GraphNodeKind.Branch => new GraphNode { Id = node, Kind = kind, Index = index, Condition = ReadCondition(Required(e, "condition")) },
            GraphNodeKind.Wait => new GraphNode { Id = node, Kind = kind, Index = index, Seconds = Seconds(e) },
            GraphNodeKind.WaitUntil => new GraphNode { Id = node, Kind = kind, Index = index, Condition = ReadCondition(Required(e, "condition")) },
            GraphNodeKind.SetField => SetField(e, index, target),
            GraphNodeKind.Call => new GraphNode { Id = node, Kind = kind, Index = index, Target = target, Member = Call(e, target) },
            GraphNodeKind.PlayAudio => new GraphNode
            {
                Id = node, Kind = kind, Index = index, Target = Required(target, "target"),
                Member = Component(target, typeof(Audio.AudioSource)), Clip = Clip(e),
            },
            GraphNodeKind.Subtitle => new GraphNode { Id = node, Kind = kind, Index = index, Text = RequiredString(e, "text"), Seconds = Seconds(e) },
            GraphNodeKind.AnimatorParameter => new GraphNode { Id = node, Kind = kind, Index = index, Target = target, Member = AnimatorCall(e, target) },
            GraphNodeKind.SetActive => new GraphNode
            {
                Id = node, Kind = kind, Index = index, Target = Required(target, "target"), Active = Bool(e, "active", true),
            },
            GraphNodeKind.Log => new GraphNode { Id = node, Kind = kind, Index = index, Text = RequiredString(e, "text"), Level = Level(e) },
            _ => new GraphNode { Id = node, Kind = kind, Index = index },
        };
    }

    /// <summary>Resolves the links by id once every node exists: next, then, else, steps and the machine's states.</summary>
    private void Link(GraphNode n, JsonElement e)
    {
        node = n.Id;
        if (e.TryGetProperty("next", out var next))
            n.Next = NodeIndex(next, "next");
        // An omitted side is −1, no node, so a branch may act on one outcome only.
        if (n.Kind == GraphNodeKind.Branch)
        {
            n.Then = e.TryGetProperty("then", out var then) ? NodeIndex(then, "then") : -1;
            n.Else = e.TryGetProperty("else", out var otherwise) ? NodeIndex(otherwise, "else") : -1;
        }
        if (n.Kind == GraphNodeKind.Sequence)
        {
            // The list itself is required but may be empty. The same node id may appear more than
            // once, as each entry is resolved on its own.
            var steps = Required(e, "steps");
            if (steps.ValueKind != JsonValueKind.Array)
                throw Fail("\"steps\" is a list of node ids");
            n.Steps = steps.EnumerateArray().Select(s => NodeIndex(s, "steps")).ToArray();
        }
        if (n.Kind == GraphNodeKind.StateMachine)
            n.States = ReadStates(e);
    }

    /// <summary>
    /// Builds the states in two loops, because a transition may name a state that comes later in
    /// the list. The result has the initial state at index 0, and transitions refer to states by
    /// their index in that final order.
    /// </summary>
    private GraphState[] ReadStates(JsonElement e)
    {
        var list = Required(e, "states");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw Fail("\"states\" is a list of at least one state");
        var elements = list.EnumerateArray().ToList();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = new GraphState[elements.Count];
        for (int i = 0; i < elements.Count; i++)
        {
            string name = RequiredString(elements[i], "name");
            if (!names.TryAdd(name, i))
                throw Fail($"two states are named '{name}'");
            // A state without "enter" gets −1, so it names no node to run on entry.
            states[i] = new GraphState { Name = name, Enter = elements[i].TryGetProperty("enter", out var enter) ? NodeIndex(enter, "enter") : -1 };
        }
        // Without "initial", the first state listed is the initial one.
        string initial = e.TryGetProperty("initial", out var init) ? AsString(init, "initial") : states[0].Name;
        if (!names.TryGetValue(initial, out int first))
            throw Fail($"the initial state '{initial}' is not one of the states");
        // Swapping moves the initial state to the front: A, B, C with initial C becomes C, B, A.
        if (first != 0)
            (states[0], states[first]) = (states[first], states[0]);
        // The swap changes indices, so the table is rebuilt before any transition is resolved; in
        // the example above, a move to A must now store 2, not 0.
        names = states.Select((s, i) => (s.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
        // The elements are still in file order while the states may not be, so each state is found
        // by name, not by position.
        foreach (var element in elements)
        {
            var state = states[names[element.GetProperty("name").GetString()!]];
            if (!element.TryGetProperty("transitions", out var transitions))
                continue;
            foreach (var tr in transitions.EnumerateArray())
            {
                string to = RequiredString(tr, "to");
                if (!names.TryGetValue(to, out int target))
                    throw Fail($"state '{state.Name}' moves to '{to}', which is not one of the states");
                // Transitions keep the order of the file. A state without any is valid and simply
                // has an empty list.
                state.Transitions.Add((target, ReadCondition(Required(tr, "when"))));
            }
        }
        return states;
    }

    /// <summary>
    /// Reads a condition recursively: "all", "any" and "not" hold further conditions, and anything
    /// else is a comparison. An empty "all" holds and an empty "any" does not, as
    /// GraphCondition.Holds evaluates them. Each comparison registers its own member, so two tests
    /// of one field take two slots.
    /// </summary>
    private GraphCondition ReadCondition(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail("a condition is an object: a field with \"op\" and \"value\", or \"all\", \"any\" or \"not\"");
        if (e.TryGetProperty("all", out var all))
            return new GraphCondition { Kind = GraphCondition.Combination.All, Parts = all.EnumerateArray().Select(ReadCondition).ToArray() };
        if (e.TryGetProperty("any", out var any))
            return new GraphCondition { Kind = GraphCondition.Combination.Any, Parts = any.EnumerateArray().Select(ReadCondition).ToArray() };
        if (e.TryGetProperty("not", out var not))
            return new GraphCondition { Kind = GraphCondition.Combination.Not, Parts = [ReadCondition(not)] };

        string target = e.TryGetProperty("target", out var t) ? AsString(t, "target") : "";
        var member = Field(e, target);
        // Equality is the default, so a field and a value are enough for a comparison.
        string op = e.TryGetProperty("op", out var o) ? AsString(o, "op") : "==";
        if (op is not ("==" or "!=" or "<" or "<=" or ">" or ">="))
            throw Fail($"unknown comparison '{op}'; use ==, !=, <, <=, > or >=");
        var value = Required(e, "value");
        // Text takes a separate path because it is compared as a string reference, never as a
        // number. An enum field cannot be compared by name for the same reason; it takes the
        // numeric path.
        if (value.ValueKind == JsonValueKind.String)
        {
            if (member.FieldType != typeof(string) || op is not ("==" or "!="))
                throw Fail($"{member} is compared with text, which only a text field with == or != can be");
            return new GraphCondition { Member = member, Operator = op, Text = value.GetString() };
        }
        // A member is numeric only when it got a compiled number getter, so structs and object
        // references are refused here rather than read as NaN on each test.
        if (!member.IsNumeric)
            throw Fail($"{member} is a {member.FieldType!.Name}, which a condition cannot compare with a number");
        // True and false become 1 and 0 to match how a bool field reads: a held object's BeingHeld
        // reads 1, which equals "value": true.
        double number = value.ValueKind switch
        {
            JsonValueKind.True => 1,
            JsonValueKind.False => 0,
            JsonValueKind.Number => value.GetDouble(),
            _ => throw Fail("a condition's value is a number, true, false or a text"),
        };
        return new GraphCondition { Member = member, Operator = op, Number = number };
    }

    private GraphNode SetField(JsonElement e, int index, string target)
    {
        // Read-only members are excluded because writing goes through GraphMember.Field, which
        // only fields that scene files can fill have.
        var member = Field(e, target, readOnly: false);
        // The field's type decides how the JSON is read, so the member is resolved first. A value
        // that does not fit fails at load.
        var value = Convert(Required(e, "value"), member.FieldType!, "value");
        return new GraphNode { Id = node, Kind = GraphNodeKind.SetField, Index = index, Target = target, Member = member, Value = value };
    }

    private GraphMember Call(JsonElement e, string target)
    {
        var type = ComponentType(e);
        var args = e.TryGetProperty("args", out var a) ? a.EnumerateArray().ToList() : [];
        // The method is chosen by name and argument count alone. Register throws when none
        // matches, so Method is set on the next line.
        var member = Register(GraphMember.ForMethod(target, type, RequiredString(e, "method"), args.Count, out var problem), problem);
        var parameters = member.Method!.GetParameters();
        // The counts are equal by now, so each argument has a parameter whose type it is converted
        // to; "args[1]" in an error is the second one.
        member.SetArguments(args.Select((arg, i) => Convert(arg, parameters[i].ParameterType, $"args[{i}]")).ToArray());
        return member;
    }

    /// <summary>An animator parameter is set through the animator's own operations (SetFloat, SetInteger, SetBool, SetTrigger).</summary>
    private GraphMember AnimatorCall(JsonElement e, string target)
    {
        var animator = ComponentTypes.Find("Animator", out var missing) ?? throw Fail(missing!);
        // The first key present, in the order below, picks the operation. {"parameter": "Speed",
        // "float": 1.5} becomes SetFloat with "Speed" and 1.5f.
        string parameter = RequiredString(e, "parameter");
        (string method, object? value) = e switch
        {
            _ when e.TryGetProperty("float", out var f) => ("SetFloat", (object?)(float)f.GetDouble()),
            _ when e.TryGetProperty("int", out var i) => ("SetInteger", i.GetInt32()),
            _ when e.TryGetProperty("bool", out var b) => ("SetBool", b.GetBoolean()),
            _ when e.TryGetProperty("trigger", out _) => ("SetTrigger", null),
            _ => throw Fail("give the parameter's new value as \"float\", \"int\" or \"bool\", or \"trigger\": true"),
        };
        // Only a trigger has a null value, so null selects the one-argument form, taking the
        // parameter name alone; the others take name and value.
        var member = Register(GraphMember.ForMethod(target, animator, method, value == null ? 1 : 2, out var problem), problem);
        member.SetArguments(value == null ? [parameter] : [parameter, value]);
        return member;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so ForField has set the problem by the time it is
    /// passed to Register. Reading is the default use; SetField turns it off.
    /// </summary>
    private GraphMember Field(JsonElement e, string target, bool readOnly = true) =>
        Register(GraphMember.ForField(target, ComponentType(e), RequiredString(e, "field"), out var problem, readOnly), problem);

    private GraphMember Event(JsonElement e, string target)
    {
        // Found as a settable field, without the read-only fallback, so an event exposed only as a
        // property is refused.
        var member = Register(GraphMember.ForField(target, ComponentType(e), RequiredString(e, "event"), out var problem), problem);
        // The type must be exactly EngineEvent: a FloatEvent field, for example, fails here.
        if (member.FieldType != typeof(EngineEvent))
            throw Fail($"{member} is not an event without arguments (an EngineEvent)");
        return member;
    }

    /// <summary>
    /// Reserves a slot for the component itself, with no member name, so there is no problem to
    /// report.
    /// </summary>
    private GraphMember Component(string target, Type type) => Register(GraphMember.ForComponent(target, type), null);

    /// <summary>
    /// Gives a member its slot, the index at which GraphCondition.Holds looks up its component. A
    /// member with a problem throws first and takes no slot, which keeps slots gapless from 0.
    /// </summary>
    private GraphMember Register(GraphMember member, string? problem)
    {
        if (problem != null)
            throw Fail(problem);
        member.Slot = members.Count;
        members.Add(member);
        return member;
    }

    private Type ComponentType(JsonElement e)
    {
        string name = RequiredString(e, "component");
        // Find gives either a type or the reason there is none, and that reason becomes the error.
        return ComponentTypes.Find(name, out var problem) ?? throw Fail(problem!);
    }

    private Audio.AudioClip Clip(JsonElement e)
    {
        string name = RequiredString(e, "clip");
        // The name is tested before the lookup, so one that is not a plain file name never reaches
        // Assets.
        if (!ContentRoot.IsPlainName(name))
            throw Fail($"the clip '{name}' is not a plain file name in the sounds folder");
        return Assets.Find<Audio.AudioClip>(name) ?? throw Fail($"no sound named '{name}' in the sounds folder");
    }

    /// <summary>
    /// Reads a constant with the same reader scene values use. Its error knows nothing of nodes, so
    /// it is rethrown with the node's id and the setting's key.
    /// </summary>
    private object? Convert(JsonElement value, Type type, string key)
    {
        try
        {
            return new ValueReader(new NoObjects(file)).Read(value, type, "$." + key);
        }
        catch (SceneFileException e)
        {
            throw Fail($"{key}: {e.Reason}");
        }
    }

    private int NodeIndex(JsonElement e, string key)
    {
        string id = AsString(e, key);
        // Gives a valid index or fails, so −1 arises only where a link is omitted.
        return indexOf.TryGetValue(id, out int index) ? index : throw Fail($"\"{key}\" names the node '{id}', which the graph does not have");
    }

    private float Seconds(JsonElement e)
    {
        var s = Required(e, "seconds");
        // The kind is tested first because GetSingle throws on anything but a number. Zero is
        // allowed; a value beyond float's range, such as 1e39, is not finite and is refused.
        if (s.ValueKind != JsonValueKind.Number || !float.IsFinite(s.GetSingle()) || s.GetSingle() < 0f)
            throw Fail("\"seconds\" is a number of seconds, 0 or more");
        return s.GetSingle();
    }

    private LogLevel Level(JsonElement e)
    {
        // An omitted level means Info; a given one must match by case.
        if (!e.TryGetProperty("level", out var l))
            return LogLevel.Info;
        string text = AsString(l, "level");
        return Enum.TryParse(text, out LogLevel level) ? level : throw Fail($"unknown log level '{text}'; use Info, Warning or Error");
    }

    private bool Bool(JsonElement e, string key, bool fallback)
    {
        if (!e.TryGetProperty(key, out var b))
            return fallback;
        // The fallback covers only an absent key: the text "true" is an error, not a true.
        return b.ValueKind is JsonValueKind.True or JsonValueKind.False ? b.GetBoolean() : throw Fail($"\"{key}\" is true or false");
    }

    private string RequiredString(JsonElement e, string key) => AsString(Required(e, key), key);

    /// <summary>
    /// TryGetProperty throws on anything but an object, so the kind is tested first; a node that is
    /// a bare number is thus reported as lacking its "id".
    /// </summary>
    private JsonElement Required(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) ? v : throw Fail($"\"{key}\" is missing");

    /// <summary>
    /// AsString already refuses "", so an empty value here can only be a setting that was left out.
    /// </summary>
    private string Required(string value, string key) => value.Length > 0 ? value : throw Fail($"\"{key}\" is missing");

    /// <summary>
    /// Empty text fails like a wrong kind, so callers can take "" to mean absent.
    /// </summary>
    private string AsString(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : throw Fail($"\"{key}\" is a non-empty text");

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and switch expressions. It names whichever node is current at that moment.
    /// </summary>
    private GraphFileException Fail(string reason) => new(file, node, reason);

    /// <summary>Graph values are constants: a reference to a scene object is not one of them.</summary>
    private sealed class NoObjects(string file) : IObjectScope
    {
        public string File => file;

        /// <summary>
        /// No id resolves, whatever the file names.
        /// </summary>
        public SceneObject? FindObject(string id) => null;

        public int LayerOf(string name) => -1;
    }
}
