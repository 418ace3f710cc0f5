/*
 * Trigger callbacks keep the list of grabbers in order of entry, and Update searches it each frame
 * to refresh InArea. A grabber that picks something up stays listed and is passed over until its
 * hand is free.
 */
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>A trigger volume that names the first grabber inside it, in order of entry, whose hand is free.</summary>
public class GrabberArea : Component
{
    public Grabber? InArea;
    /// <summary>
    /// Null until the first grabber enters.
    /// </summary>
    public List<Grabber>? grabbersInArea;

    public override void Update() => InArea = GetOpenGrabber();

    public Grabber? GetOpenGrabber()
    {
        if (grabbersInArea == null)
            return null;
        // Liveness is tested first, so HoldingItem is not read on a destroyed grabber still
        // listed.
        for (int i = 0; i < grabbersInArea.Count; i++)
            if (grabbersInArea[i].IsAlive() && !grabbersInArea[i].HoldingItem)
                return grabbersInArea[i];
        return null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var grabber = other.GetComponent<Grabber>();
        if (grabber == null)
            return;
        grabbersInArea ??= new List<Grabber>();
        if (!grabbersInArea.Contains(grabber))
            grabbersInArea.Add(grabber);
    }

    public override void OnTriggerExit(Collider other)
    {
        var grabber = other.GetComponent<Grabber>();
        if (grabber != null)
            grabbersInArea?.Remove(grabber);
    }
}
