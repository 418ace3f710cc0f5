using System.Numerics;

namespace Arvo.Platform.UI;

/// <summary>One thing a raycaster found under the pointer.</summary>
public struct RaycastResult
{
    public SceneObject? Object;
    public BaseRaycaster? Module;

    /// <summary>Metres from the ray's origin.</summary>
    public float Distance;

    public Vector3 WorldPosition;

    /// <summary>The surface normal at the hit, facing the ray.</summary>
    public Vector3 WorldNormal;

    public Vector2 ScreenPosition;

    /// <summary>The canvas's sorting order (0 for physics hits); higher wins at equal distance.</summary>
    public int SortingOrder;

    /// <summary>The graphic's drawing order in its canvas (0 for physics hits); higher wins at equal distance.</summary>
    public int Depth;

    /// <summary>Position in the raycaster's own results, the last tie-break.</summary>
    public int Index;

    public readonly bool IsValid => Object != null && Module != null;

    public void Clear() => this = default;

    public override readonly string ToString() => IsValid ? $"{Object!.Name} at {Distance:0.###} m by {Module!.GetType().Name}" : "nothing";
}
