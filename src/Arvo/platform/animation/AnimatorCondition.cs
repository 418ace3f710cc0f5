/*
 * Tests a parameter's value, given as a float even for bools and triggers, against one rule.
 */
namespace Arvo.Platform.Animations;

public sealed class AnimatorCondition
{
    /// <summary>
    /// Index into the controller's Parameters, so reordering that list breaks it.
    /// </summary>
    public int Parameter;
    public AnimatorConditionMode Mode;
    public float Threshold;

    /// <summary>
    /// If and IfNot ignore Threshold.
    /// </summary>
    public bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
