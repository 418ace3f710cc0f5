namespace Arvo.Platform.Animations;

/// <summary>How a curve runs between two keys.</summary>
public enum CurveInterpolation
{
    Linear = 0,
    Step = 1,
}
