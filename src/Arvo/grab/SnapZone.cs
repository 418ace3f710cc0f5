/*
 * Holds one object at a time and keeps a record of what it changed on it, so that letting go can
 * undo it. Update picks the nearest candidate, takes it if it was just dropped, and then checks
 * that the held object is still its own. GrabGrabbable records and changes the object's physics,
 * parent and colliders; ReleaseAll reads those records to restore it, so the two must stay
 * matched. GrabEquipped runs ReleaseAll before it passes the object to a hand.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A holder (holster, shelf slot, socket) that takes a grabbable let go inside its trigger volume, fixes it at the
/// object's <see cref="SnapZoneOffset"/> and scale, keeps hands and physics off it, and hands it back through
/// <see cref="GrabEquipped"/>. Its candidates come from the <see cref="GrabbablesInTrigger"/> on its own object.
/// Zones run before hands in a frame, so an object released inside is taken on the frame after the release.
/// </summary>
[ExecutionOrder(-10)]
public class SnapZone : Component
{
    private const float NoLimitDistance = 9999f;
    private const float QuietAfterLoad = 0.1f;
    /// <summary>
    /// Share of the remaining scale difference closed per second: at 60 frames per second each
    /// frame closes 30/60, or half of it.
    /// </summary>
    private const float ScaleRate = 30f;
    private const float ToggleRemoveDelay = 0.1f;
    private const float HandOverDistance = 0.2f;
    private const float SoundVolume = 0.75f;

    public Grabbable? HeldItem;
    public Grabbable? StartingItem;
    public bool CanDropItem = true;

    /// <summary>Kept for scene data; the zone always lets a new object replace the one it holds.</summary>
    public bool CanSwapItem = true;

    public bool CanRemoveItem = true;
    public float ScaleItem = 1f;
    /// <summary>
    /// Factor on the object's OriginalScale, set anew by each successful GrabGrabbable.
    /// </summary>
    public float _scaleTo = 1f;
    public bool DisableColliders = true;
    /// <summary>
    /// The colliders switched off by the latest disableGrabbable pass; ReleaseAll turns on just
    /// these, so one that was already off stays off.
    /// </summary>
    public List<Collider>? disabledColliders = new();
    public bool DuplicateItemOnGrab;
    public float MaxDropTime = 0.1f;
    public float LastSnapTime;
    public List<string>? OnlyAllowNames;
    public List<string>? ExcludeTransformNames;
    public AudioClip? SoundOnSnap;
    public AudioClip? SoundOnUnsnap;
    public GrabbableEvent? OnSnapEvent;
    public GrabbableEvent? OnDetachEvent;

    protected GrabbablesInTrigger? gZone;
    protected RigidBody? heldItemRigid;
    protected bool heldItemWasKinematic;
    /// <summary>
    /// Set by ReleaseAll when CanDropItem is false, so Update can fetch the object back once no
    /// hand holds it.
    /// </summary>
    protected Grabbable? trackedItem;
    public Grabbable? ClosestGrabbable;
    protected SnapZoneOffset? offset;

    private readonly List<GrabbableEvents> itemEvents = new();
    private readonly List<Collider> colliderScratch = new();

    public GrabbablesInTrigger? Candidates => gZone;

    public override void Start()
    {
        // Without this component the zone has no candidates and takes only what is passed to
        // GrabGrabbable.
        gZone = GetComponent<GrabbablesInTrigger>();
        _scaleTo = ScaleItem;
        var preload = StartingItem.IsAlive() ? StartingItem : HeldItem.IsAlive() ? HeldItem : null;
        if (preload == null)
            return;
        // The zone must take it afresh: a pre-set HeldItem is not yet held in the zone's sense.
        HeldItem = null;
        preload.Transform.Position = Transform.Position;
        GrabGrabbable(preload);
    }

    public override void Update()
    {
        float now = Scene.Time.Now;
        ClosestGrabbable = getClosestGrabbable();

        // The candidate may still be in a hand, so the drop time decides: with 0.1, an object
        // dropped at 5.00 is taken until just before 5.10. A full zone takes nothing here;
        // replacement happens when GrabGrabbable is called directly.
        if (HeldItem == null && ClosestGrabbable != null && now - ClosestGrabbable.LastDropTime < MaxDropTime)
            GrabGrabbable(ClosestGrabbable);

        if (HeldItem != null)
        {
            // Destroyed, taken by a hand or moved to another parent: the object is no longer the
            // zone's. The alive test must come first, as the others read the object.
            if (!HeldItem.IsAlive() || HeldItem.BeingHeld || HeldItem.Transform.Parent != Transform)
                ReleaseAll();
            else
            {
                // With an original scale of 1, a factor of 0.5 and 60 frames per second, the scale
                // goes 1, 0.75, 0.625 and so on toward 0.5.
                var target = HeldItem.OriginalScale * _scaleTo;
                HeldItem.Transform.LocalScale = MathX.Lerp(HeldItem.Transform.LocalScale, target, Scene.Time.DeltaTime * ScaleRate);
                // If other code has turned the object or its first recorded collider back on, it
                // is switched off again; the first collider stands for the whole list.
                if (HeldItem.Enabled)
                    disableGrabbable(HeldItem);
                else if (disabledColliders is { Count: > 0 } && disabledColliders[0].IsAlive() && disabledColliders[0].Enabled)
                    disableGrabbable(HeldItem);
            }
        }

        // Comes after the check above, so an object that has just lost its place without being in
        // a hand can be fetched back in the same frame.
        if (!CanDropItem && trackedItem.IsAlive() && HeldItem == null && !trackedItem.BeingHeld)
            GrabGrabbable(trackedItem);
    }

    /// <summary>The nearest object in the volume that this zone accepts and that a hand holds or has just let go.</summary>
    public virtual Grabbable? getClosestGrabbable()
    {
        if (gZone == null)
            return null;
        float now = Scene.Time.Now;
        float best = NoLimitDistance;
        Grabbable? closest = null;
        var position = Transform.Position;
        var nearby = gZone.NearbyGrabbables;
        for (int i = 0; i < nearby.Count; i++)
        {
            if (!nearby.ColliderAt(i).IsAlive())
                continue;
            var g = nearby.GrabbableAt(i);
            if (!g.IsAlive())
                continue;
            float distance = Vector3.Distance(position, g.Transform.Position);
            // The strict comparison keeps the earlier entry when two are equally near. An object
            // that depends on another one is skipped even while that other is held.
            if (!(distance < best) || g.OtherGrabbableMustBeGrabbed != null)
                continue;
            if (g.GetComponent<SnapZone>() != null || !g.CanBeSnappedToSnapZone)
                continue;
            var name = g.SceneObject.Name;
            // Names match by case-sensitive part: "Mag" allows "Magazine" but not "magnet". An
            // empty or null allow list lets every name through, and an exclude match overrules an
            // allowed one.
            if (OnlyAllowNames is { Count: > 0 } && !ContainsAny(name, OnlyAllowNames))
                continue;
            if (ExcludeTransformNames != null && ContainsAny(name, ExcludeTransformNames))
                continue;
            if (!g.BeingHeld && !(now - g.LastDropTime < MaxDropTime))
                continue;
            closest = g;
            best = distance;
        }
        return closest;
    }

    private static bool ContainsAny(string name, List<string> parts)
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null && name.Contains(parts[i], StringComparison.Ordinal))
                return true;
        return false;
    }

    public virtual void GrabGrabbable(Grabbable grab)
    {
        if (!grab.IsAlive())
            return;
        // Refuses an object that already sits in a zone, this one included. It must run before the
        // release below, or a refused object would still empty the zone.
        var parent = grab.Transform.Parent;
        if (parent != null && parent.SceneObject.GetComponent<SnapZone>() != null)
            return;
        // Releasing first restores the old object from the records that the next lines overwrite.
        if (HeldItem != null)
            ReleaseAll();

        HeldItem = grab;
        heldItemRigid = grab.GetComponent<RigidBody>();
        if (heldItemRigid != null)
        {
            // Read before the body is made kinematic, since ReleaseAll puts this value back.
            heldItemWasKinematic = heldItemRigid.IsKinematic;
            heldItemRigid.IsKinematic = true;
        }
        else
            heldItemWasKinematic = false;

        // The parent must be set before the local position and angles below, which are relative to
        // the zone.
        grab.Transform.SetParent(Transform);
        // The object's own scale component overrules the zone's ScaleItem.
        var scale = grab.GetComponent<SnapZoneScale>();
        _scaleTo = scale != null ? scale.Scale : ScaleItem;

        // A missing offset component is added and stays on the object after release.
        offset = grab.GetComponent<SnapZoneOffset>() ?? grab.SceneObject.AddComponent<SnapZoneOffset>();
        grab.Transform.LocalPosition = offset.LocalPositionOffset;
        grab.Transform.LocalEulerAngles = offset.LocalRotationOffset;

        disableGrabbable(grab);

        OnSnapEvent?.Invoke(grab);
        grab.SceneObject.GetComponents(itemEvents);
        for (int i = 0; i < itemEvents.Count; i++)
            itemEvents[i].OnSnapZoneEnter();

        // Keeps objects preloaded in Start silent while the scene is loading.
        if (SoundOnSnap != null && Scene.Time.SinceSceneLoad > QuietAfterLoad)
            VRUtils.Instance?.PlaySpatialClipAt(SoundOnSnap, Transform.Position, SoundVolume, 1f, 0f);
        // Starts the waiting time that CanBeRemoved applies to toggle objects.
        LastSnapTime = Scene.Time.Now;
    }

    public virtual void disableGrabbable(Grabbable grab)
    {
        if (DisableColliders)
        {
            disabledColliders = new List<Collider>();
            grab.SceneObject.GetComponentsInChildren(colliderScratch);
            for (int i = 0; i < colliderScratch.Count; i++)
            {
                var c = colliderScratch[i];
                // Skipped so that the release does not turn on a collider that was off before.
                if (!c.IsActiveAndEnabled)
                    continue;
                disabledColliders.Add(c);
                c.Enabled = false;
            }
        }
        grab.Enabled = false;
    }

    /// <summary>Gives the held object to <paramref name="grabber"/>, leaving a copy in the zone with <see cref="DuplicateItemOnGrab"/>.</summary>
    public virtual void GrabEquipped(Grabber grabber)
    {
        if (!grabber.IsAlive() || !HeldItem.IsAlive() || !CanBeRemoved())
            return;
        var item = HeldItem;
        // Must come before the copy and the hand-over: it restores scale, colliders and physics,
        // so the copy is made from a normal object, and it empties the zone for that copy.
        ReleaseAll();
        if (Vector3.Distance(item.Transform.Position, grabber.Transform.Position) > HandOverDistance)
            item.Transform.Position = grabber.Transform.Position;
        if (DuplicateItemOnGrab)
        {
            var copy = Scene.Instantiate(item.SceneObject, Transform.Position, Quaternion.Identity);
            var copyGrab = copy.GetComponent<Grabbable>();
            if (copyGrab != null)
                GrabGrabbable(copyGrab);
        }
        grabber.GrabGrabbable(item);
    }

    public virtual bool CanBeRemoved()
    {
        if (!CanRemoveItem)
            return false;
        // A toggle object snapped in at 12.00 can be taken out from 12.10 on.
        if (HeldItem != null && HeldItem.Grabtype == HoldType.Toggle)
            return Scene.Time.Now - LastSnapTime >= ToggleRemoveDelay;
        return true;
    }

    public virtual void ReleaseAll()
    {
        if (HeldItem == null)
            return;
        var item = HeldItem;
        // A destroyed object has nothing to restore, so only the records are cleared, with no
        // sound or events.
        if (!item.IsAlive())
        {
            HeldItem = null;
            disabledColliders = null;
            return;
        }
        if (!CanDropItem)
            trackedItem = item;
        item.ResetScale();
        if (DisableColliders && disabledColliders != null)
            for (int i = 0; i < disabledColliders.Count; i++)
                if (disabledColliders[i].IsAlive())
                    disabledColliders[i].Enabled = true;
        disabledColliders = null;
        if (heldItemRigid.IsAlive())
            heldItemRigid.IsKinematic = heldItemWasKinematic;
        item.Enabled = true;
        // A hand may already have given the object a new parent, which must be kept; otherwise it
        // goes to the scene root, not to the parent it had before snapping.
        if (item.Transform.Parent == Transform)
            item.Transform.SetParent(null);

        if (SoundOnUnsnap != null && Scene.Time.SinceSceneLoad > QuietAfterLoad)
            VRUtils.Instance?.PlaySpatialClipAt(SoundOnUnsnap, Transform.Position, SoundVolume, 1f, 0f);

        OnDetachEvent?.Invoke(item);
        item.SceneObject.GetComponents(itemEvents);
        for (int i = 0; i < itemEvents.Count; i++)
            itemEvents[i].OnSnapZoneExit();
        // Cleared last, so handlers of the detach events can still read HeldItem.
        HeldItem = null;
    }
}
