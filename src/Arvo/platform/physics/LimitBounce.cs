using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// The bounce of one joint axis off the ends of its range. A joint coordinate about to pass an end within this step,
/// faster than a minimum rate and coming from inside the range, has its rate reversed and scaled by the bounciness
/// before the solver runs, so the limit sees it leaving and holds nothing. Slower ones come to rest on the end, as one
/// that a drive presses against it does (the solver stops it each step, so it starts each step at rest).
/// </summary>
internal static class LimitBounce
{
    /// <summary>The change of rate to apply this step (0 for none); the coordinate runs from min to max.</summary>
    public static float RateChange(float position, float rate, float dt, float min, float max, float bounciness, float minRate)
    {
        if (!(bounciness > 0f))
            return 0f;
        float next = position + rate * dt;
        bool hit = (rate > minRate && next >= max) || (rate < -minRate && next <= min);
        return hit ? -(1f + MathF.Min(bounciness, 1f)) * rate : 0f;
    }

    /// <summary>
    /// Changes the rate of the second body relative to the first along <paramref name="direction"/> by
    /// <paramref name="change"/>, shared by their inverse masses (linear velocity, or angular when asked).
    /// </summary>
    public static void Share(JBody body1, JBody? body2, Vector3 direction, float change, bool angular)
    {
        float w1 = Weight(body1), w2 = Weight(body2);
        if (change == 0f || w1 + w2 <= 0f)
            return;
        var step1 = (direction * (-change * w1 / (w1 + w2))).ToJ();
        var step2 = (direction * (change * w2 / (w1 + w2))).ToJ();
        if (w1 > 0f)
        {
            if (angular)
                body1.AngularVelocity += step1;
            else
                body1.Velocity += step1;
        }
        if (w2 > 0f)
        {
            if (angular)
                body2!.AngularVelocity += step2;
            else
                body2!.Velocity += step2;
        }
    }

    private static float Weight(JBody? body) => body is { MotionType: MotionType.Dynamic } && body.Mass > 0f ? 1f / body.Mass : 0f;
}
