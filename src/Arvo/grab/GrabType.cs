namespace Arvo;

/// <summary>Where the hand holds an object: at its grab point (Snap) or where it touched it (Precise).</summary>
public enum GrabType
{
    Snap = 0,
    Precise = 1,
}
