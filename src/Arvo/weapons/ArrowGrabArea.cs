using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>A trigger volume around a bow's string (a direct child of the <see cref="Bow"/>): tells the bow which hand is at the string.</summary>
public class ArrowGrabArea : Component
{
    private Bow? theBow;

    public override void Start() => theBow = Transform.Parent?.SceneObject.GetComponent<Bow>();

    public override void OnTriggerEnter(Collider other)
    {
        if (theBow == null || !other.SceneObject.TryGetComponent<Grabber>(out var hand))
            return;
        theBow.ClosestGrabber = hand;
        if (!hand.HoldingItem)
            theBow.CanGrabArrow = true;
        else if (hand.HeldGrabbable!.TryGetComponent<Arrow>(out var arrow) && theBow.GrabbedArrow == null)
            theBow.GrabArrow(arrow);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (theBow == null || !other.SceneObject.TryGetComponent<Grabber>(out var hand) || theBow.ClosestGrabber != hand)
            return;
        theBow.CanGrabArrow = false;
        theBow.ClosestGrabber = null;
    }
}
