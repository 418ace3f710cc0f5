namespace Arvo;

public enum ReloadType
{
    /// <summary>The gun never runs dry.</summary>
    InfiniteAmmo = 0,
    /// <summary>Rounds are the <see cref="Bullet"/> components below the gun (in a magazine, or inserted one by one).</summary>
    ManualClip = 1,
    /// <summary>Rounds are the counter <see cref="RaycastWeapon.InternalAmmo"/>, refilled by the reload input.</summary>
    InternalAmmo = 2,
}
