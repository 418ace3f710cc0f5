using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

/// <summary>Reports a contact between a held object and a collider for a number of physics steps, as the physics step would.</summary>
public sealed class ContactFeeder : Component
{
    private Grabbable? item;
    private Collider? other;
    private int framesLeft;

    public void Set(Grabbable held, Collider touching, int frames)
    {
        item = held;
        other = touching;
        framesLeft = frames;
    }

    // Created after the held object, so this runs after its fixed step has emptied the contact list.
    public override void FixedUpdate()
    {
        if (item == null || other == null || framesLeft <= 0)
            return;
        framesLeft--;
        item.OnCollisionStay(new Collision { Collider = other });
    }
}
