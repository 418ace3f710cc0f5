namespace Arvo;

/// <summary>Where a hand's velocity comes from: the controller device or the per-step position difference.</summary>
public enum VelocityTrackingType
{
    Device = 0,
    PerFrame = 1,
}
