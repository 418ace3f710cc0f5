using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// A wheel turned by the hands holding it (one or two): each frame it turns about its local z by the average
/// change of the holding hands' angles around its centre, within <see cref="MinAngle"/>..<see cref="MaxAngle"/>.
/// It reports the angle in degrees and as <see cref="ScaleValue"/> in -1..1.
/// </summary>
public class SteeringWheel : GrabbableEvents
{
    public float MinAngle = -360f;
    public float MaxAngle = 360f;
    public bool ReturnToCenter = true;
    public float ReturnToCenterSpeed = 45f;

    /// <summary>Degrees; positive turns clockwise as seen from the driver (toward -z).</summary>
    public float Angle;

    public float ScaleValue;
    public FloatEvent? onAngleChange;
    public FloatEvent? onValueChange;

    private readonly List<Grabber> hands = new();
    private readonly List<float> lastHandAngles = new();
    private float lastReported = float.NaN;

    public override void Update()
    {
        var holders = grab != null && grab.BeingHeld ? grab.HeldByGrabbers : null;
        float change = 0f;
        int counted = 0;
        if (holders != null)
            for (int i = 0; i < holders.Count; i++)
            {
                var hand = holders[i];
                float now = HandAngle(hand);
                int k = hands.IndexOf(hand);
                if (k >= 0)
                {
                    change += MathX.DeltaAngle(lastHandAngles[k], now);
                    counted++;
                    lastHandAngles[k] = now;
                }
                else
                {
                    hands.Add(hand);
                    lastHandAngles.Add(now);
                }
            }
        for (int k = hands.Count - 1; k >= 0; k--)
            if (holders == null || !holders.Contains(hands[k]))
            {
                hands.RemoveAt(k);
                lastHandAngles.RemoveAt(k);
            }

        if (counted > 0)
            Angle = Math.Clamp(Angle + change / counted, MinAngle, MaxAngle);
        else if (ReturnToCenter && holders == null)
            Angle = MathX.MoveTowards(Angle, 0f, ReturnToCenterSpeed * Scene.Time.DeltaTime);

        Transform.LocalRotation = MathX.AngleAxis(-Angle, Vector3.UnitZ);
        float limit = Angle >= 0f ? MaxAngle : -MinAngle;
        ScaleValue = limit > 0f ? Angle / limit : 0f;
        if (Angle != lastReported)
        {
            onAngleChange?.Invoke(Angle);
            onValueChange?.Invoke(ScaleValue);
        }
        lastReported = Angle;
    }

    /// <summary>The hand's clockwise angle around the wheel's centre, in its parent's x-y plane (the wheel's plane at rest).</summary>
    private float HandAngle(Grabber hand)
    {
        var parent = Transform.Parent;
        var local = parent != null ? parent.InverseTransformPoint(hand.Transform.Position) - Transform.LocalPosition : hand.Transform.Position - Transform.Position;
        return MathF.Atan2(local.X, local.Y) * MathX.Rad2Deg;
    }
}
