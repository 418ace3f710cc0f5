namespace Arvo.Platform;

/// <summary>A 32-bit set of layers, used by every raycast and overlap query.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask All => new(~0);
    public static LayerMask None => new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(int layer) => new(1 << layer);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
