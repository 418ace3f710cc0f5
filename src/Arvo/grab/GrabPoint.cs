using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// An authored place on a grabbable where a hand may hold it: the pose to show there, which hands may use
/// it and how far the hand's rotation may differ from the point's for it to be chosen.
/// </summary>
public class GrabPoint : Component
{
    public HandPoseType handPoseType = HandPoseType.HandPose;
    public HandPose? SelectedHandPose;
    public HandPoseId HandPose = HandPoseId.Default;
    public bool LeftHandIsValid = true;
    public bool RightHandIsValid = true;

    /// <summary>Kept for scene data; nothing reads it at run time.</summary>
    public Transform? HandPosition;

    public float MaxDegreeDifferenceAllowed = 360f;
    public float IndexBlendMin;
    public float IndexBlendMax;
    public float ThumbBlendMin;
    public float ThumbBlendMax;

    // Authoring preview of the hand models; no effect at run time.
    public Vector3 previewModelOffsetLeft;
    public Vector3 previewModelOffsetRight;
    public bool ShowAngleGizmo;
    public bool offsetFound;

    /// <summary>Whether a hand on this side may hold here; any point suits a hand of side None.</summary>
    public bool IsValidFor(ControllerHand hand) => hand switch
    {
        ControllerHand.Right => RightHandIsValid,
        ControllerHand.Left => LeftHandIsValid,
        _ => true,
    };
}
