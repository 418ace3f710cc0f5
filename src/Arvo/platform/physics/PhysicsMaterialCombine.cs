namespace Arvo.Platform.Physics;

/// <summary>
/// How two touching colliders' values make the contact's. Where the two sides ask for different ways, the first in
/// this order wins: <see cref="Minimum"/>, <see cref="Multiply"/>, <see cref="Average"/>, <see cref="Maximum"/>.
/// </summary>
public enum PhysicsMaterialCombine
{
    Minimum = 0,
    Multiply = 1,
    Average = 2,
    Maximum = 3,
}
