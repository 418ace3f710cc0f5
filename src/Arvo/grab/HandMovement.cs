namespace Arvo;

/// <summary>How a hand model moves onto or off a grab point.</summary>
public enum HandMovement
{
    Instant = 0,
    Lerp = 1,
    None = 2,
}
