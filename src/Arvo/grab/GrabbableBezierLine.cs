using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo;

/// <summary>
/// Draws a curved line from its grabbable to the hand for which it is the closest candidate, or to the hand
/// it is flying to during a remote grab; hidden otherwise.
/// </summary>
public class GrabbableBezierLine : GrabbableEvents
{
    public bool HighlightOnGrabbable = true;
    public bool HighlightOnRemoteGrabbable = true;
    public LineRenderer? LineToDraw;
    public int SegmentCount = 100;
    public float LerpAmount = 0.5f;
    public float HeightAdjustment = 0.5f;
    protected Grabber? lineToGrabber;

    /// <summary>Kept for scene data; nothing reads it.</summary>
    protected Grabber? lineRemoteGrabbing;

    public override void Start()
    {
        LineToDraw ??= GetComponent<LineRenderer>();
        ShowLine(false);
    }

    public override void LateUpdate()
    {
        Grabber? target = lineToGrabber;
        if (target == null && grab != null && grab.RemoteGrabbing)
            target = grab.FlyingToGrabber;
        if (target == null || !target.IsAlive())
        {
            ShowLine(false);
            return;
        }
        ShowLine(true);
        DrawCurve(Transform.Position, target.Transform.Position);
    }

    private void DrawCurve(Vector3 start, Vector3 end)
    {
        if (LineToDraw == null)
            return;
        int count = Math.Max(0, SegmentCount);
        LineToDraw.PositionCount = count;
        var middle = Vector3.Lerp(start, end, LerpAmount) + new Vector3(0f, HeightAdjustment, 0f);
        for (int i = 0; i < count; i++)
        {
            float u = (float)i / count;
            float v = 1f - u;
            LineToDraw.SetPosition(i, v * v * start + 2f * u * v * middle + u * u * end);
        }
    }

    private void ShowLine(bool show)
    {
        if (LineToDraw != null)
            LineToDraw.Enabled = show;
    }

    public override void OnGrab(Grabber grabber)
    {
        thisGrabber = grabber;
        // Held objects need no pointer to them; forgetting the hand keeps the line from flashing back this frame.
        lineToGrabber = null;
        ShowLine(false);
    }

    public override void OnBecomesClosestGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnGrabbable)
            ShowLine(true);
    }

    public override void OnNoLongerClosestGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnGrabbable)
            Forget();
    }

    public override void OnBecomesClosestRemoteGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnRemoteGrabbable)
            ShowLine(true);
    }

    public override void OnNoLongerClosestRemoteGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnRemoteGrabbable)
            Forget();
    }

    // The hand form of the callbacks carries no grabber, so the grabber form (called right after) names it.
    public override void OnBecomesClosestGrabbable(Grabber touchingGrabber)
    {
        if (HighlightOnGrabbable)
            lineToGrabber = touchingGrabber;
    }

    public override void OnBecomesClosestRemoteGrabbable(Grabber theGrabber)
    {
        if (HighlightOnRemoteGrabbable)
            lineToGrabber = theGrabber;
    }

    private void Forget()
    {
        lineToGrabber = null;
        ShowLine(false);
    }
}
