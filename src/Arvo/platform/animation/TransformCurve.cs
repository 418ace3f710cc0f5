namespace Arvo.Platform.Animations;

/// <summary>
/// The curves of one transform of an animated tree, named by its path from the animated object ("Arm/Hand"); a
/// bare name finds the first object of that name anywhere below. Missing curves leave that part alone.
/// </summary>
public sealed class TransformCurve
{
    public required string Path;
    public AnimationCurve? LocalPosition;
    public AnimationCurve? LocalRotation;
    public AnimationCurve? LocalScale;
}
