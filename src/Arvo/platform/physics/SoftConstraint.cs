namespace Arvo.Platform.Physics;

/// <summary>
/// Maps a spring and damper onto the library's soft-constraint settings. With the physics step h (the library applies
/// softness per whole step, not per substep), spring k and damper c,
/// softness = 1 / (c + h·k) and bias = h·k / (c + h·k): the implicit (always stable) form of a damped spring.
/// </summary>
internal static class SoftConstraint
{
    public static bool TryMap(float spring, float damper, float h, out float softness, out float bias)
    {
        float k = JointDrive.Valid(spring);
        float c = JointDrive.Valid(damper);
        float denominator = c + h * k;
        if (!(denominator > 0f) || !float.IsFinite(denominator))
        {
            softness = bias = 0f;
            return false;
        }
        softness = 1f / denominator;
        bias = h * k / denominator;
        return true;
    }

    /// <summary>The library reads a force limit of +infinity as "unlimited".</summary>
    public static float ForceLimit(float maximumForce)
    {
        float f = JointDrive.Valid(maximumForce);
        return f >= float.MaxValue * 0.5f ? float.PositiveInfinity : f;
    }
}
