namespace Arvo.Platform.XR;

/// <summary>One impulse a device was asked to play, with the game time it was sent.</summary>
public readonly record struct HapticImpulse(uint Channel, float Amplitude, float Duration, float SentAt);
