using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>Which of a <see cref="Grabbable"/>'s grab points a hand takes it by.</summary>
internal static class GrabPointChoice
{
    /// <summary>Farther than any reach: the starting "best distance", so every point is a candidate.</summary>
    public const float NoLimitDistance = 9999f;

    /// <summary>A point that allows every angle (360) competes on distance alone.</summary>
    private const float AnyAngle = 360f;

    /// <summary>
    /// The nearest point valid for the hand whose rotation is within its allowed angle of the hand's; a later
    /// point at an equal distance wins. Null without grab points.
    /// </summary>
    public static Transform? Closest(List<Transform>? points, Grabber grabber)
    {
        if (points == null || points.Count == 0)
            return null;
        float bestDistance = NoLimitDistance;
        float bestAngle = AnyAngle;
        Transform? result = null;
        var handPosition = grabber.Transform.Position;
        var handRotation = grabber.Transform.Rotation;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (!point.IsAlive())
                continue;
            float distance = Vector3.Distance(point.Position, handPosition);
            if (distance > bestDistance)
                continue;
            var grabPoint = point.GetComponent<GrabPoint>();
            if (grabPoint == null)
            {
                result = point;
                bestDistance = distance;
                continue;
            }
            if (!grabPoint.IsValidFor(grabber.HandSide))
                continue;
            float pointAngle = MathX.Angle(handRotation, point.Rotation);
            if (pointAngle <= grabPoint.MaxDegreeDifferenceAllowed && (pointAngle <= bestAngle || grabPoint.MaxDegreeDifferenceAllowed == AnyAngle))
            {
                result = point;
                bestDistance = distance;
                bestAngle = pointAngle;
            }
        }
        return result;
    }
}
