/*
 * Polls the input bridge until a controller reports a name, then adds a model-specific position
 * and rotation to this component's local transform. Start launches the polling routine, which
 * hands over to OnControllerFound and ends, so the routine applies one correction per start.
 * OnControllerFound rebuilds the offset table, looks up the model in it, and picks the left or
 * right values by ControllerHand. The chosen values stay in the public fields.
 */
using System.Collections;
using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Shifts a controller's transform by the correction for its hardware model, once the model name is known.
/// </summary>
public class ControllerOffsetHelper : Component
{
    public ControllerHand ControllerHand = ControllerHand.Right;
    public string thisControllerModel = "";
    public ControllerOffset? thisOffset;
    public Vector3 OffsetPosition;
    public Vector3 OffsetRotation;
    public List<ControllerOffset>? ControllerOffsets;

    /// <summary>
    /// Left and right positions mirror each other: only the sign of X differs, while one rotation
    /// serves both hands.
    /// </summary>
    private static readonly Vector3 OpenXRLeftPosition = new(0.002f, -0.02f, 0.04f);
    private static readonly Vector3 OpenXRRightPosition = new(-0.002f, -0.02f, 0.04f);
    private static readonly Vector3 OpenXRRotation = new(60f, 0f, 0f);
    private static readonly Vector3 OpenVRLeftPosition = new(0.0075f, -0.005f, -0.0525f);
    private static readonly Vector3 OpenVRRightPosition = new(-0.0075f, -0.005f, -0.0525f);
    private static readonly Vector3 OpenVRRotation = new(40f, 0f, 0f);

    public override void Start()
    {
        ControllerOffsets ??= new List<ControllerOffset>();
        StartRoutine(checkForController());
    }

    /// <summary>Waits, a frame at a time, until the bridge names the controller; then applies its offset.</summary>
    private IEnumerator checkForController()
    {
        while (true)
        {
            // A model name set beforehand skips the bridge. Otherwise the name read in one pass is
            // acted on in the next, after the end-of-frame wait.
            if (!string.IsNullOrEmpty(thisControllerModel))
            {
                OnControllerFound();
                yield break;
            }
            thisControllerModel = InputBridge.Instance.GetControllerName();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public virtual void OnControllerFound()
    {
        DefineControllerOffsets();
        thisOffset = GetControllerOffset(thisControllerModel);
        // An unlisted model leaves the transform as it was.
        if (thisOffset == null)
            return;
        switch (ControllerHand)
        {
            case ControllerHand.Left:
                OffsetPosition = thisOffset.LeftControllerPositionOffset;
                OffsetRotation = thisOffset.LeftControllerRotationOffset;
                break;
            case ControllerHand.Right:
                OffsetPosition = thisOffset.RightControllerPositionOffset;
                OffsetRotation = thisOffset.RightControlleRotationOffset;
                break;
            default:
                // With None, the method ends before the transform is touched.
                return;
        }
        // The offset is added to the current pose, so each further call shifts it again: a local X
        // angle of 10 becomes 70 with the OpenXR rotation, then 130.
        Transform.LocalPosition += OffsetPosition;
        Transform.LocalEulerAngles += OffsetRotation;
    }

    /// <summary>The first entry whose name is a prefix of the model; else the OpenXR fallback for an "OpenXR" name; else none.</summary>
    public virtual ControllerOffset? GetControllerOffset(string controllerName)
    {
        if (ControllerOffsets != null)
            foreach (var offset in ControllerOffsets)
                if (thisControllerModel.StartsWith(offset.ControllerName, StringComparison.Ordinal))
                    return offset;
        // Reached when no prefix fits: "Example Controller OpenXR" gets the fallback, "Example
        // Controller" gets null.
        return controllerName.EndsWith("OpenXR", StringComparison.Ordinal) ? GetOpenXROffset() : null;
    }

    /// <summary>Replaces <see cref="ControllerOffsets"/> with the built-in table, in lookup order.</summary>
    public virtual void DefineControllerOffsets()
    {
        // Longer names must precede their own prefixes. With "Oculus Touch Controller" first,
        // "Oculus Touch Controller OpenXR" would match it and get zero offsets.
        ControllerOffsets =
        [
            new("Oculus Touch Controller OpenXR", OpenXRLeftPosition, OpenXRRightPosition, OpenXRRotation, OpenXRRotation),
            new("Index Controller OpenXR", OpenXRLeftPosition, OpenXRRightPosition, OpenXRRotation, OpenXRRotation),
            new("Oculus Touch Controller", Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero),
            new("OpenVR Controller(Oculus Quest", OpenVRLeftPosition, OpenVRRightPosition, OpenVRRotation, OpenVRRotation),
            new("OpenVR Controller", OpenVRLeftPosition, OpenVRRightPosition, OpenVRRotation, OpenVRRotation),
        ];
    }

    public virtual ControllerOffset GetOpenXROffset() =>
        new("Controller OpenXR", OpenXRLeftPosition, OpenXRRightPosition, OpenXRRotation, OpenXRRotation);
}
