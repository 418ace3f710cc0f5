namespace Arvo;

/// <summary>What happens when the first of two holding hands lets go.</summary>
public enum TwoHandedDropMechanic
{
    Drop = 0,
    Transfer = 1,
    None = 2,
}
