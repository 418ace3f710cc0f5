using System.Numerics;

namespace Arvo.Platform.Animations;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms below its object: each layer runs its state
/// machine (transitions on parameter conditions, blended over their duration) and samples its state's clip or
/// blend tree; layers stack in order, each over what its mask allows, overriding or adding by its weight. The
/// first layer is the base: it always applies in full, whatever weight it is given. Evaluated once a frame by the
/// <see cref="AnimationSystem"/> after the update hooks; nothing allocates per frame.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>Play-rate of every layer.</summary>
    public float Speed = 1f;

    private AnimatorController? bound;
    private AnimationBindings bindings = null!;
    private float[] values = [];
    private Layer[] layers = [];
    private PoseBuffer result = null!, sample = null!, scratch = null!, target = null!, reference = null!;

    private sealed class Layer
    {
        public required AnimatorLayer Data;
        public float Weight;
        public bool[]? Mask;
        public int State;
        public float Time;
        public float EventFrom = AnimationEvents.BeforeStart;
        public int Next = -1;
        public float NextTime;
        public float NextEventFrom;
        public float Elapsed;
        public float Duration;
    }

    public override void OnEnable() => Scene.GetSystem<AnimationSystem>().Add(this);

    public override void OnDisable() => Scene.GetSystem<AnimationSystem>().Remove(this);

    /// <summary>True once a controller is assigned (the animator has a state machine to run).</summary>
    public bool HasController => Controller != null;

    public int LayerCount => Ready() ? layers.Length : 0;

    public float GetFloat(string name) => Ready() && Find(name) is var i and >= 0 ? values[i] : 0f;

    public int GetInteger(string name) => (int)GetFloat(name);

    public bool GetBool(string name) => GetFloat(name) != 0f;

    public void SetFloat(string name, float value) => SetValue(name, value);

    public void SetInteger(string name, int value) => SetValue(name, value);

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition it allows is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => SetValue(name, 1f);

    public void ResetTrigger(string name) => SetValue(name, 0f);

    public float GetLayerWeight(int layer) => Ready() && (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Ready() && (uint)layer < (uint)layers.Length)
            layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The name of the state a layer is in (the one it is moving to during a transition counts once it ends).</summary>
    public string? CurrentStateName(int layer = 0) =>
        Ready() && (uint)layer < (uint)layers.Length ? layers[layer].Data.States[layers[layer].State].Name : null;

    public bool IsInTransition(int layer = 0) => Ready() && (uint)layer < (uint)layers.Length && layers[layer].Next >= 0;

    /// <summary>Starts a state from its beginning at once, in the first layer that has it (or in <paramref name="layer"/>).</summary>
    public void Play(string stateName, int layer = -1)
    {
        if (!Ready())
            return;
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            int state = layers[i].Data.IndexOf(stateName);
            if (state < 0)
                continue;
            Enter(layers[i], state);
            return;
        }
        Log.Warning($"{this}: no state named \"{stateName}\" to play.");
    }

    /// <summary>Finds the animated transforms again (after the tree below changed) and takes their current pose as the defaults.</summary>
    public void Rebind() => bound = null;

    private void SetValue(string name, float value)
    {
        if (!Ready())
            return;
        int i = Find(name);
        if (i < 0)
            Log.Warning($"{this}: parameter '{name}' does not exist.");
        else
            values[i] = bound!.Parameters[i].Type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private int Find(string name)
    {
        var parameters = bound!.Parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>Binds the controller on first use and whenever another one is assigned.</summary>
    private bool Ready()
    {
        if (Controller == null)
            return false;
        if (bound == Controller)
            return true;
        bound = Controller;
        var clips = new List<AnimationClip>();
        foreach (var layer in Controller.Layers)
            foreach (var state in layer.States)
                clips.AddRange(state.Clips());
        bindings = AnimationBindings.Bind(this, clips);
        values = new float[Controller.Parameters.Count];
        for (int i = 0; i < values.Length; i++)
            values[i] = Controller.Parameters[i].Default;
        layers = new Layer[Controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var data = Controller.Layers[i];
            layers[i] = new Layer { Data = data, Weight = data.Weight, Mask = bindings.Mask(Transform, data.Mask), State = data.DefaultState };
        }
        result = bindings.NewBuffer();
        sample = bindings.NewBuffer();
        scratch = bindings.NewBuffer();
        target = bindings.NewBuffer();
        reference = bindings.NewBuffer();
        return true;
    }

    private static void Enter(Layer layer, int state)
    {
        layer.State = state;
        layer.Time = 0f;
        layer.EventFrom = AnimationEvents.BeforeStart;
        layer.Next = -1;
    }

    /// <summary>One frame: state machines advance by <paramref name="deltaTime"/> × <see cref="Speed"/>, then the pose is written.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (!Ready())
            return;
        float dt = deltaTime * Speed;
        for (int i = 0; i < layers.Length; i++)
            Advance(layers[i], dt);
        bindings.Reset(result);
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            float weight = i == 0 ? 1f : layer.Weight;
            if (weight <= 0f)
                continue;
            var state = layer.Data.States[layer.State];
            sample.Clear();
            SampleState(state, layer.Time, sample, layer.Mask);
            if (layer.Next >= 0)
            {
                target.Clear();
                SampleState(layer.Data.States[layer.Next], layer.NextTime, target, layer.Mask);
                sample.MixToward(target, layer.Duration <= 0f ? 1f : Math.Clamp(layer.Elapsed / layer.Duration, 0f, 1f), bindings);
            }
            if (layer.Data.Blending == AnimatorLayerBlending.Additive)
            {
                reference.Clear();
                SampleState(layer.Next >= 0 ? layer.Data.States[layer.Next] : state, 0f, reference, layer.Mask);
                Add(sample, reference, weight);
            }
            else
                Override(sample, weight);
        }
        bindings.Write(result);
        for (int i = 0; i < layers.Length; i++)
            FireEvents(layers[i]);
    }

    private void Advance(Layer layer, float dt)
    {
        if (layer.Next < 0)
            TryTransition(layer);
        var states = layer.Data.States;
        layer.Time += dt * states[layer.State].Speed;
        if (layer.Next < 0)
            return;
        layer.NextTime += dt * states[layer.Next].Speed;
        layer.Elapsed += Math.Abs(dt);
        if (layer.Elapsed < layer.Duration)
            return;
        // The transition is over: the destination is the state now, its events carrying on from where they were.
        layer.State = layer.Next;
        layer.Time = layer.NextTime;
        layer.EventFrom = layer.NextEventFrom;
        layer.Next = -1;
    }

    private void TryTransition(Layer layer)
    {
        var transitions = layer.Data.Transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.From >= 0 ? t.From != layer.State : t.To == layer.State)
                continue;
            if (t.ExitTime is float exit && NormalizedTime(layer.Data.States[layer.State], layer.Time) < exit)
                continue;
            bool holds = true;
            for (int c = 0; c < t.Conditions.Length && holds; c++)
                holds = t.Conditions[c].Holds(values[t.Conditions[c].Parameter]);
            if (!holds)
                continue;
            for (int c = 0; c < t.Conditions.Length; c++)
                if (bound!.Parameters[t.Conditions[c].Parameter].Type == AnimatorParameterType.Trigger)
                    values[t.Conditions[c].Parameter] = 0f;
            if (t.Duration <= 0f)
            {
                Enter(layer, t.To);
                return;
            }
            layer.Next = t.To;
            layer.NextTime = 0f;
            layer.NextEventFrom = AnimationEvents.BeforeStart;
            layer.Elapsed = 0f;
            layer.Duration = t.Duration;
            return;
        }
    }

    private static float NormalizedTime(AnimatorState state, float time)
    {
        float length = state.Length;
        return length <= 0f ? 1f : time / length;
    }

    /// <summary>Clip time of a state played for <paramref name="time"/> seconds: wrapped when it loops, held at the end otherwise.</summary>
    private static float ClipTime(AnimationClip clip, float normalized) =>
        clip.Length <= 0f ? 0f : clip.Loop ? MathX.Repeat(normalized, 1f) * clip.Length : Math.Clamp(normalized, 0f, 1f) * clip.Length;

    private void SampleState(AnimatorState state, float time, PoseBuffer into, bool[]? mask)
    {
        float normalized = NormalizedTime(state, time);
        if (state.Clip != null)
        {
            bindings.Sample(state.Clip, ClipTime(state.Clip, normalized), into, mask);
            return;
        }
        var (a, b, t) = Blend(state);
        bindings.Sample(state.Children[a].Clip, ClipTime(state.Children[a].Clip, normalized), into, mask);
        if (b == a || t <= 0f)
            return;
        scratch.Clear();
        bindings.Sample(state.Children[b].Clip, ClipTime(state.Children[b].Clip, normalized), scratch, mask);
        into.MixToward(scratch, t, bindings);
    }

    /// <summary>The two children around the blend parameter and how far the value lies from the first toward the second.</summary>
    private (int A, int B, float T) Blend(AnimatorState state)
    {
        var children = state.Children;
        float v = values[state.BlendParameter];
        if (v <= children[0].Threshold)
            return (0, 0, 0f);
        for (int i = 1; i < children.Length; i++)
            if (v <= children[i].Threshold)
            {
                float span = children[i].Threshold - children[i - 1].Threshold;
                return (i - 1, i, span <= 0f ? 1f : (v - children[i - 1].Threshold) / span);
            }
        return (children.Length - 1, children.Length - 1, 0f);
    }

    private void Override(PoseBuffer pose, float weight)
    {
        for (int i = 0; i < pose.Set.Length; i++)
        {
            if (!pose.Set[i])
                continue;
            result.Positions[i] = Vector3.Lerp(result.Positions[i], pose.Positions[i], weight);
            result.Rotations[i] = Quaternion.Slerp(result.Rotations[i], pose.Rotations[i], weight);
            result.Scales[i] = Vector3.Lerp(result.Scales[i], pose.Scales[i], weight);
        }
        for (int i = 0; i < pose.FieldSet.Length; i++)
            if (pose.FieldSet[i])
                result.Fields[i] += (pose.Fields[i] - result.Fields[i]) * weight;
    }

    /// <summary>Adds each value's change from the layer's first frame, scaled by the weight.</summary>
    private void Add(PoseBuffer pose, PoseBuffer start, float weight)
    {
        for (int i = 0; i < pose.Set.Length; i++)
        {
            if (!pose.Set[i])
                continue;
            result.Positions[i] += (pose.Positions[i] - start.Positions[i]) * weight;
            var delta = Quaternion.Inverse(start.Rotations[i]) * pose.Rotations[i];
            result.Rotations[i] = Quaternion.Normalize(result.Rotations[i] * Quaternion.Slerp(Quaternion.Identity, delta, weight));
            result.Scales[i] += (pose.Scales[i] - start.Scales[i]) * weight;
        }
        for (int i = 0; i < pose.FieldSet.Length; i++)
            if (pose.FieldSet[i])
                result.Fields[i] += (pose.Fields[i] - start.Fields[i]) * weight;
    }

    private void FireEvents(Layer layer)
    {
        Fire(layer.Data.States[layer.State], layer.EventFrom, layer.Time);
        layer.EventFrom = layer.Time;
        if (layer.Next < 0)
            return;
        Fire(layer.Data.States[layer.Next], layer.NextEventFrom, layer.NextTime);
        layer.NextEventFrom = layer.NextTime;
    }

    /// <summary>A clip state's events, or those of the blend tree's child that weighs most.</summary>
    private void Fire(AnimatorState state, float from, float to)
    {
        var clip = state.Clip;
        if (clip == null)
        {
            var (a, b, t) = Blend(state);
            clip = state.Children[t > 0.5f ? b : a].Clip;
        }
        if (clip.Events.Count == 0)
            return;
        float length = state.Length;
        float scale = length <= 0f ? 1f : clip.Length / length;
        AnimationEvents.Fire(clip, from * scale, to * scale, clip.Loop, SceneObject);
    }
}
