namespace Arvo.Platform.Animations;

/// <summary>
/// Runs a scene's enabled animators and legacy animations once a frame, after the update hooks and before the
/// late-update hooks, so components read the posed transforms in their late update.
/// </summary>
public sealed class AnimationSystem : SceneSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Animation> animations = new();

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    internal void Add(Animation a) => animations.Add(a);

    internal void Remove(Animation a) => animations.Remove(a);

    protected internal override void AfterUpdate()
    {
        float dt = Scene.Time.DeltaTime;
        for (int i = 0; i < animators.Count; i++)
            Guard(animators[i], static (c, t) => ((Animator)c).Evaluate(t), dt);
        for (int i = 0; i < animations.Count; i++)
            Guard(animations[i], static (c, t) => ((Animation)c).Evaluate(t), dt);
    }

    /// <summary>One component's failure is logged and the others still run.</summary>
    private static void Guard(Component c, Action<Component, float> evaluate, float dt)
    {
        try
        {
            evaluate(c, dt);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {c} while animating: {e}");
        }
    }
}
