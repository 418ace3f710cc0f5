using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>
/// A handle to an XR device. The default handle, and one whose device has disconnected, is not valid: it reads
/// every feature as missing (false, 0, zero, identity) and sends no haptics. A disconnected device's handle
/// still tells its name, manufacturer and characteristics, so disconnect listeners know what went.
/// </summary>
public readonly struct XRDevice : IEquatable<XRDevice>
{
    private readonly XRDeviceState? state;

    public XRDevice(XRDeviceState state) => this.state = state;

    public bool IsValid => state is { IsConnected: true };

    public string Name => state?.Name ?? "";

    public string Manufacturer => state?.Manufacturer ?? "";

    public InputDeviceCharacteristics Characteristics => state?.Characteristics ?? InputDeviceCharacteristics.None;

    /// <summary>The device behind the handle (null for the default handle), connected or not.</summary>
    public XRDeviceState? State => state;

    public bool TryGetFeatureValue(FeatureUsage<bool> usage, out bool value)
    {
        value = false;
        return IsValid && state!.TryGet(usage, out value);
    }

    public bool TryGetFeatureValue(FeatureUsage<float> usage, out float value)
    {
        value = 0f;
        return IsValid && state!.TryGet(usage, out value);
    }

    public bool TryGetFeatureValue(FeatureUsage<Vector2> usage, out Vector2 value)
    {
        value = Vector2.Zero;
        return IsValid && state!.TryGet(usage, out value);
    }

    public bool TryGetFeatureValue(FeatureUsage<Vector3> usage, out Vector3 value)
    {
        value = Vector3.Zero;
        return IsValid && state!.TryGet(usage, out value);
    }

    public bool TryGetFeatureValue(FeatureUsage<Quaternion> usage, out Quaternion value)
    {
        value = Quaternion.Identity;
        if (IsValid && state!.TryGet(usage, out var read))
        {
            value = read;
            return true;
        }
        return false;
    }

    public bool TryGetHapticCapabilities(out HapticCapabilities capabilities)
    {
        capabilities = IsValid ? state!.Haptics : default;
        return IsValid;
    }

    /// <summary>Plays an impulse of <paramref name="amplitude"/> (0..1) for <paramref name="duration"/> seconds.</summary>
    public bool SendHapticImpulse(uint channel, float amplitude, float duration) =>
        IsValid && state!.SendHapticImpulse(channel, amplitude, duration);

    public bool Equals(XRDevice other) => ReferenceEquals(state, other.state);

    public override bool Equals(object? obj) => obj is XRDevice other && Equals(other);

    public override int GetHashCode() => state?.GetHashCode() ?? 0;

    public static bool operator ==(XRDevice a, XRDevice b) => a.Equals(b);

    public static bool operator !=(XRDevice a, XRDevice b) => !a.Equals(b);

    public override string ToString() => state == null ? "(no device)" : state.Name;
}
