using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>Keeps Zidu facing the user: about the vertical only, unless a height offset tilts it.</summary>
public class LookAtPlayer : Component
{
    /// <summary>What to face, normally the user's head.</summary>
    public Transform? target;

    public float look_at_offset_x;

    public float look_at_offset_y;

    public float look_at_offset_z;

    public override void Update()
    {
        if (target == null)
            return;
        var t = target.Position;
        var point = new Vector3(t.X + look_at_offset_x, Transform.Position.Y + look_at_offset_y, t.Z + look_at_offset_z);
        if (Vector3.DistanceSquared(point, Transform.Position) > 1e-8f)
            Transform.LookAt(point);
    }
}
