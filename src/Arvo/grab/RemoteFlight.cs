using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A remote grab's flight of a <see cref="Grabbable"/> toward the hand that pulls it: a linear glide, a velocity
/// pull, or a flick that throws it at the hand. Each ends, on arrival, in an ordinary grab.
/// </summary>
internal sealed class RemoteFlight(Grabbable g)
{
    /// <summary>A linear glide within 2 mm of its target has arrived.</summary>
    private const float LinearArrivalDistance = 0.002f;

    /// <summary>A velocity pull within 2.5 mm of its target has arrived (it overshoots a little more than a glide).</summary>
    private const float VelocityArrivalDistance = 0.0025f;

    /// <summary>Within 3 cm the glide stops easing in (a lerp never gets there) and moves at twice the speed instead.</summary>
    private const float NearDistance = 0.03f;

    private const float NearSpeedFactor = 2f;

    /// <summary>A pull changes the body's velocity by at most 1 m/s per step, so it accelerates rather than jumps.</summary>
    private const float MaxVelocityChange = 1f;

    /// <summary>Distance (m) from the hand at which a flicked object is caught, whatever the grip does.</summary>
    public const float FlickCatchDistance = 0.1f;

    /// <summary>A second flick needs this long (s) since the last, so one wrist turn launches once.</summary>
    private const float FlickRepeatSeconds = 0.1f;

    public void FlyLinear()
    {
        var hand = g.flyingTo;
        if (hand == null)
            return;
        var rigid = g.rigid;
        if (rigid != null && !rigid.IsKinematic)
        {
            rigid.IsKinematic = true;
            rigid.CollisionDetection = CollisionDetectionMode.Discrete;
        }
        float dt = g.Scene.Time.FixedDeltaTime;
        var target = TargetPosition(hand);
        var targetRotation = g.GetGrabberWithOffsetWorldRotation(hand);
        var position = g.Transform.Position;
        float distance = Vector3.Distance(position, target);
        if (distance <= LinearArrivalDistance)
        {
            ArriveAt(hand, target);
            return;
        }
        Vector3 next;
        float turn;
        if (distance < NearDistance)
        {
            next = MathX.MoveTowards(position, target, dt * g.GrabSpeed * NearSpeedFactor);
            turn = dt * g.GrabSpeed * NearSpeedFactor;
        }
        else
        {
            next = MathX.Lerp(position, target, dt * g.GrabSpeed);
            turn = dt * g.GrabSpeed;
        }
        g.Steering.MoveBody(next, MathX.Slerp(g.Transform.Rotation, targetRotation, turn));
    }

    public void PullByVelocity()
    {
        var hand = g.flyingTo;
        var rigid = g.rigid;
        if (hand == null || rigid == null)
            return;
        rigid.UseGravity = false;
        float dt = g.Scene.Time.FixedDeltaTime;
        var target = TargetPosition(hand);
        var position = g.Transform.Position;
        if (Vector3.Distance(position, target) <= VelocityArrivalDistance)
        {
            ArriveAt(hand, target);
            return;
        }
        rigid.Velocity = MathX.MoveTowards(rigid.Velocity, (target - position) * g.MoveVelocityForce * dt, MaxVelocityChange);
        rigid.MoveRotation(MathX.Slerp(g.Transform.Rotation, g.GetGrabbersAveragedRotation(), dt * g.GrabSpeed));
    }

    /// <summary>
    /// Launches the flick once the hand's wrist turns fast enough; once flicked, the object is caught when it comes
    /// within <see cref="FlickCatchDistance"/> of the hand (a grip closed all along no longer counts as fresh).
    /// </summary>
    public void WatchForFlick()
    {
        var hand = g.flyingTo;
        if (hand == null || g.input == null)
            return;
        if (g.initiatedFlick && Vector3.Distance(g.Transform.Position, hand.Transform.Position) <= FlickCatchDistance)
        {
            hand.GrabGrabbable(g);
            return;
        }
        float spin = g.input.GetControllerAngularVelocity(hand.HandSide).Length();
        if (spin >= g.flickStartVelocity && g.Scene.Time.Now - g.lastFlickTime >= FlickRepeatSeconds)
            g.InitiateFlick();
    }

    public void Flick()
    {
        var hand = g.flyingTo;
        var rigid = g.rigid;
        if (hand == null || rigid == null)
            return;
        g.initiatedFlick = true;
        g.lastFlickTime = g.Scene.Time.Now;
        var target = hand.Transform.Position;
        var position = g.Transform.Position;
        float distance = Vector3.Distance(position, target);
        // Aimed under the gravity the body really falls with, so the arc ends in the hand.
        var gravity = rigid.UseGravity && !rigid.IsKinematic ? g.Scene.Physics.Gravity : Vector3.Zero;
        rigid.Velocity = LaunchVelocity(position, target, gravity, g.FlickFlightTime(distance));
    }

    /// <summary>Near objects fly faster so a short flick does not float: a third of the time within 0.5 m, two thirds within 1 m.</summary>
    public static float FlightTime(float flickSpeed, float distance)
    {
        if (distance < 0.5f)
            return flickSpeed / 3f;
        if (distance < 1f)
            return flickSpeed / 1.5f;
        return flickSpeed;
    }

    /// <summary>
    /// The launch velocity that carries a body from <paramref name="start"/> to <paramref name="target"/> in
    /// <paramref name="time"/> seconds under the acceleration <paramref name="gravity"/>.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 start, Vector3 target, Vector3 gravity, float time)
    {
        var d = target - start;
        var alongGravity = MathX.Project(d, gravity);
        var across = d - alongGravity;
        float sign = Vector3.Dot(alongGravity, gravity) > 0f ? -1f : 1f;
        var gravityDirection = gravity.LengthSquared() > 0f ? Vector3.Normalize(gravity) : Vector3.Zero;
        var acrossDirection = across.LengthSquared() > 0f ? Vector3.Normalize(across) : Vector3.Zero;
        return acrossDirection * (across.Length() / time)
            - gravityDirection * ((alongGravity.Length() * sign + 0.5f * gravity.Length() * time * time) / time);
    }

    private Vector3 TargetPosition(Grabber hand) => g.GetGrabberWithGrabPointOffset(hand, g.GetClosestGrabPoint(hand));

    /// <summary>The flight ends in a normal grab: the object sits on the target and the hand takes it.</summary>
    private void ArriveAt(Grabber hand, Vector3 target)
    {
        g.Steering.MoveBody(target, g.grabTransform.Rotation);
        if (g.rigid != null)
            g.rigid.Velocity = Vector3.Zero;
        hand.GrabGrabbable(g);
    }
}
