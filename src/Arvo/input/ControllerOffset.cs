using System.Numerics;

namespace Arvo;

/// <summary>
/// A per-model correction of a controller's transform: positions in metres, rotations as Euler degrees.
/// <see cref="ControllerName"/> is a prefix of the controller model names it applies to.
/// </summary>
[Serializable]
public sealed class ControllerOffset
{
    public string ControllerName = "";
    public Vector3 LeftControllerPositionOffset;
    public Vector3 RightControllerPositionOffset;
    public Vector3 LeftControllerRotationOffset;
    public Vector3 RightControlleRotationOffset;

    public ControllerOffset() { }

    public ControllerOffset(string controllerName, Vector3 leftPosition, Vector3 rightPosition, Vector3 leftRotation, Vector3 rightRotation)
    {
        ControllerName = controllerName;
        LeftControllerPositionOffset = leftPosition;
        RightControllerPositionOffset = rightPosition;
        LeftControllerRotationOffset = leftRotation;
        RightControlleRotationOffset = rightRotation;
    }
}
