/*
 * Start works out a rest and a bent rotation, and Update turns the limb between them by the bow's
 * DrawPercent.
 */
using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>Bends a limb model of a bow as the string is drawn past <see cref="BowPercentStart"/>.</summary>
public class BowArm : Component
{
    public Bow? BowItem;
    public float BowPercentStart = 50f;
    public float RotateDegrees = 10f;
    /// <summary>Degrees per second.</summary>
    public float Speed = 50f;
    private Quaternion _startRotation = Quaternion.Identity;
    private Quaternion _endRotation = Quaternion.Identity;
    public bool RotateX = true;
    public bool RotateZ;

    public override void Start()
    {
        _startRotation = Transform.LocalRotation;
        _endRotation = _startRotation;
        var euler = Transform.LocalEulerAngles;
        // Both rotations are built from the starting angles, so with both flags set the Z bend
        // replaces the X bend.
        if (RotateX)
            _endRotation = MathX.FromEuler(euler.X + RotateDegrees, euler.Y, euler.Z);
        if (RotateZ)
            _endRotation = MathX.FromEuler(euler.X, euler.Y, euler.Z + RotateDegrees);
    }

    public override void Update()
    {
        if (BowItem == null)
            return;
        float p = BowItem.DrawPercent;
        // At 50 degrees per second a 0.01 s frame turns 0.5 degrees, so a 10 degree bend takes 0.2
        // s.
        float step = Speed * Scene.Time.DeltaTime;
        // With the default start, 50 and up bends, between 5 and 50 eases back, and 5 or less
        // snaps to rest, as after a shot.
        if (p >= BowPercentStart)
            Transform.LocalRotation = MathX.RotateTowards(Transform.LocalRotation, _endRotation, step);
        else if (p > 5f)
            Transform.LocalRotation = MathX.RotateTowards(Transform.LocalRotation, _startRotation, step);
        else
            Transform.LocalRotation = _startRotation;
    }
}
