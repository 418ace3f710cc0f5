using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Climbing for the player rig. While hands hold <see cref="Climbable"/>s, the body moves so that the hand that
/// took its hold last stays where it took it: pulling a hand down lifts the player, pushing it away moves the player
/// back. The body moves with collisions (a character controller's collide-and-slide; a rigid body keeps its
/// contacts). While climbing, gravity is off and smooth locomotion is stopped; letting go with the last hand pushes
/// off with the body's climbing velocity.
/// </summary>
public class PlayerClimbing : Component
{
    /// <summary>Frames whose climbing velocity is averaged for the push-off.</summary>
    private const int VelocityFrames = 5;

    /// <summary>Height of the body while climbing (m), kept at the feet; 0 keeps the standing height.</summary>
    public float ClimbingCapsuleHeight = 0.5f;

    /// <summary>Factor on the climbing velocity given to the body when the last hand lets go.</summary>
    public float PushOffMultiplier = 1f;

    /// <summary>Largest push-off speed (m/s).</summary>
    public float MaxPushOffSpeed = 5f;

    protected ArvoPlayerController? playerController;
    protected CharacterController? characterController;
    protected RigidBody? playerRigid;
    protected SmoothLocomotion? smoothLocomotion;
    protected PlayerGravity? playerGravity;

    /// <summary>The hands on holds, in the order they took them; the last one leads the climb.</summary>
    protected readonly List<Grabber> climbers = new();

    private readonly List<(Climbable Hold, Vector3 Anchor)> holds = new();
    private readonly Vector3[] recentVelocities = new Vector3[VelocityFrames];
    private int recentCount;
    private bool stoppedLocomotion;

    /// <summary>The hands on holds now, in the order they took them.</summary>
    public IReadOnlyList<Grabber> Climbers => climbers;

    /// <summary>The body's velocity while climbing, averaged over the last frames (m/s).</summary>
    public Vector3 ClimbingVelocity
    {
        get
        {
            if (recentCount == 0)
                return Vector3.Zero;
            var sum = Vector3.Zero;
            int n = Math.Min(recentCount, VelocityFrames);
            for (int i = 0; i < n; i++)
                sum += recentVelocities[i];
            return sum / n;
        }
    }

    public bool GrippingAtLeastOneClimbable() => climbers.Count > 0;

    public override void Start() => FindRig();

    private void FindRig()
    {
        playerController = GetComponentInParent<ArvoPlayerController>() ?? GetComponentInChildren<ArvoPlayerController>();
        var root = playerController != null ? playerController.SceneObject : SceneObject;
        characterController = root.GetComponentInChildren<CharacterController>();
        playerRigid = root.GetComponent<RigidBody>();
        smoothLocomotion = root.GetComponentInChildren<SmoothLocomotion>();
        playerGravity = root.GetComponentInChildren<PlayerGravity>();
    }

    /// <summary>A hand took a hold: it leads the climb from where it is now on the hold.</summary>
    public virtual void AddClimber(Climbable hold, Grabber hand)
    {
        if (!characterController.IsAlive() && !playerRigid.IsAlive())
            FindRig();
        RemoveFromList(hand);
        climbers.Add(hand);
        holds.Add((hold, hold.Transform.InverseTransformPoint(hand.Transform.Position)));
        if (climbers.Count == 1)
        {
            recentCount = 0;
            if (smoothLocomotion.IsAlive() && smoothLocomotion.UpdateMovement)
            {
                smoothLocomotion.DisableMovement();
                stoppedLocomotion = true;
            }
            if (playerRigid.IsAlive())
                playerRigid.Velocity = Vector3.Zero;
        }
    }

    /// <summary>A hand let go; the last one pushes off and gives locomotion back.</summary>
    public virtual void RemoveClimber(Grabber hand)
    {
        if (!RemoveFromList(hand) || climbers.Count > 0)
            return;
        if (stoppedLocomotion && smoothLocomotion.IsAlive())
            smoothLocomotion.EnableMovement();
        stoppedLocomotion = false;
        PushOff();
    }

    private bool RemoveFromList(Grabber hand)
    {
        int at = climbers.IndexOf(hand);
        if (at < 0)
            return false;
        climbers.RemoveAt(at);
        holds.RemoveAt(at);
        return true;
    }

    protected virtual void PushOff()
    {
        var push = ClimbingVelocity * PushOffMultiplier;
        if (push.Length() > MaxPushOffSpeed)
            push = Vector3.Normalize(push) * MaxPushOffSpeed;
        if (characterController.IsAlive())
        {
            if (playerGravity.IsAlive())
                playerGravity.Velocity = push;
        }
        else if (playerRigid.IsAlive())
            playerRigid.Velocity = push;
        recentCount = 0;
    }

    // After the frame's updates, when the hands stand where tracking put them this frame.
    public override void LateUpdate()
    {
        // A hold that went away, or a hand that no longer holds it, lets go.
        for (int i = climbers.Count - 1; i >= 0; i--)
        {
            var hand = climbers[i];
            var hold = holds[i].Hold;
            if (!hand.IsAlive() || !hold.IsAlive() || !hold.IsActiveAndEnabled || hand.HeldGrabbable != hold)
            {
                if (hold.IsAlive() && hand.IsAlive() && hand.HeldGrabbable == hold)
                    hold.DropItem(hand);
                else
                    RemoveClimber(hand);
            }
        }
        if (climbers.Count == 0)
            return;

        int lead = climbers.Count - 1;
        var (leadHold, anchor) = holds[lead];
        var delta = leadHold.Transform.TransformPoint(anchor) - climbers[lead].Transform.Position;
        var before = BodyPosition;
        MoveBody(delta);
        float dt = Scene.Time.DeltaTime;
        if (dt > 0f)
            recentVelocities[recentCount++ % VelocityFrames] = (BodyPosition - before) / dt;
    }

    private Vector3 BodyPosition =>
        characterController.IsAlive() ? characterController.Transform.Position : playerRigid.IsAlive() ? playerRigid.Transform.Position : Transform.Position;

    /// <summary>Moves the body with collisions; a smooth-locomotion rig announces it, so held objects come along.</summary>
    protected virtual void MoveBody(Vector3 delta)
    {
        if (delta == Vector3.Zero)
            return;
        if (characterController.IsAlive())
        {
            if (smoothLocomotion.IsAlive() && smoothLocomotion.ControllerType == PlayerControllerType.CharacterController)
                smoothLocomotion.MoveCharacter(delta);
            else
                characterController.Move(delta);
        }
        else if (playerRigid.IsAlive())
        {
            playerRigid.Transform.Position += delta;
            playerRigid.Velocity = Vector3.Zero;
        }
    }
}
