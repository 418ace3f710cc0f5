namespace Arvo.Platform.Physics;

/// <summary>
/// Turns "these two touch in this step" into enter, stay and exit reports: enter once when a pair first appears,
/// stay while it lasts and its bodies are awake, exit once when it ends or one collider leaves the world.
/// Each collider lists its own pairs, so finding a pair scans the shorter of two short lists instead of a
/// dictionary. A pair whose bodies both sleep is set aside and costs nothing per step until one of them wakes.
/// </summary>
internal abstract class PairTracker
{
    private readonly List<ColliderPair> awake = new();
    private readonly Stack<ColliderPair> pool = new();
    private int stamp, count;

    /// <summary>Pairs that touch, awake or asleep.</summary>
    public int Count => count;

    protected void BeginStep() => stamp++;

    /// <summary>Numbers the steps, so a pair can tell what was done to it in this one.</summary>
    protected int Stamp => stamp;

    protected bool SeenThisStep(ColliderPair pair) => pair.SeenStamp == stamp;

    /// <summary>Marks the pair as touching in this step; the first argument becomes side A of a new pair.</summary>
    protected ColliderPair Touch(Collider a, Collider b, bool awakeBodies)
    {
        if (TryGet(a, b, out var pair))
        {
            Touch(pair, awakeBodies);
            return pair;
        }
        pair = pool.Count > 0 ? pool.Pop() : new ColliderPair();
        pair.Life++;
        pair.Owner = this;
        pair.A = a;
        pair.B = b;
        pair.Announced = pair.Dead = pair.Asleep = pair.EverFilled = false;
        pair.FilledStamp = -1;
        pair.IndexInA = a.Pairs.Count;
        a.Pairs.Add(pair);
        pair.IndexInB = b.Pairs.Count;
        b.Pairs.Add(pair);
        pair.Listed = false;
        List(pair);
        count++;
        Touch(pair, awakeBodies);
        return pair;
    }

    /// <summary>Marks a pair that already exists as touching in this step.</summary>
    protected void Touch(ColliderPair pair, bool awakeBodies)
    {
        if (pair.Asleep)
            List(pair);
        pair.SeenStamp = stamp;
        pair.Stale = false;
        pair.Awake = awakeBodies;
    }

    protected bool TryGet(Collider a, Collider b, out ColliderPair pair)
    {
        var (own, other) = a.Pairs.Count <= b.Pairs.Count ? (a, b) : (b, a);
        var list = own.Pairs;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Owner == this && (p.A == other || p.B == other))
            {
                pair = p;
                return true;
            }
        }
        pair = null!;
        return false;
    }

    /// <summary>Whether a pair not reported in this step still touches with both its bodies asleep.</summary>
    protected virtual bool Sleeps(ColliderPair pair) => false;

    /// <summary>Raises the reports of this step; a pair not touched this step ends, unless it sleeps.</summary>
    protected void FinishStep()
    {
        for (int i = 0; i < awake.Count; i++)
        {
            var pair = awake[i];
            if (pair.Dead || pair.Asleep)
                continue;
            if (pair.SeenStamp != stamp)
            {
                if (pair.Announced && !pair.Stale && Sleeps(pair))
                    pair.Asleep = true;
                else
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
        for (int i = 0; i < awake.Count; i++)
        {
            var pair = awake[i];
            if (pair.Dead)
                Recycle(pair);
            else if (!pair.Asleep)
                awake[kept++] = pair;
            else
                pair.Listed = false;
        }
        awake.RemoveRange(kept, awake.Count - kept);
    }

    /// <summary>
    /// Puts the pairs of a collider whose body woke or changed back among those checked each step; each must be
    /// reported again to last, as the library's contact may have gone with the change.
    /// </summary>
    public void Wake(Collider collider)
    {
        var list = collider.Pairs;
        for (int i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            if (pair.Owner != this)
                continue;
            pair.Stale = true;
            if (pair.Asleep)
                List(pair);
        }
    }

    /// <summary>Ends every pair of a collider that leaves the world, raising the exits it owes now.</summary>
    public void Forget(Collider collider)
    {
        var list = collider.Pairs;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
                continue; // an exit hook took pairs away
            var pair = list[i];
            if (pair.Owner != this || pair.Dead)
                continue;
            End(pair);
            if (!pair.Listed)
                Recycle(pair); // not on the awake list, so the step will not recycle it
        }
    }

    private void End(ColliderPair pair)
    {
        pair.Dead = true;
        pair.Asleep = false;
        count--;
        Unlist(pair.A, pair.IndexInA);
        Unlist(pair.B, pair.IndexInB);
        if (pair.Announced)
            Raise(pair, PairPhase.Exit);
    }

    /// <summary>Takes a pair off a collider's list in constant time, moving the last one into its place.</summary>
    private static void Unlist(Collider collider, int index)
    {
        var list = collider.Pairs;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            if (moved.A == collider)
                moved.IndexInA = index;
            else
                moved.IndexInB = index;
        }
        list.RemoveAt(last);
    }

    /// <summary>Makes the pair one of those checked each step.</summary>
    private void List(ColliderPair pair)
    {
        pair.Asleep = false;
        if (pair.Listed)
            return;
        pair.Listed = true;
        awake.Add(pair);
    }

    private void Recycle(ColliderPair pair)
    {
        pair.A = pair.B = null!;
        pool.Push(pair);
    }

    protected abstract void Raise(ColliderPair pair, PairPhase phase);
}
