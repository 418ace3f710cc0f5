using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Moves its kinematic rigid body along a path of waypoints at a steady speed, there and back again (or round in a
/// loop), resting a while at each end, and can turn it steadily about the vertical. A player standing on it rides
/// along (<see cref="PlatformRider"/>); loose objects on it are carried by friction.
/// </summary>
public class MovingPlatform : Component
{
    /// <summary>The points the platform's origin passes through, in order; its start is where it stands.</summary>
    public List<Transform> Waypoints = new();

    /// <summary>Metres per second along the path.</summary>
    public float Speed = 1f;

    /// <summary>Degrees per second about the vertical (positive turns right); 0 keeps the facing.</summary>
    public float TurnSpeed;

    /// <summary>Seconds of rest at each end of the path (at each waypoint of a loop).</summary>
    public float WaitAtEnds = 1f;

    /// <summary>After the last waypoint, go on to the first (a loop) instead of coming back.</summary>
    public bool Loop;

    protected RigidBody? body;

    /// <summary>The velocity of the move this physics step makes (m/s), known before the step runs.</summary>
    public Vector3 PlannedVelocity { get; private set; }

    /// <summary>The turn this physics step makes, as an angular velocity (radians per second).</summary>
    public Vector3 PlannedAngularVelocity => new(0f, TurnSpeed * MathX.Deg2Rad, 0f);

    /// <summary>The velocity that a point riding on the platform has in this physics step.</summary>
    public Vector3 PlannedPointVelocity(Vector3 worldPoint) =>
        PlannedVelocity + Vector3.Cross(PlannedAngularVelocity, worldPoint - Transform.Position);
    private readonly List<Vector3> path = new();
    private int next = 1;
    private int direction = 1;
    private float waitLeft;

    public override void Start()
    {
        body = GetComponent<RigidBody>();
        if (body == null)
        {
            Log.Warning($"MovingPlatform on {SceneObject.Name} needs a RigidBody to move.");
            return;
        }
        body.IsKinematic = true;
        path.Clear();
        path.Add(Transform.Position);
        for (int i = 0; i < Waypoints.Count; i++)
            if (Waypoints[i].IsAlive())
                path.Add(Waypoints[i].Position);
        waitLeft = WaitAtEnds;
    }

    public override void FixedUpdate()
    {
        if (body == null || !body.IsActiveAndEnabled)
            return;
        float dt = Scene.Time.FixedDeltaTime;
        PlannedVelocity = Vector3.Zero;
        if (TurnSpeed != 0f)
            body.MoveRotation(MathX.Combine(MathX.FromEuler(0f, TurnSpeed * dt, 0f), body.Rotation));
        if (path.Count < 2)
            return;
        if (waitLeft > 0f)
        {
            waitLeft -= dt;
            return;
        }

        var position = body.Position;
        float step = MathF.Max(0f, Speed) * dt;
        while (step > 0f)
        {
            var target = path[next];
            float distance = Vector3.Distance(position, target);
            if (distance > step)
            {
                position += (target - position) * (step / distance);
                break;
            }
            position = target;
            step -= distance;
            if (!AdvanceWaypoint())
                break;
        }
        PlannedVelocity = (position - body.Position) / dt;
        body.MovePosition(position);
    }

    /// <summary>Picks the next waypoint; false when the platform rests first.</summary>
    private bool AdvanceWaypoint()
    {
        bool atEnd;
        if (Loop)
        {
            next = (next + 1) % path.Count;
            atEnd = true;
        }
        else
        {
            atEnd = next + direction < 0 || next + direction >= path.Count;
            if (atEnd)
                direction = -direction;
            next += direction;
        }
        if (atEnd && WaitAtEnds > 0f)
        {
            waitLeft = WaitAtEnds;
            return false;
        }
        return true;
    }
}
