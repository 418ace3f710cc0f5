namespace Arvo.Platform.Physics;

/// <summary>What a contact hook receives about the other side of a contact.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
}
