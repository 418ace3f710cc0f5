namespace Arvo.Platform.UI;

/// <summary>
/// Orders raycast results nearest first. Distances within a tenth of a millimetre count as equal (the
/// graphics of one panel lie in one plane); among those the higher canvas sorting order, then the graphic
/// drawn later (on top), then the earlier-found result comes first.
/// </summary>
public sealed class RaycastResultComparer : IComparer<RaycastResult>
{
    public static readonly RaycastResultComparer Instance = new();

    private const float DistanceResolution = 1e-4f;

    public int Compare(RaycastResult a, RaycastResult b)
    {
        int c = Quantise(a.Distance).CompareTo(Quantise(b.Distance));
        if (c != 0)
            return c;
        c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0)
            return c;
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    // Rounding to a grid keeps the order transitive, which a tolerance comparison would not be.
    private static long Quantise(float distance) => (long)MathF.Round(distance / DistanceResolution);
}
