using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A hinged door with a handle and a latch. While shut (within <see cref="LatchAngle"/> of closed) and its handle
/// is not turned, a latch spring of <see cref="LatchSpring"/> holds it closed against small pushes. Taking the
/// door's grabbable (give it <see cref="GrabPhysics.None"/>: the hinge moves the door) turns the handle by
/// <see cref="HandleTurnAngle"/>, frees the latch, and the hinge's spring then turns the door after the hand around
/// the hinge, within the hinge's limits. Let go, it swings free; back near closed, it latches again.
/// </summary>
public class Door : Component
{
    public HingeJoint? Hinge;
    public Transform? Handle;
    public float HandleTurnAngle = -45f;
    public float HandleSpeed = 10f;
    public float LatchAngle = 3f;
    public float LatchSpring = 200f;
    public float LatchDamper = 20f;
    public float FollowSpring = 400f;
    public float FollowDamper = 40f;

    /// <summary>How far the door stands open, in degrees from closed.</summary>
    public float DoorAngle;

    public bool IsLatched;
    public EngineEvent? onOpen;
    public EngineEvent? onClose;
    public FloatEvent? onDoorAngleChange;

    private Grabbable? grab;
    private Quaternion handleRest = Quaternion.Identity;
    private float lastAngle = float.NaN;
    private Vector3 hingePoint, hingeAxis, restAcross;
    private bool following;
    private float grabHandAngle, grabDoorAngle;

    public override void Start()
    {
        Hinge ??= GetComponent<HingeJoint>();
        grab = GetComponent<Grabbable>();
        if (Handle != null)
            handleRest = Handle.LocalRotation;
        if (Hinge != null)
        {
            hingePoint = Transform.TransformPoint(Hinge.Anchor);
            hingeAxis = Vector3.Normalize(Transform.TransformDirection(Hinge.Axis));
            restAcross = MathX.ProjectOnPlane(Transform.Position - hingePoint, hingeAxis);
            if (restAcross.LengthSquared() < 1e-8f)
                restAcross = MathX.ProjectOnPlane(Transform.Right, hingeAxis);
        }
        IsLatched = true;
        ApplySpring(latched: true, target: 0f);
    }

    public bool HandleTurned => grab != null && grab.BeingHeld;

    public override void Update()
    {
        if (Hinge == null)
            return;
        DoorAngle = Hinge.Angle;
        var hand = HandleTurned ? grab!.GetPrimaryGrabber() : null;
        if (hand != null)
        {
            float handAngle = AngleAround(hand.Transform.Position);
            if (!following)
                (following, grabHandAngle, grabDoorAngle) = (true, handAngle, DoorAngle);
            SetLatched(false);
            ApplySpring(latched: false, target: grabDoorAngle + MathX.DeltaAngle(grabHandAngle, handAngle));
        }
        else
        {
            following = false;
            if (!IsLatched && MathF.Abs(DoorAngle) <= LatchAngle)
                SetLatched(true);
            if (!IsLatched)
                Hinge.UseSpring = false;
        }

        if (Handle != null)
        {
            var target = HandleTurned ? handleRest * MathX.FromEuler(0f, 0f, HandleTurnAngle) : handleRest;
            Handle.LocalRotation = MathX.Slerp(Handle.LocalRotation, target, Scene.Time.DeltaTime * HandleSpeed);
        }
        if (DoorAngle != lastAngle)
            onDoorAngleChange?.Invoke(DoorAngle);
        lastAngle = DoorAngle;
    }

    /// <summary>The angle of a point around the hinge, measured as the hinge measures its own.</summary>
    private float AngleAround(Vector3 point) =>
        MathX.SignedAngle(restAcross, MathX.ProjectOnPlane(point - hingePoint, hingeAxis), hingeAxis);

    private void ApplySpring(bool latched, float target)
    {
        Hinge!.UseSpring = true;
        Hinge.Spring = latched ? new JointSpring(LatchSpring, LatchDamper, 0f) : new JointSpring(FollowSpring, FollowDamper, target);
    }

    private void SetLatched(bool latched)
    {
        if (latched == IsLatched)
            return;
        IsLatched = latched;
        if (latched)
        {
            ApplySpring(latched: true, target: 0f);
            onClose?.Invoke();
        }
        else
            onOpen?.Invoke();
    }
}
