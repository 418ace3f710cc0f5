namespace Arvo.Platform.Animations;

/// <summary>An operation called by name on the animated object's components when playback passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public required string Operation;
}
