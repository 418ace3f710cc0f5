namespace Arvo.Platform.Animations;

/// <summary>
/// A move from one state (or from any state, <see cref="From"/> -1) to another when every condition holds and,
/// with <see cref="ExitTime"/>, once the source state has played that fraction of its length; the two states
/// blend over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public int From = -1;
    public int To;
    public float Duration;
    public float? ExitTime;
    public AnimatorCondition[] Conditions = [];
}
