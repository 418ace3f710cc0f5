/*
 * Turns an animator's JSON into a checked graph of layers, states and transitions in which names
 * have become indices. FromContent finds the file and hands its text to Parse, which makes a
 * Reader; the Reader walks the document from the root down, with a method for each larger kind of
 * element. Each step passes its JSON path along, so a failure can name the exact place. Order
 * matters: parameters are read before layers, and a layer's states before its default state and
 * transitions, because the later parts look up the earlier ones by name.
 */
using System.Text.Json;
using Arvo.Platform.Content;

namespace Arvo.Platform.Animations;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters and layers of states and transitions. Scene files
/// name one by content/animators/NAME.json; clips are named as <see cref="AnimationClip"/> resolves them.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// These sets go to Json.Properties beside the element they describe and match the keys the
    /// Reader asks for, so a new key has to be added in both places.
    /// </summary>
    private static readonly HashSet<string> fileKeys = ["parameters", "layers"];
    private static readonly HashSet<string> parameterKeys = ["name", "type", "default"];
    private static readonly HashSet<string> layerKeys = ["name", "weight", "blending", "mask", "states", "defaultState", "transitions"];
    private static readonly HashSet<string> stateKeys = ["name", "clip", "speed", "blendTree"];
    private static readonly HashSet<string> treeKeys = ["parameter", "children"];
    private static readonly HashSet<string> childKeys = ["clip", "threshold"];
    private static readonly HashSet<string> transitionKeys = ["from", "to", "duration", "exitTime", "conditions"];
    private static readonly HashSet<string> conditionKeys = ["parameter", "mode", "threshold"];

    /// <summary>The <c>from</c> of a transition that may leave any state.</summary>
    public const string AnyState = "Any";

    /// <summary>
    /// Runs once, before the first instance is made or the first static method is called. Reading
    /// the AnyState constant does not trigger it.
    /// </summary>
    static AnimatorController() => Assets.RegisterResolver(FromContent);

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorLayer> Layers { get; } = new();

    /// <summary>
    /// Linear search by exact, case-sensitive name; -1 when there is none. Conditions and blend
    /// trees keep the index it returns, so the order of Parameters must stay as it was once they
    /// are read.
    /// </summary>
    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>
    /// A missing file gives null, while a file that exists but is malformed throws from Parse.
    /// </summary>
    public static AnimatorController? FromContent(string name)
    {
        var file = ContentRoot.FindFile("animators", name, ".json");
        return file == null ? null : Parse(File.ReadAllText(file), name, file);
    }

    /// <summary>Reads a controller file; a bad one (or a clip it names that does not exist) fails with file, JSON path and reason.</summary>
    public static AnimatorController Parse(string json, string name, string? file = null)
    {
        // Without a file, the controller's name stands in for it in error messages.
        var reader = new Reader(file ?? name);
        return reader.Controller(Json.Parse(json, reader.File), name);
    }

    /// <summary>
    /// Made anew for each Parse call, so the controller being filled belongs to a single read.
    /// </summary>
    private sealed class Reader(string file)
    {
        public string File => file;

        /// <summary>
        /// Set first thing in Controller; the methods below rely on it to resolve parameter names.
        /// </summary>
        private AnimatorController controller = null!;

        public AnimatorController Controller(JsonElement root, string name)
        {
            controller = new AnimatorController(name);
            var properties = Json.Properties(root, file, "$", "an animator controller", fileKeys);
            // Read first wherever the key stands in the JSON, since blend trees and conditions in
            // the layers need parameter indices. The key is optional; a controller without it has
            // no parameters to refer to.
            if (Json.Get(properties, "parameters") is { } parameters)
                Each(parameters, "$.parameters", "a list of parameters", (e, path) => controller.Parameters.Add(Parameter(e, path)));
            if (Json.Get(properties, "layers") is not { } layers)
                throw Fail("$", "an animator controller needs \"layers\"");
            Each(layers, "$.layers", "a list of layers", (e, path) => controller.Layers.Add(Layer(e, path)));
            if (controller.Layers.Count == 0)
                throw Fail("$.layers", "an animator controller needs at least one layer");
            return controller;
        }

        private AnimatorParameter Parameter(JsonElement e, string path)
        {
            var p = Json.Properties(e, file, path, "a parameter", parameterKeys);
            var parameter = new AnimatorParameter
            {
                Name = Text(p, "name", path),
                Type = Json.Get(p, "type") is { } t ? Enum<AnimatorParameterType>(t, Json.Child(path, "type")) : AnimatorParameterType.Float,
                Default = Json.Get(p, "default") is { } d ? Value(d, Json.Child(path, "default")) : 0f,
            };
            // The new parameter joins the list only after this method returns, so any match here
            // is an earlier one with the same name.
            if (controller.ParameterIndex(parameter.Name) >= 0)
                throw Fail(Json.Child(path, "name"), $"a second parameter named \"{parameter.Name}\"");
            return parameter;
        }

        private AnimatorLayer Layer(JsonElement e, string path)
        {
            var p = Json.Properties(e, file, path, "a layer", layerKeys);
            var layer = new AnimatorLayer { Name = Text(p, "name", path) };
            if (Json.Get(p, "weight") is { } w)
                layer.Weight = Number(w, Json.Child(path, "weight"));
            if (Json.Get(p, "blending") is { } b)
                layer.Blending = Enum<AnimatorLayerBlending>(b, Json.Child(path, "blending"));
            if (Json.Get(p, "mask") is { } m)
            {
                var mask = new List<string>();
                // Without a "mask" the layer keeps its empty array, which means all transforms.
                Each(m, Json.Child(path, "mask"), "a list of transform paths", (x, xp) => mask.Add(Json.String(x, file, xp)));
                layer.Mask = mask.ToArray();
            }
            var states = new List<AnimatorState>();
            if (Json.Get(p, "states") is not { } s)
                throw Fail(path, "a layer needs \"states\"");
            Each(s, Json.Child(path, "states"), "a list of states", (x, xp) => states.Add(State(x, xp)));
            if (states.Count == 0)
                throw Fail(Json.Child(path, "states"), "a layer needs at least one state");
            // Stored before the default state and transitions are read, because StateIndex
            // searches layer.States. Were it set later, every state name would fail to resolve.
            layer.States = states.ToArray();
            if (Json.Get(p, "defaultState") is { } d)
            {
                // When the key is absent DefaultState stays 0, the first state listed, which
                // exists because an empty list has already failed.
                layer.DefaultState = StateIndex(layer, Json.String(d, file, Json.Child(path, "defaultState")), Json.Child(path, "defaultState"));
            }
            var transitions = new List<AnimatorTransition>();
            if (Json.Get(p, "transitions") is { } t)
                Each(t, Json.Child(path, "transitions"), "a list of transitions", (x, xp) => transitions.Add(Transition(layer, x, xp)));
            layer.Transitions = transitions.ToArray();
            return layer;
        }

        private AnimatorState State(JsonElement e, string path)
        {
            var p = Json.Properties(e, file, path, "a state", stateKeys);
            var state = new AnimatorState { Name = Text(p, "name", path) };
            if (Json.Get(p, "speed") is { } speed)
                state.Speed = Number(speed, Json.Child(path, "speed"));
            var clip = Json.Get(p, "clip");
            var tree = Json.Get(p, "blendTree");
            // Equal null checks mean that both keys are present or both are missing, and either
            // case fails. Past this point exactly one of the two blocks below runs.
            if ((clip == null) == (tree == null))
                throw Fail(path, "a state plays either a \"clip\" or a \"blendTree\"");
            if (clip is { } c)
                state.Clip = Clip(c, Json.Child(path, "clip"));
            if (tree is { } t)
            {
                var treePath = Json.Child(path, "blendTree");
                var tp = Json.Properties(t, file, treePath, "a blend tree", treeKeys);
                var parameterName = Text(tp, "parameter", treePath);
                // Stored as an index, like a condition's parameter. An Int parameter is refused
                // here even though its value is also held as a float.
                state.BlendParameter = controller.ParameterIndex(parameterName);
                if (state.BlendParameter < 0 || controller.Parameters[state.BlendParameter].Type != AnimatorParameterType.Float)
                    throw Fail(Json.Child(treePath, "parameter"), $"no float parameter named \"{parameterName}\"");
                var children = new List<BlendTreeChild>();
                if (Json.Get(tp, "children") is not { } list)
                    throw Fail(treePath, "a blend tree needs \"children\"");
                Each(list, Json.Child(treePath, "children"), "a list of children", (x, xp) =>
                {
                    var cp = Json.Properties(x, file, xp, "a blend tree child", childKeys);
                    // A child without a threshold takes its position in the list, as
                    // children.Count is read before the child is added: three bare children get 0,
                    // 1 and 2. Mixing styles can fail, since a bare second child gets 1, which is
                    // below a first child set to 2.5.
                    var child = new BlendTreeChild
                    {
                        Clip = Clip(Json.Get(cp, "clip") ?? throw Fail(xp, "a child needs \"clip\""), Json.Child(xp, "clip")),
                        Threshold = Json.Get(cp, "threshold") is { } th ? Number(th, Json.Child(xp, "threshold")) : children.Count,
                    };
                    // Only a drop from the previous child fails; equal neighbours pass. Checking
                    // each child against the last one added is enough to keep the whole list in
                    // order.
                    if (children.Count > 0 && child.Threshold < children[^1].Threshold)
                        throw Fail(Json.Child(xp, "threshold"), "thresholds must rise");
                    children.Add(child);
                });
                if (children.Count == 0)
                    throw Fail(Json.Child(treePath, "children"), "a blend tree needs at least one child");
                state.Children = children.ToArray();
            }
            return state;
        }

        private AnimatorTransition Transition(AnimatorLayer layer, JsonElement e, string path)
        {
            var p = Json.Properties(e, file, path, "a transition", transitionKeys);
            var from = Text(p, "from", path);
            // "Any" is tested before state names and becomes -1, so it always means any state when
            // used as a source. As a target it gets no such treatment and must name a real state.
            // A negative duration becomes 0, and a missing exitTime stays null, which differs from
            // an exitTime of 0.
            var transition = new AnimatorTransition
            {
                From = from == AnyState ? -1 : StateIndex(layer, from, Json.Child(path, "from")),
                To = StateIndex(layer, Text(p, "to", path), Json.Child(path, "to")),
                Duration = Json.Get(p, "duration") is { } d ? Math.Max(0f, Number(d, Json.Child(path, "duration"))) : 0f,
                ExitTime = Json.Get(p, "exitTime") is { } x ? Number(x, Json.Child(path, "exitTime")) : null,
            };
            var conditions = new List<AnimatorCondition>();
            if (Json.Get(p, "conditions") is { } c)
                Each(c, Json.Child(path, "conditions"), "a list of conditions", (x, xp) =>
                {
                    var cp = Json.Properties(x, file, xp, "a condition", conditionKeys);
                    var parameterName = Text(cp, "parameter", xp);
                    int index = controller.ParameterIndex(parameterName);
                    if (index < 0)
                        throw Fail(Json.Child(xp, "parameter"), $"no parameter named \"{parameterName}\"");
                    var type = controller.Parameters[index].Type;
                    // A bool or trigger condition may leave out its mode and then means "is set".
                    // A float or int has no such default, so the omission fails.
                    var mode = Json.Get(cp, "mode") is { } m ? Enum<AnimatorConditionMode>(m, Json.Child(xp, "mode"))
                        : type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? AnimatorConditionMode.If
                        : throw Fail(xp, "a condition on a number needs \"mode\"");
                    conditions.Add(new AnimatorCondition
                    {
                        Parameter = index,
                        Mode = mode,
                        Threshold = Json.Get(cp, "threshold") is { } th ? Number(th, Json.Child(xp, "threshold")) : 0f,
                    });
                });
            transition.Conditions = conditions.ToArray();
            // An empty "conditions" list counts as none. Such a transition with no exit time would
            // have nothing to wait for, as a test over zero conditions always holds.
            if (transition.Conditions.Length == 0 && transition.ExitTime == null)
                throw Fail(path, "a transition needs conditions or an \"exitTime\"");
            return transition;
        }

        /// <summary>
        /// Turns a state name into its index within the same layer, so transitions cannot cross
        /// layers. The path passed in is that of the name, not of the transition.
        /// </summary>
        private int StateIndex(AnimatorLayer layer, string name, string path)
        {
            int index = layer.IndexOf(name);
            return index >= 0 ? index : throw Fail(path, $"no state named \"{name}\" in layer \"{layer.Name}\"");
        }

        private AnimationClip Clip(JsonElement e, string path)
        {
            var name = Json.String(e, file, path);
            AnimationClip? clip;
            try
            {
                clip = Assets.Find<AnimationClip>(name);
            }
            catch (SceneFileException inner)
            {
                // Wraps a failure inside the clip's own content so the error points at the place
                // in this controller that names the clip, with the clip's message and exception
                // kept inside.
                throw new SceneFileException(file, path, $"clip \"{name}\" cannot be read: {inner.Message}", inner);
            }
            return clip ?? throw Fail(path, $"no animation clip named \"{name}\"");
        }

        /// <summary>
        /// Calls read once per item in array order, with a path built from an index starting at 0.
        /// Callers depend on that order: list positions become state and parameter indices.
        /// </summary>
        private void Each(JsonElement e, string path, string what, Action<JsonElement, string> read)
        {
            int i = 0;
            foreach (var item in Json.Array(e, file, path, what))
                read(item, Json.Index(path, i++));
        }

        private string Text(List<JsonProperty> p, string key, string path) =>
            Json.Get(p, key) is { } v ? Json.String(v, file, Json.Child(path, key)) : throw Fail(path, $"\"{key}\" is missing");

        /// <summary>
        /// The kind is tested first because TryGetSingle throws on anything that is not a number.
        /// The finite test stops a value too large for a float, such as 1e39, from entering as
        /// infinity.
        /// </summary>
        private float Number(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v
                : throw Fail(path, $"expected a finite number, got {Json.Kind(e)}");

        /// <summary>
        /// Lets a default be written as true or false, stored as 1 or 0; the parameter's type is
        /// not consulted, so a number works for a bool too.
        /// </summary>
        private float Value(JsonElement e, string path) =>
            e.ValueKind is JsonValueKind.True or JsonValueKind.False ? (e.GetBoolean() ? 1f : 0f) : Number(e, path);

        private T Enum<T>(JsonElement e, string path) where T : struct, System.Enum
        {
            var text = Json.String(e, file, path);
            // TryParse also accepts digits in a string, even for undefined values, so IsDefined is
            // needed: "7" fails for a condition mode, while "2" passes as Greater. Names are
            // case-sensitive.
            return System.Enum.TryParse<T>(text, out var value) && System.Enum.IsDefined(value) ? value
                : throw Fail(path, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, got \"{text}\"");
        }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write throw Fail(...) inside ??
        /// and conditional expressions.
        /// </summary>
        private SceneFileException Fail(string path, string reason) => new(file, path, reason);
    }

    public override string ToString() => Name;
}
