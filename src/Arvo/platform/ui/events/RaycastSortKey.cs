namespace Arvo.Platform.UI;

/// <summary>
/// What orders a raycast result, packed small so that many hits sort quickly: distance rounded to a tenth of a
/// millimetre (the graphics of one panel lie in one plane), then the higher canvas sorting order, then the
/// graphic drawn later (on top), then the earlier-found result. <see cref="At"/> is the result's place in the list.
/// </summary>
internal readonly struct RaycastSortKey(RaycastResult result, int at)
{
    private const float DistanceResolution = 1e-4f;

    // Rounding to a grid keeps the order transitive, which a tolerance comparison would not be.
    private readonly long distance = (long)MathF.Round(result.Distance / DistanceResolution);
    private readonly int sortingOrder = result.SortingOrder, depth = result.Depth, index = result.Index;

    public readonly int At = at;

    /// <summary>Negative when <paramref name="a"/> comes first, nearest first.</summary>
    public static int Compare(in RaycastSortKey a, in RaycastSortKey b)
    {
        int c = a.distance.CompareTo(b.distance);
        if (c != 0)
            return c;
        c = b.sortingOrder.CompareTo(a.sortingOrder);
        if (c != 0)
            return c;
        c = b.depth.CompareTo(a.depth);
        return c != 0 ? c : a.index.CompareTo(b.index);
    }
}
