namespace Arvo.Platform.Physics;

/// <summary>
/// Turns "these two touch in this step" into enter, stay and exit reports: enter once when a pair first appears,
/// stay while it lasts and its bodies are awake, exit once when it ends or one collider leaves the world.
/// </summary>
internal abstract class PairTracker
{
    private readonly Dictionary<(long, long), ColliderPair> pairs = new();
    private readonly List<ColliderPair> list = new();
    private readonly Stack<ColliderPair> pool = new();
    private int stamp;

    public int Count => pairs.Count;

    public IReadOnlyList<ColliderPair> Pairs => list;

    protected void BeginStep() => stamp++;

    protected bool SeenThisStep(ColliderPair pair) => pair.SeenStamp == stamp;

    /// <summary>Marks the pair as touching in this step; the first argument becomes side A of a new pair.</summary>
    protected ColliderPair Touch(Collider a, Collider b, bool awake)
    {
        var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new ColliderPair();
            pair.A = a;
            pair.B = b;
            pair.Announced = pair.Dead = false;
            pairs.Add(key, pair);
            list.Add(pair);
        }
        pair.SeenStamp = stamp;
        pair.Awake = awake;
        return pair;
    }

    protected bool TryGet(Collider a, Collider b, out ColliderPair pair) =>
        pairs.TryGetValue(a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id), out pair!);

    /// <summary>Raises the reports of this step; a pair not touched this step ends.</summary>
    protected void FinishStep()
    {
        for (int i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            if (pair.Dead)
                continue;
            if (pair.SeenStamp != stamp)
            {
                End(pair);
                continue;
            }
            if (!pair.Announced)
            {
                pair.Announced = true;
                Raise(pair, PairPhase.Enter);
            }
            else if (pair.Awake)
                Raise(pair, PairPhase.Stay);
        }
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Dead)
                pool.Push(list[i]);
            else
                list[kept++] = list[i];
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Ends every pair of a collider that leaves the world, raising the exits it owes now.</summary>
    public void Forget(Collider collider)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            if (!pair.Dead && (pair.A == collider || pair.B == collider))
                End(pair);
        }
    }

    private void End(ColliderPair pair)
    {
        pair.Dead = true;
        pairs.Remove(pair.A.Id < pair.B.Id ? (pair.A.Id, pair.B.Id) : (pair.B.Id, pair.A.Id));
        if (pair.Announced)
            Raise(pair, PairPhase.Exit);
    }

    protected abstract void Raise(ColliderPair pair, PairPhase phase);
}
