using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The candidate sets of one hand: the grabbables inside its trigger volume and the remote ones found by its
/// <see cref="RemoteGrabber"/>. Each frame it drops stale entries, validates the rest and names the closest
/// near candidate and the closest remote one (none while anything is near).
/// </summary>
public class GrabbablesInTrigger : Component
{
    private const float NoLimitDistance = 9999f;

    public GrabbableMap NearbyGrabbables = new();
    public GrabbableMap ValidGrabbables = new();
    public Grabbable? ClosestGrabbable;
    public GrabbableMap ValidRemoteGrabbables = new();
    public Grabbable? ClosestRemoteGrabbable;

    /// <summary>Kept for scene data; the grabber always fires the closest-candidate callbacks.</summary>
    public bool FireGrabbableEvents = true;

    protected Grabbable? _closest;
    protected float _lastDistance;
    protected float _thisDistance;
    protected GrabbableMap _valids = new();
    protected GrabbableMap _filtered = new();

    public override void Update()
    {
        SanitizeGrabbables(NearbyGrabbables);
        ValidGrabbables.CopyFrom(GetValidGrabbables(NearbyGrabbables));
        ClosestGrabbable = GetClosestGrabbable(ValidGrabbables, false);
        ClosestRemoteGrabbable = ClosestGrabbable != null ? null : GetClosestGrabbable(ValidRemoteGrabbables, true);
    }

    /// <summary>The closest grabbable object of <paramref name="map"/> by object position; ties keep the earlier entry.</summary>
    public virtual Grabbable? GetClosestGrabbable(GrabbableMap map, bool remoteOnly)
    {
        _closest = null;
        _lastDistance = NoLimitDistance;
        var position = Transform.Position;
        for (int i = 0; i < map.Count; i++)
        {
            var g = map.GrabbableAt(i);
            if (!g.IsAlive() || !g.IsGrabbable())
                continue;
            _thisDistance = Vector3.Distance(g.Transform.Position, position);
            if (_thisDistance < _lastDistance && g.IsActiveAndEnabled
                && (!remoteOnly || (g.RemoteGrabbable && _thisDistance <= g.RemoteGrabDistance)))
            {
                _closest = g;
                _lastDistance = _thisDistance;
            }
        }
        return _closest;
    }

    public virtual bool isValidGrabbable(Collider? collider, Grabbable? grab)
    {
        if (!collider.IsAlive() || !grab.IsAlive())
            return false;
        if (!grab.IsActiveAndEnabled || !collider.Enabled)
            return false;
        // A grabbable on a snap zone's own object stands for what the zone holds: nothing to take while it is empty.
        if (grab.GetComponent<SnapZone>() is { HeldItem: null })
            return false;
        return grab.IsGrabbable();
    }

    /// <summary>Removes entries whose collider or object is gone or off, or whose collider is beyond the object's break distance.</summary>
    public virtual GrabbableMap SanitizeGrabbables(GrabbableMap map)
    {
        var position = Transform.Position;
        for (int i = map.Count - 1; i >= 0; i--)
        {
            var collider = map.ColliderAt(i);
            var g = map.GrabbableAt(i);
            bool keep = collider.IsAlive() && collider.IsActiveAndEnabled && g.IsAlive() && g.IsActiveAndEnabled
                && (g.BreakDistance <= 0f || Vector3.Distance(collider.Transform.Position, position) <= g.BreakDistance);
            if (!keep)
                map.RemoveAt(i);
        }
        return map;
    }

    /// <summary>The entries of <paramref name="map"/> that pass validation, in a reused map.</summary>
    public GrabbableMap GetValidGrabbables(GrabbableMap map)
    {
        _valids.Clear();
        var position = Transform.Position;
        for (int i = 0; i < map.Count; i++)
        {
            var collider = map.ColliderAt(i);
            var g = map.GrabbableAt(i);
            if (!isValidGrabbable(collider, g))
                continue;
            if (g == ClosestGrabbable && g.BreakDistance > 0f && Vector3.Distance(g.Transform.Position, position) > g.BreakDistance)
                continue;
            _valids.Append(collider, g);
        }
        return _valids;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var g = GrabbableOf(other);
        if (g != null)
            AddNearbyGrabbable(other, g);
    }

    public override void OnTriggerExit(Collider other)
    {
        var g = GrabbableOf(other);
        if (g != null)
            RemoveNearbyGrabbable(other, g);
    }

    /// <summary>The collider's own grabbable, or the parent grabbable of a <see cref="GrabbableChild"/>.</summary>
    public static Grabbable? GrabbableOf(Collider collider)
    {
        var own = collider.GetComponent<Grabbable>();
        if (own != null)
            return own;
        var child = collider.GetComponent<GrabbableChild>();
        return child != null && child.ParentGrabbable.IsAlive() ? child.ParentGrabbable : null;
    }

    public virtual void AddNearbyGrabbable(Collider collider, Grabbable grabbable)
    {
        NearbyGrabbables.Add(collider, grabbable);
    }

    public virtual void RemoveNearbyGrabbable(Collider collider, Grabbable grabbable)
    {
        NearbyGrabbables.Remove(collider);
    }

    public virtual void RemoveNearbyGrabbable(Grabbable grabbable)
    {
        NearbyGrabbables.RemoveValue(grabbable);
    }

    /// <summary>Adds a remote candidate; objects that are not remote-grabbable are ignored.</summary>
    public virtual void AddValidRemoteGrabbable(Collider collider, Grabbable grabbable)
    {
        if (grabbable.RemoteGrabbable)
            ValidRemoteGrabbables.Add(collider, grabbable);
    }

    public virtual void RemoveValidRemoteGrabbable(Collider collider, Grabbable grabbable)
    {
        ValidRemoteGrabbables.Remove(collider);
    }
}
