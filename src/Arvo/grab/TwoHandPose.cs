using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Where the hands holding a <see cref="Grabbable"/> want it: the first hand's target, blended with the second
/// hand's (or the held fore-grip's) by the two-handed position and rotation settings, or turned to look from
/// the first hand toward the second.
/// </summary>
internal sealed class TwoHandPose(Grabbable g)
{
    /// <summary>Turns from a look rotation along the hands to the object's own frame: vertical held items (a rifle upright).</summary>
    private static readonly Quaternion VerticalX = MathX.FromEuler(90f, 0f, 0f);
    private static readonly Quaternion VerticalZ = MathX.FromEuler(0f, 0f, 180f);
    private static readonly Quaternion VerticalY = MathX.FromEuler(0f, -90f, 0f);

    /// <summary>The same for horizontal held items (a rifle level).</summary>
    private static readonly Quaternion HorizontalY = MathX.FromEuler(0f, 180f, 0f);
    private static readonly Quaternion HorizontalZ = MathX.FromEuler(0f, 0f, 180f);

    public Vector3 Position()
    {
        var primary = g.GetPrimaryGrabber();
        var p1 = g.GetGrabberVector3(primary, false);
        if (g.SecondaryGrabBehavior != OtherGrabBehavior.DualGrab || g.TwoHandedPosition != TwoHandedPositionType.Lerp)
            return p1;
        Vector3 p2;
        var secondary = g.SecondaryGrabbable;
        if (secondary.IsAlive() && secondary.BeingHeld)
            p2 = secondary.GetGrabberVector3(secondary.GetPrimaryGrabber(), false);
        else if (g.heldByGrabbers != null && g.heldByGrabbers.Count > 1)
            p2 = g.GetGrabberVector3(g.heldByGrabbers[1], true);
        else
            return p1;
        return MathX.Lerp(p1, p2, g.TwoHandedPostionLerpAmount);
    }

    public Quaternion Rotation()
    {
        var primary = g.GetPrimaryGrabber();
        var r1 = g.GetGrabberQuaternion(primary, false);
        bool dual = g.SecondaryGrabBehavior == OtherGrabBehavior.DualGrab;
        var secondary = g.SecondaryGrabbable;
        bool secondaryHeld = secondary.IsAlive() && secondary.BeingHeld;
        var mode = g.TwoHandedRotation;

        if ((dual && mode == TwoHandedRotationType.Lerp) || mode == TwoHandedRotationType.Slerp)
        {
            Quaternion r2;
            if (secondaryHeld)
                r2 = secondary!.GetGrabberQuaternion(secondary.GetPrimaryGrabber(), false);
            else if (g.heldByGrabbers != null && g.heldByGrabbers.Count > 1)
                r2 = g.GetGrabberQuaternion(g.heldByGrabbers[1], true);
            else
                return r1;
            return mode == TwoHandedRotationType.Slerp
                ? MathX.Slerp(r1, r2, g.TwoHandedRotationLerpAmount)
                : Quaternion.Normalize(Quaternion.Lerp(r1, r2, MathX.Clamp01(g.TwoHandedRotationLerpAmount)));
        }

        if (dual && mode == TwoHandedRotationType.LookAtSecondary && secondaryHeld && primary != null)
        {
            var d = secondary!.GetGrabberVector3(secondary.GetPrimaryGrabber(), false) - g.GetGrabberVector3(primary, false);
            if (g.TwoHandedLookVector == TwoHandedLookDirection.Vertical)
            {
                var look = MathX.LookRotation(d, -primary.Transform.Right);
                look = MathX.Combine(look, VerticalX);
                look = MathX.Combine(look, VerticalZ);
                return MathX.Combine(look, VerticalY);
            }
            var horizontal = MathX.LookRotation(d, -primary.Transform.Up);
            horizontal = MathX.Combine(horizontal, HorizontalY);
            return MathX.Combine(horizontal, HorizontalZ);
        }
        return r1;
    }
}
