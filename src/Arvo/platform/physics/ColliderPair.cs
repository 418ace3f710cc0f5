namespace Arvo.Platform.Physics;

/// <summary>Two colliders that touch or overlap, and where their enter/stay/exit reports stand.</summary>
internal sealed class ColliderPair
{
    public Collider A = null!, B = null!;
    public int SeenStamp;
    public bool Announced, Awake, Dead;

    // Contact reports only: one reused report per side.
    public readonly Collision ForA = new(), ForB = new();
}
