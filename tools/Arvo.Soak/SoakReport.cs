namespace Arvo.Soak;

/// <summary>What a soak of one scene saw.</summary>
public sealed class SoakReport
{
    public string Scene = "";
    public int Frames;
    public int Seed;

    /// <summary>Exceptions that escaped a frame, plus exceptions the scene caught and logged.</summary>
    public int Exceptions;
    public string? FirstException;

    /// <summary>Frames on which some object had a non-finite position, rotation or scale.</summary>
    public int NonFiniteFrames;

    /// <summary>Distinct objects (rig or bodies) that were ever outside the scene's bounds.</summary>
    public int ObjectsOutside;
    public List<string> OutsideNames = new();

    /// <summary>Frames on which a held object's grab point was farther than the limit from its hand, and the largest distance seen.</summary>
    public int HeldBeyondLimitFrames;
    public int HeldFrames;
    public int Grabs;
    public float MaxHeldDistance;

    /// <summary>Live heap after the warm-up and at the end (after a full collection), in bytes.</summary>
    public long HeapAfterWarmUp;
    public long HeapAtEnd;
    public long HeapGrowth => HeapAtEnd - HeapAfterWarmUp;

    /// <summary>Bytes allocated on the frame thread per frame, averaged over the frames after the warm-up.</summary>
    public double BytesPerFrame;

    public double MillisecondsPerFrame;

    public int Warnings;

    public override string ToString() =>
        $"{Scene}: {Frames} frames (seed {Seed}), {Exceptions} exceptions, {NonFiniteFrames} non-finite frames, " +
        $"{ObjectsOutside} objects outside{(OutsideNames.Count > 0 ? $" ({string.Join(", ", OutsideNames.Take(5))})" : "")}, " +
        $"{Grabs} grabs, {HeldBeyondLimitFrames}/{HeldFrames} held frames beyond 2 cm (max {MaxHeldDistance * 100f:0.0} cm), " +
        $"heap growth {HeapGrowth / 1024.0:0.0} KB, {BytesPerFrame:0.0} B/frame, {MillisecondsPerFrame:0.000} ms/frame, {Warnings} warnings" +
        (FirstException != null ? $"\n  first exception: {FirstException}" : "");
}
