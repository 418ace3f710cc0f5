namespace Arvo;

/// <summary>One row of a bow's haptic table: from this draw percentage on, a tick of this strength.</summary>
public sealed record DrawDefinition
{
    public float DrawPercentage { get; init; }
    public float HapticAmplitude { get; init; }
    public float HapticFrequency { get; init; }
}
