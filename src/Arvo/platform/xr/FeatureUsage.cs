namespace Arvo.Platform.XR;

/// <summary>A device feature by usage name, typed by the value it reads (bool, float, 2D or 3D vector, rotation).</summary>
public readonly record struct FeatureUsage<T>(string Name) where T : struct;
