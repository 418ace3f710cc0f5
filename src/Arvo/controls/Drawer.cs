using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A drawer on a slider joint: it runs from its authored (closed) pose out along its local x by up to
/// <see cref="Travel"/> metres, and reports how far out it is as a percentage. Pushed within
/// <see cref="CloseDistance"/> of closed and let go, a soft spring pulls it shut.
/// </summary>
public class Drawer : Component
{
    public ConfigurableJoint? Joint;
    public float Travel = 0.4f;
    public float CloseDistance = 0.03f;
    public float CloseSpring = 60f;
    public float CloseDamper = 8f;

    /// <summary>Metres out from closed.</summary>
    public float OpenDistance;

    public float OpenPercentage;
    public FloatEvent? onDrawerChange;

    private Grabbable? grab;
    private Vector3 closedPosition;
    private Vector3 worldAxis;
    private float lastPercentage = float.NaN;

    public override void Start()
    {
        Joint ??= GetComponent<ConfigurableJoint>();
        grab = GetComponent<Grabbable>();
        closedPosition = Transform.Position;
        worldAxis = Transform.TransformDirection(Vector3.UnitX);
        if (Joint == null)
            return;
        // A joint's limit is symmetric about its connected anchor: put that half way out, so 0..Travel is allowed.
        float half = Travel * 0.5f;
        Joint.Axis = Vector3.UnitX;
        Joint.XMotion = ConfigurableJointMotion.Limited;
        Joint.YMotion = Joint.ZMotion = ConfigurableJointMotion.Locked;
        Joint.AngularXMotion = Joint.AngularYMotion = Joint.AngularZMotion = ConfigurableJointMotion.Locked;
        Joint.LinearLimit = new SoftJointLimit(half);
        Joint.AutoConfigureConnectedAnchor = false;
        Joint.Anchor = Vector3.Zero;
        Joint.ConnectedAnchor = Joint.ConnectedBody != null
            ? Joint.ConnectedBody.Transform.InverseTransformPoint(closedPosition + worldAxis * half)
            : closedPosition + worldAxis * half;
    }

    public override void Update()
    {
        var origin = Joint?.ConnectedBody != null ? Joint.ConnectedBody.Transform.TransformPoint(Joint.ConnectedAnchor) - worldAxis * Travel * 0.5f : closedPosition;
        OpenDistance = Math.Clamp(Vector3.Dot(Transform.Position - origin, worldAxis), 0f, Travel);
        OpenPercentage = Travel > 0f ? OpenDistance / Travel * 100f : 0f;
        if (Joint != null)
        {
            // Near closed and free of hands, a soft spring toward the closed end finishes the push.
            bool closing = OpenDistance < CloseDistance && (grab == null || !grab.BeingHeld);
            Joint.XDrive = closing ? new JointDrive(CloseSpring, CloseDamper) : default;
            // Closed, the connected anchor lies half the travel out along the axis from the drawer's own anchor.
            Joint.TargetPosition = new Vector3(Travel * 0.5f, 0f, 0f);
        }
        if (OpenPercentage != lastPercentage)
            onDrawerChange?.Invoke(OpenPercentage);
        lastPercentage = OpenPercentage;
    }
}
