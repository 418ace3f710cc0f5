namespace Arvo.Platform.Animations;

/// <summary>A named value of an animator controller; bools and triggers hold 0 or 1.</summary>
public sealed class AnimatorParameter
{
    public required string Name;
    public AnimatorParameterType Type;
    public float Default;
}
