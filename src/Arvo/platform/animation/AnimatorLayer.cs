namespace Arvo.Platform.Animations;

/// <summary>A layer of an animator controller: its states, transitions, blending, default weight and optional mask of transform paths.</summary>
public sealed class AnimatorLayer
{
    public required string Name;
    public float Weight = 1f;
    public AnimatorLayerBlending Blending;

    /// <summary>Paths of the transforms this layer may move, each with everything below it; empty for all.</summary>
    public string[] Mask = [];

    public AnimatorState[] States = [];
    public int DefaultState;
    public AnimatorTransition[] Transitions = [];

    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].Name == stateName)
                return i;
        return -1;
    }
}
