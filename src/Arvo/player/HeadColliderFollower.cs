using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Makes this object's rigid body the player's head collider: each physics step it is sent towards the tracked
/// camera by velocity, so walls and furniture stop it where the camera goes through them, and the separation
/// tells <see cref="HeadCollisionFade"/> how deep the head is in. The rest of the player's rig never touches it.
/// The body starts without contacts and is put at the camera on its first step, once the camera has its tracked
/// pose, so wherever the rig starts the head does not begin inside something. As a child of the rig it moves with
/// it when the player teleports.
/// </summary>
public sealed class HeadColliderFollower : Component
{
    /// <summary>The tracked camera to follow.</summary>
    public Transform? Target;

    private RigidBody? body;
    private bool placed;

    public override void Awake()
    {
        body = GetComponent<RigidBody>();
        if (body != null)
            body.DetectCollisions = false;
    }

    public override void Start()
    {
        body ??= GetComponent<RigidBody>();
        if (body == null)
        {
            Log.Warning($"HeadColliderFollower on {SceneObject.Name} needs a RigidBody to move.");
            return;
        }
        body.DetectCollisions = placed;
        IgnoreTheRestOfTheRig();
    }

    public override void FixedUpdate()
    {
        if (body == null || body.IsKinematic || !Target.IsAlive())
            return;
        if (!placed)
        {
            body.Position = Target.Position;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.DetectCollisions = true;
            placed = true;
            return;
        }
        // The transform, not the body: when the rig moves (a teleport) it carries this object along, and the body
        // only catches up with its transform in the coming step, keeping the velocity given here.
        body.Velocity = (Target.Position - Transform.Position) / Scene.Time.FixedDeltaTime;
    }

    /// <summary>Stops contacts between the head and the rest of the rig; called again when the rig gains colliders.</summary>
    public void IgnoreTheRestOfTheRig()
    {
        var mine = GetComponents<Collider>();
        foreach (var other in Transform.Root.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
            if (other.SceneObject != SceneObject)
                foreach (var own in mine)
                    Scene.Physics.IgnoreCollision(own, other);
    }
}
