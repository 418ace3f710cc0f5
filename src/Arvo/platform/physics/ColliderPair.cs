namespace Arvo.Platform.Physics;

/// <summary>Two colliders that touch or overlap, and where their enter/stay/exit reports stand.</summary>
internal sealed class ColliderPair
{
    public PairTracker Owner = null!;
    public Collider A = null!, B = null!;
    public int SeenStamp;

    /// <summary>Counts the pair object's lives (it is reused from a pool), so a reference kept elsewhere can tell it still means the same two.</summary>
    public int Life;
    public bool Announced, Awake, Dead;

    /// <summary>Set aside while both bodies sleep: kept, but not checked each step.</summary>
    public bool Asleep;

    /// <summary>Its body woke or changed since it was last reported: it ends unless reported again.</summary>
    public bool Stale;

    /// <summary>On the tracker's list of pairs checked each step.</summary>
    public bool Listed;

    /// <summary>Where the pair sits in <see cref="Collider.Pairs"/> of A and of B.</summary>
    public int IndexInA, IndexInB;

    // Contact reports only: the step they were last filled in, whether they ever were, and one reused report per side.
    public int FilledStamp = -1;
    public bool EverFilled;
    public readonly Collision ForA = new(), ForB = new();
}
