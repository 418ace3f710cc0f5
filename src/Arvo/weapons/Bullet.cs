using Arvo.Platform;

namespace Arvo;

/// <summary>One bullet: each active <see cref="Bullet"/> below a <see cref="RaycastWeapon"/> (in its magazine, or inserted) is a round.</summary>
public class Bullet : Component;
