using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// After a drop, a <see cref="Grabbable"/> authored with discrete collision detection flies with continuous
/// detection whenever it is fast, so a throw cannot pass through a thin wall; slow, it goes back to its own mode.
/// </summary>
internal sealed class ThrowWatch(Grabbable g)
{
    /// <summary>How long (s) after a drop the flight is watched.</summary>
    private const float WatchSeconds = 2f;

    private bool watching;
    private float watchUntil;

    /// <summary>Starts watching a body just released.</summary>
    public void Start()
    {
        var rigid = g.rigid;
        if (rigid == null || rigid.IsKinematic || g.initialCollisionMode != CollisionDetectionMode.Discrete)
            return;
        watching = true;
        watchUntil = g.Scene.Time.Now + WatchSeconds;
        Step();
    }

    /// <summary>A new grab ends the watch.</summary>
    public void Stop() => watching = false;

    /// <summary>Each physics step while not held.</summary>
    public void Step()
    {
        var rigid = g.rigid;
        if (!watching || rigid == null)
            return;
        float speed = Grabbable.ContinuousFlightSpeed;
        bool fast = !rigid.IsKinematic && rigid.Velocity.LengthSquared() >= speed * speed;
        rigid.CollisionDetection = fast ? CollisionDetectionMode.ContinuousDynamic : g.initialCollisionMode;
        if (!fast && g.Scene.Time.Now > watchUntil)
            watching = false;
    }
}
