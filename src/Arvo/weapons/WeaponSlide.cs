using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;

namespace Arvo;

/// <summary>
/// The grabbable slide (or charging handle) of a <see cref="RaycastWeapon"/>, a child of the gun with its own
/// <see cref="Grabbable"/> (grab physics <c>None</c>): while a hand holds it, it follows the hand along the gun's
/// local z between rest (0) and <see cref="MinLocalZ"/>; pulled fully back it charges the gun once per pull; let go,
/// it springs forward. After the last round the gun locks it back until it is released by the slide-release input
/// or by pulling it and letting go.
/// </summary>
public class WeaponSlide : GrabbableEvents
{
    /// <summary>Local z of the slide fully back (negative: toward the shooter).</summary>
    public float MinLocalZ = -0.05f;
    /// <summary>Speed of the spring-back, metres per second.</summary>
    public float ReturnSpeed = 2f;
    public AudioClip? SlideBackSound;
    public AudioClip? SlideForwardSound;
    public bool LockedBack;

    private RaycastWeapon? weapon;
    private Vector3 restPosition;
    private bool chargedThisPull;
    private bool releaseLockOnDrop;
    private Vector3 handStart;
    private float slideStart;
    /// <summary>Springing forward after a hand let go or the lock released; otherwise the gun's own shot animation moves the slide.</summary>
    private bool returning;

    public override void Start()
    {
        weapon = GetComponentInParent<RaycastWeapon>();
        restPosition = Transform.LocalPosition;
    }

    /// <summary>Local offset of the slide from rest along z (0 at rest, <see cref="MinLocalZ"/> fully back).</summary>
    public float Offset => Transform.LocalPosition.Z - restPosition.Z;

    public override void OnGrab(Grabber grabber)
    {
        base.OnGrab(grabber);
        handStart = Transform.Parent != null ? Transform.Parent.InverseTransformPoint(grabber.Transform.Position) : grabber.Transform.Position;
        slideStart = Offset;
        chargedThisPull = LockedBack;
        releaseLockOnDrop = LockedBack;
        LockedBack = false;
    }

    public override void OnRelease()
    {
        returning = true;
        if (releaseLockOnDrop)
        {
            releaseLockOnDrop = false;
            weapon?.OnWeaponCharged(false);
        }
        Play(SlideForwardSound);
    }

    public override void Update()
    {
        if (grab != null && grab.BeingHeld && thisGrabber != null && Transform.Parent != null)
        {
            // Keep the hand's grab from moving the slide anywhere but along its track.
            var hand = Transform.Parent.InverseTransformPoint(thisGrabber.Transform.Position);
            SetOffset(slideStart + hand.Z - handStart.Z);
            if (!chargedThisPull && Offset <= MinLocalZ + 0.001f)
            {
                chargedThisPull = true;
                Play(SlideBackSound);
                weapon?.OnWeaponCharged(true);
            }
            else if (chargedThisPull && Offset > MinLocalZ * 0.5f)
                chargedThisPull = false;
            return;
        }
        if (!returning || LockedBack)
            return;
        SetOffset(MathX.MoveTowards(Offset, 0f, ReturnSpeed * Scene.Time.DeltaTime));
        returning = Offset != 0f;
    }

    /// <summary>Holds the slide back (the gun ran dry).</summary>
    public virtual void LockBack()
    {
        LockedBack = true;
        returning = false;
        SetOffset(MinLocalZ);
    }

    /// <summary>Lets a locked-back slide run forward, chambering a round if there is one.</summary>
    public virtual void UnlockBack()
    {
        if (!LockedBack)
            return;
        LockedBack = false;
        returning = true;
        weapon?.OnWeaponCharged(false);
        Play(SlideForwardSound);
    }

    private void SetOffset(float z)
    {
        z = Math.Clamp(z, MinLocalZ, 0f);
        Transform.LocalPosition = new Vector3(restPosition.X, restPosition.Y, restPosition.Z + z);
    }

    private void Play(AudioClip? clip) => VRUtils.Instance?.PlaySpatialClipAt(clip, Transform.Position, 0.6f, 1f);
}
