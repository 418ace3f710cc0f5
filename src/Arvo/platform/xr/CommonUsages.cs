/*
 * Defines shared keys for device features, each pairing a usage name with the type of value it
 * reads. FeatureUsage is a record struct, so a key built elsewhere with the same type and name
 * equals the one here, while changing a string makes a different key.
 */
using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>The feature usages every back end reports under these names.</summary>
public static class CommonUsages
{
    /// <summary>
    /// Grip reads a float and GripButton a bool, so a variable typed for one cannot hold the other.
    /// </summary>
    public static readonly FeatureUsage<float> Grip = new("grip");
    public static readonly FeatureUsage<float> Trigger = new("trigger");
    public static readonly FeatureUsage<bool> GripButton = new("gripButton");
    public static readonly FeatureUsage<bool> TriggerButton = new("triggerButton");
    public static readonly FeatureUsage<Vector2> Primary2DAxis = new("primary2DAxis");
    public static readonly FeatureUsage<Vector2> Secondary2DAxis = new("secondary2DAxis");
    public static readonly FeatureUsage<bool> Primary2DAxisClick = new("primary2DAxisClick");
    public static readonly FeatureUsage<bool> Secondary2DAxisClick = new("secondary2DAxisClick");
    public static readonly FeatureUsage<bool> Primary2DAxisTouch = new("primary2DAxisTouch");
    public static readonly FeatureUsage<bool> Secondary2DAxisTouch = new("secondary2DAxisTouch");
    public static readonly FeatureUsage<bool> PrimaryButton = new("primaryButton");
    public static readonly FeatureUsage<bool> SecondaryButton = new("secondaryButton");
    public static readonly FeatureUsage<bool> PrimaryTouch = new("primaryTouch");
    public static readonly FeatureUsage<bool> SecondaryTouch = new("secondaryTouch");
    public static readonly FeatureUsage<bool> MenuButton = new("menuButton");
    /// <summary>
    /// Float, unlike the bool touch usages above, so a reader compares it with a number instead of
    /// testing it directly.
    /// </summary>
    public static readonly FeatureUsage<float> IndexTouch = new("indexTouch");
    public static readonly FeatureUsage<float> ThumbTouch = new("thumbTouch");
    public static readonly FeatureUsage<bool> UserPresence = new("userPresence");
    /// <summary>
    /// Position and both velocities share Vector3, so only the name separates them and the compiler
    /// cannot catch a mix-up.
    /// </summary>
    public static readonly FeatureUsage<Vector3> DevicePosition = new("devicePosition");
    public static readonly FeatureUsage<Quaternion> DeviceRotation = new("deviceRotation");
    public static readonly FeatureUsage<Vector3> DeviceVelocity = new("deviceVelocity");
    public static readonly FeatureUsage<Vector3> DeviceAngularVelocity = new("deviceAngularVelocity");
}
