using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>
/// One device as a back end keeps it: identity, the feature values of its last poll, haptic output.
/// A back end writes it (the simulated one straight from code); everything else reads it through
/// <see cref="XRDevice"/> handles. Changing the name, manufacturer or characteristics of a connected device
/// raises the devices system's configuration-changed notification.
/// </summary>
public sealed class XRDeviceState
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> vector2s = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector3> vector3s = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Quaternion> rotations = new(StringComparer.Ordinal);
    private readonly List<HapticImpulse> impulses = new();
    private string name;
    private string manufacturer;
    private InputDeviceCharacteristics characteristics;

    public XRDeviceState(string name, string manufacturer, InputDeviceCharacteristics characteristics)
    {
        this.name = name;
        this.manufacturer = manufacturer;
        this.characteristics = characteristics;
    }

    /// <summary>The system the device is connected to; null while disconnected.</summary>
    public XRDevices? ConnectedTo { get; internal set; }

    public bool IsConnected => ConnectedTo != null;

    public XRDevice Handle => new(this);

    public string Name
    {
        get => name;
        set => Reconfigure(ref name, value ?? "");
    }

    public string Manufacturer
    {
        get => manufacturer;
        set => Reconfigure(ref manufacturer, value ?? "");
    }

    public InputDeviceCharacteristics Characteristics
    {
        get => characteristics;
        set
        {
            if (characteristics == value)
                return;
            characteristics = value;
            ConnectedTo?.RaiseConfigChanged(this);
        }
    }

    public HapticCapabilities Haptics { get; set; }

    /// <summary>Where a back end passes impulses on to the hardware (amplitude 0..1, seconds); null to only keep them.</summary>
    public Action<float, float>? HapticOutput { get; set; }

    /// <summary>Every impulse sent to this device, oldest first.</summary>
    public IReadOnlyList<HapticImpulse> HapticImpulses => impulses;

    public void ClearHapticImpulses() => impulses.Clear();

    private void Reconfigure(ref string field, string value)
    {
        if (field == value)
            return;
        field = value;
        ConnectedTo?.RaiseConfigChanged(this);
    }

    // ---- features: the back end's write side ---------------------------------------------------

    public void Set(FeatureUsage<bool> usage, bool value) => bools[usage.Name] = value;
    public void Set(FeatureUsage<float> usage, float value) => floats[usage.Name] = value;
    public void Set(FeatureUsage<Vector2> usage, Vector2 value) => vector2s[usage.Name] = value;
    public void Set(FeatureUsage<Vector3> usage, Vector3 value) => vector3s[usage.Name] = value;
    public void Set(FeatureUsage<Quaternion> usage, Quaternion value) => rotations[usage.Name] = value;

    /// <summary>Sets the tracking-space pose the device reports.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Set(CommonUsages.DevicePosition, position);
        Set(CommonUsages.DeviceRotation, rotation);
    }

    /// <summary>Sets the tracking-space velocity (metres per second) and angular velocity (radians per second).</summary>
    public void SetVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
        Set(CommonUsages.DeviceVelocity, velocity);
        Set(CommonUsages.DeviceAngularVelocity, angularVelocity);
    }

    /// <summary>
    /// Moves the device to a new pose over <paramref name="deltaTime"/> seconds and reports the velocity and
    /// angular velocity of that move, as a tracked device would (an emulated hand that moves can throw).
    /// A zero or invalid time reports no motion.
    /// </summary>
    public void MoveTo(Vector3 position, Quaternion rotation, float deltaTime)
    {
        var velocity = Vector3.Zero;
        var angularVelocity = Vector3.Zero;
        if (deltaTime > 0f && float.IsFinite(deltaTime)
            && vector3s.TryGetValue(CommonUsages.DevicePosition.Name, out var oldPosition)
            && rotations.TryGetValue(CommonUsages.DeviceRotation.Name, out var oldRotation))
        {
            velocity = (position - oldPosition) / deltaTime;
            // The turn from the old rotation to the new one, as an axis times its angle, per second.
            var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(oldRotation));
            if (turn.W < 0f)
                turn = -turn;
            float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
            float sinHalf = MathF.Sqrt(Math.Max(0f, 1f - turn.W * turn.W));
            if (sinHalf > 1e-6f)
                angularVelocity = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / deltaTime);
        }
        SetPose(position, rotation);
        SetVelocity(velocity, angularVelocity);
    }

    /// <summary>Takes a feature away so the device no longer reports it (of whatever value type).</summary>
    public void RemoveFeature(string usageName)
    {
        bools.Remove(usageName);
        floats.Remove(usageName);
        vector2s.Remove(usageName);
        vector3s.Remove(usageName);
        rotations.Remove(usageName);
    }

    public bool HasFeature(string usageName) =>
        bools.ContainsKey(usageName) || floats.ContainsKey(usageName) || vector2s.ContainsKey(usageName)
        || vector3s.ContainsKey(usageName) || rotations.ContainsKey(usageName);

    // ---- features: the read side, raw as the back end reported them -------------------------------

    internal bool TryGet(FeatureUsage<bool> usage, out bool value) => bools.TryGetValue(usage.Name, out value);
    internal bool TryGet(FeatureUsage<float> usage, out float value) => floats.TryGetValue(usage.Name, out value);
    internal bool TryGet(FeatureUsage<Vector2> usage, out Vector2 value) => vector2s.TryGetValue(usage.Name, out value);
    internal bool TryGet(FeatureUsage<Vector3> usage, out Vector3 value) => vector3s.TryGetValue(usage.Name, out value);
    internal bool TryGet(FeatureUsage<Quaternion> usage, out Quaternion value) => rotations.TryGetValue(usage.Name, out value);

    internal bool SendHapticImpulse(uint channel, float amplitude, float duration)
    {
        if (!Haptics.SupportsImpulse || channel >= Haptics.NumChannels || !float.IsFinite(amplitude) || !float.IsFinite(duration))
            return false;
        float now = ConnectedTo?.Scene.Time.Now ?? 0f;
        var impulse = new HapticImpulse(channel, Math.Clamp(amplitude, 0f, 1f), Math.Max(0f, duration), now);
        impulses.Add(impulse);
        HapticOutput?.Invoke(impulse.Amplitude, impulse.Duration);
        return true;
    }

    public override string ToString() => name;
}
