/*
 * Steers parsing: only Float drives blend trees, and Bool and Trigger conditions default to If.
 */
namespace Arvo.Platform.Animations;

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    Trigger = 3,
}
