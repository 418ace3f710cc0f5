namespace Arvo.Platform.Animations;

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If = 0,
    IfNot = 1,
    Greater = 2,
    Less = 3,
    Equals = 4,
    NotEqual = 5,
}
