using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Pins a held <see cref="Grabbable"/> to its hand while the rig moves, turns or teleports, and puts it back on
/// its recorded place in the hand afterwards, so the move carries it along instead of leaving it behind.
/// </summary>
internal sealed class RigMoveLock(Grabbable g)
{
    /// <summary>After a locked ride as the hand's child, an object more than 1 mm off its recorded place is put back.</summary>
    private const float RideTolerance = 0.001f;

    /// <summary>After a position-only lock, an object more than 0.5 mm off its recorded place is put back.</summary>
    private const float PositionTolerance = 0.0005f;

    /// <summary>
    /// Pins the object to its hand before the rig moves: with both flags it rides along as the hand's child;
    /// otherwise its hand-local position (or its rotation relative to the hand) is recorded to restore after.
    /// </summary>
    public void Lock(bool lockPosition, bool lockRotation, bool overridePriorLock)
    {
        var hand = g._priorPrimaryGrabber;
        if (!g.BeingHeld || hand == null || (g.grabbableIsLocked && !overridePriorLock))
            return;
        g.lockPos = lockPosition;
        g.lockRot = lockRotation;
        var handTransform = hand.Transform;
        var transform = g.Transform;
        if (lockPosition && lockRotation)
        {
            g._priorLocalOffsetPosition = handTransform.InverseTransformPoint(transform.Position);
            g._priorParent = transform.Parent;
            transform.SetParent(handTransform);
        }
        else if (lockPosition)
            g._priorLocalOffsetPosition = handTransform.InverseTransformPoint(transform.Position);
        else if (lockRotation)
            g._priorLocalOffsetRotation = MathX.FromToRotation(transform.Forward, handTransform.Forward);
        g.grabbableIsLocked = true;
    }

    public void Unlock()
    {
        var hand = g._priorPrimaryGrabber;
        if (!g.BeingHeld || !g.grabbableIsLocked || hand == null)
            return;
        var handTransform = hand.Transform;
        var transform = g.Transform;
        var recorded = handTransform.TransformPoint(g._priorLocalOffsetPosition);
        if (g.lockPos && g.lockRot)
        {
            if (Vector3.Distance(transform.Position, recorded) > RideTolerance)
                PlaceAt(recorded);
            transform.SetParent(g._priorParent);
        }
        else if (g.lockPos)
        {
            if (Vector3.Distance(transform.Position, recorded) > PositionTolerance)
                PlaceAt(recorded);
        }
        else if (g.lockRot)
            transform.Rotation = MathX.Combine(handTransform.Rotation, g._priorLocalOffsetRotation);
        g.grabbableIsLocked = false;
    }

    private void PlaceAt(Vector3 position)
    {
        g.Transform.Position = position;
        if (g.rigid != null)
            g.rigid.Position = position;
    }
}
