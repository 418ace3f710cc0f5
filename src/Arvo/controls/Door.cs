using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A hinged door with a handle and a latch. While shut (within <see cref="LatchAngle"/> of closed) and its handle
/// is not turned, a latch spring of <see cref="LatchSpring"/> holds it closed against small pushes. Taking the
/// door's grabbable (its handle) turns the handle by <see cref="HandleTurnAngle"/> and frees the hinge, so the door
/// swings with the hand within the hinge's limits; let go near closed, it latches again.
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

    /// <summary>How far the door stands open, in degrees from closed.</summary>
    public float DoorAngle;

    public bool IsLatched;
    public EngineEvent? onOpen;
    public EngineEvent? onClose;
    public FloatEvent? onDoorAngleChange;

    private Grabbable? grab;
    private Quaternion handleRest = Quaternion.Identity;
    private float lastAngle = float.NaN;

    public override void Start()
    {
        Hinge ??= GetComponent<HingeJoint>();
        grab = GetComponent<Grabbable>();
        if (Handle != null)
            handleRest = Handle.LocalRotation;
        SetLatched(true);
    }

    public bool HandleTurned => grab != null && grab.BeingHeld;

    public override void Update()
    {
        if (Hinge == null)
            return;
        DoorAngle = Hinge.Angle;
        bool shut = MathF.Abs(DoorAngle) <= LatchAngle;
        if (IsLatched && HandleTurned)
            SetLatched(false);
        else if (!IsLatched && !HandleTurned && shut)
            SetLatched(true);

        if (Handle != null)
        {
            var target = HandleTurned ? handleRest * MathX.FromEuler(0f, 0f, HandleTurnAngle) : handleRest;
            Handle.LocalRotation = MathX.Slerp(Handle.LocalRotation, target, Scene.Time.DeltaTime * HandleSpeed);
        }
        if (DoorAngle != lastAngle)
            onDoorAngleChange?.Invoke(DoorAngle);
        lastAngle = DoorAngle;
    }

    private void SetLatched(bool latched)
    {
        if (Hinge == null)
            return;
        bool changed = latched != IsLatched;
        IsLatched = latched;
        Hinge.UseSpring = latched;
        Hinge.Spring = new JointSpring(LatchSpring, LatchDamper, 0f);
        if (!changed)
            return;
        if (latched)
            onClose?.Invoke();
        else
            onOpen?.Invoke();
    }
}
