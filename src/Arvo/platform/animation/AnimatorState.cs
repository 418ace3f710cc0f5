namespace Arvo.Platform.Animations;

/// <summary>
/// A state of a layer: one clip, or a 1D blend tree of clips over a float parameter (children by rising
/// threshold; the two around the parameter's value mix by its place between their thresholds).
/// </summary>
public sealed class AnimatorState
{
    public required string Name;
    public float Speed = 1f;
    public AnimationClip? Clip;
    public int BlendParameter = -1;
    public BlendTreeChild[] Children = [];

    /// <summary>Seconds of one run: the clip's length, or the longest child's.</summary>
    public float Length
    {
        get
        {
            float length = Clip?.Length ?? 0f;
            foreach (var c in Children)
                length = Math.Max(length, c.Clip.Length);
            return length;
        }
    }

    public bool Loops
    {
        get
        {
            if (Clip != null)
                return Clip.Loop;
            foreach (var c in Children)
                if (c.Clip.Loop)
                    return true;
            return false;
        }
    }

    public IEnumerable<AnimationClip> Clips()
    {
        if (Clip != null)
            yield return Clip;
        foreach (var c in Children)
            yield return c.Clip;
    }
}
