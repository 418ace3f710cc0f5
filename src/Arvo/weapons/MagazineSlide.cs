using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The magazine well of a <see cref="RaycastWeapon"/>: a trigger volume on the gun. A grabbable whose name contains
/// <see cref="AcceptedMagazineName"/> pushed into it is taken from the hand and seated (its <see cref="Bullet"/>s are
/// then below the gun); <see cref="EjectMagazine"/> lets it fall out.
/// </summary>
public class MagazineSlide : Component
{
    public string AcceptedMagazineName = "Magazine";
    /// <summary>Where a seated magazine sits; the well itself when not set.</summary>
    public Transform? MagazinePosition;
    public AudioClip? ClipAttachSound;
    public AudioClip? ClipDetachSound;
    /// <summary>Seconds after an eject during which the well takes nothing, so the magazine can fall clear.</summary>
    public float EjectCooldown = 0.5f;
    public Grabbable? HeldMagazine;

    private RaycastWeapon? weapon;
    private float acceptAfter;
    private readonly List<Collider> magazineColliders = new();

    public override void Start() => weapon = GetComponentInParent<RaycastWeapon>();

    public override void OnTriggerEnter(Collider other)
    {
        if (HeldMagazine.IsAlive() || Scene.Time.Now < acceptAfter)
            return;
        var magazine = other.SceneObject.GetComponentInParent<Grabbable>();
        if (magazine == null || !magazine.Name.Contains(AcceptedMagazineName) || magazine.SceneObject == weapon?.SceneObject)
            return;
        AttachMagazine(magazine);
    }

    public virtual void AttachMagazine(Grabbable magazine)
    {
        if (magazine.BeingHeld)
            magazine.DropItem(false, false);
        var seat = MagazinePosition.IsAlive() ? MagazinePosition : Transform;
        magazine.Transform.SetParent(seat, worldPositionStays: false);
        magazine.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        magazine.UpdateOriginalParent();
        if (magazine.TryGetComponent<RigidBody>(out var body))
            body.IsKinematic = true;
        SetColliders(magazine, false);
        HeldMagazine = magazine;
        VRUtils.Instance?.PlaySpatialClipAt(ClipAttachSound, Transform.Position, 1f, 1f);
        weapon?.OnAttachedAmmo();
    }

    public virtual void EjectMagazine()
    {
        if (!HeldMagazine.IsAlive())
            return;
        var magazine = HeldMagazine;
        HeldMagazine = null;
        magazine.Transform.SetParent(null);
        magazine.UpdateOriginalParent();
        SetColliders(magazine, true);
        if (magazine.TryGetComponent<RigidBody>(out var body))
        {
            body.IsKinematic = false;
            body.AddForce(-Transform.Up * 1f, ForceMode.VelocityChange);
        }
        acceptAfter = Scene.Time.Now + EjectCooldown;
        VRUtils.Instance?.PlaySpatialClipAt(ClipDetachSound, Transform.Position, 1f, 1f);
        weapon?.OnDetachedAmmo();
    }

    private void SetColliders(Grabbable magazine, bool enabled)
    {
        magazine.SceneObject.GetComponentsInChildren(magazineColliders, includeInactive: true);
        foreach (var c in magazineColliders)
            c.Enabled = enabled;
        magazineColliders.Clear();
    }
}
