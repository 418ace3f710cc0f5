using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Keeps the holding hand and its model with a <see cref="Grabbable"/>: the hand turned so the grab point's
/// rotation is undone, and the hand model parented to the object once it sits in the hand.
/// </summary>
internal sealed class HandModelUpkeep(Grabbable g)
{
    /// <summary>Share of the remaining turn the hand closes per second when turning smoothly (1/s).</summary>
    private const float HandTurnRate = 20f;

    /// <summary>A movable object has arrived in the hand within 1 mm; the model is parented then.</summary>
    private const float MovableArrivedDistance = 0.001f;

    /// <summary>An object that cannot be moved never quite arrives; within 10 cm the model is parented anyway.</summary>
    private const float FixedArrivedDistance = 0.1f;

    /// <summary>Rotates the primary hand so the grab point's rotation is undone; with lerp, smoothly.</summary>
    public void RotateGrabber(bool lerp)
    {
        var primary = g.GetPrimaryGrabber();
        if (primary == null)
            return;
        var target = Quaternion.Inverse(MathX.FromEuler(g.GrabRotationOffset));
        primary.Transform.LocalRotation = lerp
            ? MathX.Slerp(primary.Transform.LocalRotation, target, g.Scene.Time.DeltaTime * HandTurnRate)
            : target;
    }

    public void CheckParentHands(Grabber grabber)
    {
        var model = grabber.HandsGraphics;
        if (!g.ParentHandModel || !model.IsAlive())
            return;
        if (!g.didParentHands)
        {
            if (g.GrabMechanic == GrabType.Precise)
                g.parentHandGraphics(grabber);
            else
            {
                float distance = Vector3.Distance(g.Transform.Position, g.grabTransform.Position);
                if (distance < (g.CanBeMoved ? MovableArrivedDistance : FixedArrivedDistance))
                {
                    g.parentHandGraphics(grabber);
                    model.SetLocalPositionAndRotation(grabber.handsGraphicsGrabberOffset, Quaternion.Identity);
                }
            }
        }
        else if (g.GrabMechanic == GrabType.Snap)
            model.SetLocalPositionAndRotation(grabber.handsGraphicsGrabberOffset, Quaternion.Identity);
    }

    public void ParentHandGraphics(Grabber grabber)
    {
        var model = grabber.HandsGraphics;
        if (!model.IsAlive())
            return;
        model.SetParent(g.primaryGrabOffset.IsAlive() ? g.primaryGrabOffset : g.Transform);
        g.didParentHands = true;
    }
}
