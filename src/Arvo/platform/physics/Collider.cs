namespace Arvo.Platform.Physics;

/// <summary>A shape on a scene object that takes part in contacts, triggers and queries.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
