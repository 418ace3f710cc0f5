using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// With two hands on a <see cref="Grabbable"/> that looks at its second hand, the first hand turns toward a
/// temporary look-at object placed on the second hand's line, keeping its own roll.
/// </summary>
internal sealed class SecondHandLook(Grabbable g)
{
    public const string LookAtTransformName = "LookAtTransformTemp";

    /// <summary>Each frame while held: make or remove the look-at object as the hands come and go, and turn the first hand.</summary>
    public void Check()
    {
        var primary = g.GetPrimaryGrabber();
        if (g.BeingHeldWithTwoHands && !g.SecondaryLookAtTransform.IsAlive())
            Create(primary);
        if (!g.BeingHeldWithTwoHands || (g.SecondaryGrabbable.IsAlive() && !g.SecondaryGrabbable.BeingHeld))
            Remove();
        if (primary == null)
            return;
        var lookAt = g.SecondaryLookAtTransform;
        if (!lookAt.IsAlive())
        {
            g.HandModel.RotateGrabber(true);
            return;
        }
        var hand = primary.Transform;
        float localZ = hand.LocalEulerAngles.Z;
        var look = MathX.LookRotation(lookAt.Position - hand.Position, Vector3.UnitY);
        hand.Rotation = MathX.Slerp(hand.Rotation, look, g.Scene.Time.DeltaTime * g.SecondHandLookSpeed);
        var euler = hand.LocalEulerAngles;
        hand.LocalEulerAngles = new Vector3(euler.X, euler.Y, localZ);
    }

    /// <summary>Destroys the look-at object this made (one set in the scene data stays).</summary>
    public void Remove()
    {
        var lookAt = g.SecondaryLookAtTransform;
        if (lookAt.IsAlive() && lookAt.Name == LookAtTransformName)
            g.Scene.Destroy(lookAt.SceneObject);
        if (lookAt?.Name == LookAtTransformName || !lookAt.IsAlive())
            g.SecondaryLookAtTransform = null;
    }

    private void Create(Grabber? primary)
    {
        var secondHand = SecondHand();
        if (secondHand == null)
            return;
        var lookAt = g.Scene.CreateObject(LookAtTransformName).Transform;
        var secondary = g.SecondaryGrabbable;
        bool atHand = !secondary.IsAlive() || secondary.GrabMechanic == GrabType.Precise;
        lookAt.Position = atHand ? secondHand.Transform.Position : secondary!.Transform.Position;
        if (primary != null)
        {
            lookAt.SetParent(primary.Transform);
            lookAt.LocalRotation = Quaternion.Identity;
            lookAt.LocalPosition = new Vector3(0f, 0f, lookAt.LocalPosition.Z);
            lookAt.SetParent(secondHand.Transform);
        }
        g.SecondaryLookAtTransform = lookAt;
    }

    /// <summary>The hand holding the fore-grip, else the second listed hand.</summary>
    private Grabber? SecondHand()
    {
        if (g.SecondaryGrabbable.IsAlive() && g.SecondaryGrabbable.BeingHeld)
            return g.SecondaryGrabbable.GetPrimaryGrabber();
        return g.heldByGrabbers != null && g.heldByGrabbers.Count > 1 ? g.heldByGrabbers[1] : null;
    }
}
