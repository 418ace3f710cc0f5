namespace Arvo.Platform.UI;

/// <summary>
/// Orders raycast results nearest first. Distances within a tenth of a millimetre count as equal (the
/// graphics of one panel lie in one plane); among those the higher canvas sorting order, then the graphic
/// drawn later (on top), then the earlier-found result comes first.
/// </summary>
public sealed class RaycastResultComparer : IComparer<RaycastResult>
{
    public static readonly RaycastResultComparer Instance = new();

    public int Compare(RaycastResult a, RaycastResult b) => RaycastSortKey.Compare(new RaycastSortKey(a, 0), new RaycastSortKey(b, 0));
}
