/*
 * Places one clip on a blend tree's axis; the reader refuses falling thresholds.
 */
namespace Arvo.Platform.Animations;

public sealed class BlendTreeChild
{
    public required AnimationClip Clip;
    public float Threshold;
}
