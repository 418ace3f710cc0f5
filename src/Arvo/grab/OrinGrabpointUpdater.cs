/*
 * Start runs the shift once, and each grab point gets the offset pair of the hand it is valid for.
 * The change is added to the current local pose, so calling ApplyGrabPointUpdate again moves the
 * points further.
 */
using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Shifts every grab point below this object once, at start, from an older hand-model alignment to the
/// current one, so grab points authored for the old models still fit.
/// </summary>
public class OrinGrabpointUpdater : Component
{
    public Vector3 PriorModelOffsetRightPosition = new(-0.024f, 0.051f, 0.001f);
    public Vector3 NewModelOffsetRightPosition = new(-0.006f, 0f, -0.04f);
    public Vector3 PriorModelOffsetRightRotation = new(-12.041f, 13f, -90f);
    public Vector3 NewModelOffsetRightRotation = new(-6f, 0.43f, -90f);
    public Vector3 PriorModelOffsetLeftPosition = new(0.024f, 0.051f, 0.001f);
    public Vector3 NewModelOffsetLeftPosition = new(0.006f, 0f, -0.04f);
    public Vector3 PriorModelOffsetLeftRotation = new(-12.041f, -13f, 90f);
    public Vector3 NewModelOffsetLeftRotation = new(-6f, -0.43f, 90f);

    public override void Start() => ApplyGrabPointUpdate();

    public void ApplyGrabPointUpdate()
    {
        // Inactive points are included because a point enabled later would otherwise keep its old
        // alignment.
        foreach (var point in GetComponentsInChildren<GrabPoint>(includeInactive: true))
        {
            // Right is tested first: a point valid for both hands takes only the right shift, and
            // one valid for neither stays put.
            if (point.RightHandIsValid)
                Shift(point.Transform, PriorModelOffsetRightPosition, NewModelOffsetRightPosition, PriorModelOffsetRightRotation, NewModelOffsetRightRotation);
            else if (point.LeftHandIsValid)
                Shift(point.Transform, PriorModelOffsetLeftPosition, NewModelOffsetLeftPosition, PriorModelOffsetLeftRotation, NewModelOffsetLeftRotation);
        }
    }

    private static void Shift(Transform point, Vector3 priorPosition, Vector3 newPosition, Vector3 priorRotation, Vector3 newRotation)
    {
        // With the default right-hand values this adds (-0.018, 0.051, 0.041) in the parent's
        // space.
        point.LocalPosition += priorPosition - newPosition;
        // Prior turn combined with the inverse of the new one; equal angles cancel out and leave
        // the rotation as it was.
        var change = MathX.Combine(MathX.FromEuler(priorRotation), Quaternion.Inverse(MathX.FromEuler(newRotation)));
        point.LocalRotation = MathX.Combine(point.LocalRotation, change);
    }
}
