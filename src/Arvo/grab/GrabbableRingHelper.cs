using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo;

/// <summary>
/// Gives its grabbable a grab ring: on first frame, unless one is already below it, the "RingHelper" template is
/// placed at the first grab point (or the grab offset) as "Ring Helper", scaled by <see cref="RingHelperScale"/>.
/// </summary>
public class GrabbableRingHelper : GrabbableEvents
{
    public const string TemplateName = "RingHelper";
    public const string ObjectName = "Ring Helper";

    public bool RingOnValidPickup = true;

    /// <summary>Kept for scene data: the ring shows for remote candidates within reach either way.</summary>
    public bool RingOnValidRemotePickup = true;

    public float RingHelperScale = 0.2f;

    public override void Start()
    {
        if (!RingOnValidPickup || GetComponentInChildren<RingHelper>(includeInactive: true) != null)
            return;
        var template = Assets.Find<Template>(TemplateName);
        if (template == null)
            return;
        var ring = template.Instantiate(Scene, Transform);
        ring.Name = ObjectName;
        var position = grab?.GrabPositionOffset ?? Vector3.Zero;
        if (grab?.GrabPoints is { Count: > 0 } points && points[0].IsAlive())
            position = points[0].LocalPosition;
        ring.Transform.LocalPosition = position;
        ring.Transform.LocalScale = new Vector3(RingHelperScale);
    }
}
