using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>A trigger volume on a gun: a loose bullet pushed into it becomes one more round, unless the gun is full.</summary>
public class BulletInsert : Component
{
    public RaycastWeapon? Weapon;
    public string AcceptBulletName = "Bullet";
    public AudioClip? InsertSound;

    public override void OnTriggerEnter(Collider other)
    {
        if (!Weapon.IsAlive() || !other.SceneObject.TryGetComponent<Grabbable>(out var bullet) || !bullet.Name.Contains(AcceptBulletName))
            return;
        if (Weapon.GetBulletCount() >= Weapon.MaxInternalAmmo)
            return;
        bullet.DropItem(false, true);
        bullet.Transform.SetParent(null);
        Destroy(bullet.SceneObject);
        var round = Scene.CreateObject("Bullet", Weapon.SceneObject);
        round.AddComponent<Bullet>();
        VRUtils.Instance?.PlaySpatialClipAt(InsertSound, Transform.Position, 1f, 0.5f);
    }
}
