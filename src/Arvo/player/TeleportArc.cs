using System.Numerics;

namespace Arvo;

/// <summary>
/// The ballistic path of the teleport pointer: a launch along the aiming direction, bent by gravity, traced in
/// segments of a fixed length until a segment's ray hits something or the point budget runs out.
/// </summary>
public static class TeleportArc
{
    /// <summary>
    /// The launch: the speed factor times the fixed physics step. The fixed step is game time and does not change
    /// with the time scale, so slow motion leaves the arc as it is.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 forward, float simulationVelocity, float fixedDeltaTime) =>
        forward * (simulationVelocity * fixedDeltaTime);

    /// <summary>
    /// Traces the arc into <paramref name="points"/> (at least <paramref name="segmentCount"/> long), starting at
    /// <paramref name="origin"/>. Each segment takes the time that <paramref name="segmentScale"/> metres need at
    /// the current speed, adds gravity over it and casts a ray of that length along the new velocity. On a hit the
    /// point after the drawn ones is the hit point. At most <paramref name="segmentCount"/> − 1 points are drawn.
    /// </summary>
    public static TeleportArcResult Trace<TCaster>(ref TCaster caster, Vector3 origin, Vector3 velocity, Vector3 gravity,
        float segmentScale, Vector3[] points, int segmentCount) where TCaster : struct, ITeleportArcCaster
    {
        if (segmentCount > points.Length)
            throw new ArgumentException($"The arc needs {segmentCount} points but the buffer holds {points.Length}.", nameof(points));
        if (segmentCount > 0)
            points[0] = origin;
        int drawn = 0;
        float segmentTime = 0f;
        for (int i = 0; i + 1 < segmentCount; i++)
        {
            drawn++;
            float speed = velocity.Length();
            segmentTime = speed > 0f ? segmentScale / speed : 0f;
            velocity += gravity * segmentTime;
            if (caster.Cast(points[i], velocity, segmentScale, out float distance))
            {
                float length = velocity.Length();
                var direction = length > 0f ? velocity / length : Vector3.Zero;
                points[i + 1] = points[i] + direction * distance;
                return new TeleportArcResult(drawn, true, velocity, segmentTime);
            }
            points[i + 1] = points[i] + velocity * segmentTime;
        }
        return new TeleportArcResult(drawn, false, velocity, segmentTime);
    }
}
