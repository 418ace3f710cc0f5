using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Measures a hand's velocity and angular velocity each physics step and keeps the last few samples, whose
/// mean is what a throw uses.
/// </summary>
public class VelocityTracker : Component
{
    public VelocityTrackingType trackingType = VelocityTrackingType.Device;
    public ControllerHand controllerHand = ControllerHand.None;
    public float AverageVelocityCount = 3f;
    protected Vector3 _velocity;
    protected Vector3 _angularVelocity;
    protected Vector3 _lastPosition;
    protected Quaternion _lastRotation = Quaternion.Identity;
    protected List<Vector3> previousVelocities = new();
    protected List<Vector3> previousAngularVelocities = new();
    protected float angle;
    protected Vector3 axis;
    protected SceneObject? playSpace;
    private InputBridge? input;

    public override void Start()
    {
        playSpace = Scene.FindByName("TrackingSpace");
        input = InputBridge.Instance;
        // Placed by hand next to a grabber without a hand of its own: it measures that grabber's controller.
        if (controllerHand == ControllerHand.None && GetComponent<Grabber>() is { } grabber)
            controllerHand = grabber.HandSide;
        // Start from the current pose so the first sample is not a jump from the origin.
        _lastPosition = Transform.Position;
        _lastRotation = Transform.Rotation;
    }

    public override void FixedUpdate()
    {
        float dt = Scene.Time.FixedDeltaTime;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        _velocity = (position - _lastPosition) / dt;
        AddSample(previousVelocities, GetVelocity());

        var delta = MathX.Normalize(MathX.Combine(rotation, Quaternion.Inverse(_lastRotation)));
        if (delta.W < 0f)
            delta = Quaternion.Negate(delta);
        angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var v = new Vector3(delta.X, delta.Y, delta.Z);
        axis = v.LengthSquared() > 1e-14f ? Vector3.Normalize(v) : Vector3.Zero;
        _angularVelocity = axis * angle / dt;
        AddSample(previousAngularVelocities, GetAngularVelocity());

        _lastPosition = position;
        _lastRotation = rotation;
    }

    private void AddSample(List<Vector3> samples, Vector3 sample)
    {
        samples.Add(sample);
        while (samples.Count > AverageVelocityCount)
            samples.RemoveAt(0);
    }

    /// <summary>
    /// The controller's velocity turned into world space; the per-step velocity when the device reports none, or
    /// when the tracker belongs to no hand.
    /// </summary>
    public virtual Vector3 GetVelocity()
    {
        if (trackingType == VelocityTrackingType.Device && controllerHand != ControllerHand.None && input.IsAlive())
        {
            var device = input.GetControllerVelocity(controllerHand);
            if (playSpace.IsAlive())
                device = Vector3.Transform(device, playSpace.Transform.Rotation);
            if (device != Vector3.Zero)
                return device;
        }
        return _velocity;
    }

    public virtual Vector3 GetAngularVelocity() => _angularVelocity;

    public virtual Vector3 GetAveragedVelocity() => Mean(previousVelocities);

    public virtual Vector3 GetAveragedAngularVelocity() => Mean(previousAngularVelocities);

    /// <summary>Component-wise mean; with no samples it is not a number, which a throw ignores.</summary>
    public static Vector3 Mean(List<Vector3>? samples)
    {
        if (samples == null)
            return Vector3.Zero;
        var sum = Vector3.Zero;
        for (int i = 0; i < samples.Count; i++)
            sum += samples[i];
        return sum / samples.Count;
    }
}
