using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Brings its object back to <see cref="ReturnTo"/> once it has been out of every hand for
/// <see cref="ReturnDelay"/>: gravity off, flying at <see cref="LerpSpeed"/> until within
/// <see cref="SnapDistance"/>, then snapped in. A zone filled meanwhile stops it where it is until a hand takes it.
/// </summary>
public class ReturnToSnapZone : Component
{
    public SnapZone? ReturnTo;
    public float LerpSpeed = 15f;
    public float ReturnDelay = 0.1f;
    public float currentDelay;
    protected Grabbable? grab;
    protected RigidBody? rigid;
    protected bool useGravityInitial;
    public float SnapDistance = 0.05f;

    public override void Start()
    {
        grab = GetComponent<Grabbable>();
        rigid = GetComponent<RigidBody>();
        if (rigid != null)
            useGravityInitial = rigid.UseGravity;
    }

    public override void Update()
    {
        if (grab != null && grab.BeingHeld)
            currentDelay = 0f;
        if (grab == null || !ReturnTo.IsAlive() || ReturnTo.HeldItem != null || grab.BeingHeld)
            return;
        currentDelay += Scene.Time.DeltaTime;
        if (currentDelay < ReturnDelay)
            return;
        if (rigid != null)
        {
            rigid.UseGravity = false;
            // Flown by position, not by physics: no drift once a filled zone stops the flight.
            rigid.Velocity = System.Numerics.Vector3.Zero;
        }
        var target = ReturnTo.Transform.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, target, Scene.Time.DeltaTime * LerpSpeed);
        if (System.Numerics.Vector3.Distance(Transform.Position, target) < SnapDistance)
        {
            if (rigid != null)
                rigid.UseGravity = useGravityInitial;
            ReturnTo.GrabGrabbable(grab);
        }
    }
}
