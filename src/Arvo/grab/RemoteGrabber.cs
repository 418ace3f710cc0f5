using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Finds distant grabbables in front of a hand, by a long trigger volume, a ray or a thin sphere cast, and
/// offers them to the hand's <see cref="GrabbablesInTrigger"/> as remote candidates.
/// </summary>
public class RemoteGrabber : Component
{
    private const int IgnoreRaycastLayer = 2;

    public RemoteGrabType PhysicsCheckType = RemoteGrabType.Trigger;
    public float RaycastLength = 20f;
    public float SphereCastLength = 20f;
    public float SphereCastRadius = 0.05f;
    public LayerMask RemoteGrabLayers = LayerMask.All;
    public GrabbablesInTrigger? ParentGrabber;
    protected Collider? _lastColliderHit;

    /// <summary>Authoring display only.</summary>
    public bool ShowGizmos = true;

    public override void Start()
    {
        if (PhysicsCheckType == RemoteGrabType.Trigger && GetComponent<Collider>() == null)
            Log.Warning("Remote Grabber set to 'Trigger', but no Trigger Collider was found. You may need to add a collider, or switch to a different physics check type.");
    }

    public override void Update()
    {
        if (ParentGrabber == null || PhysicsCheckType == RemoteGrabType.Trigger)
            return;
        var origin = Transform.Position;
        var direction = Transform.Forward;
        // Trigger volumes are skipped: the cast starts inside the hand's own reach volume, which would
        // otherwise be the first thing it meets.
        bool hit = PhysicsCheckType == RemoteGrabType.Raycast
            ? Scene.Physics.Raycast(origin, direction, out var rayHit, RaycastLength, RemoteGrabLayers, QueryTriggerInteraction.Ignore)
            : Scene.Physics.SphereCast(origin, SphereCastRadius, direction, out rayHit, SphereCastLength, LayerMask.All, QueryTriggerInteraction.Ignore);
        if (hit && rayHit.Collider != null)
            ObjectHit(rayHit.Collider);
        else
            RemovePreviousHitObject();
    }

    protected void ObjectHit(Collider collider)
    {
        if (collider != _lastColliderHit)
            RemovePreviousHitObject();
        _lastColliderHit = collider;
        var g = GrabbablesInTrigger.GrabbableOf(collider);
        if (g != null)
            AddCandidate(collider, g);
    }

    /// <summary>Withdraws the collider hit last; one that carried no grabbable is simply forgotten.</summary>
    public void RemovePreviousHitObject()
    {
        var previous = _lastColliderHit;
        _lastColliderHit = null;
        if (ParentGrabber == null || previous == null)
            return;
        var g = GrabbablesInTrigger.GrabbableOf(previous);
        if (g != null)
            ParentGrabber.RemoveValidRemoteGrabbable(previous, g);
    }

    private void AddCandidate(Collider collider, Grabbable g)
    {
        try
        {
            ParentGrabber!.AddValidRemoteGrabbable(collider, g);
        }
        catch (Exception e)
        {
            Log.Warning("Could not add Collider " + collider.SceneObject.Name + " " + e.Message);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (ParentGrabber == null || PhysicsCheckType != RemoteGrabType.Trigger || other.SceneObject.Layer == IgnoreRaycastLayer)
            return;
        var g = GrabbablesInTrigger.GrabbableOf(other);
        if (g != null)
            AddCandidate(other, g);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (ParentGrabber == null || PhysicsCheckType != RemoteGrabType.Trigger)
            return;
        var g = GrabbablesInTrigger.GrabbableOf(other);
        if (g != null)
            ParentGrabber.RemoveValidRemoteGrabbable(other, g);
    }
}
