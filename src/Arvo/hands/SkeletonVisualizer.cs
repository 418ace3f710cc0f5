using Arvo.Platform;

namespace Arvo;

/// <summary>Draws a hand's joints and bones while poses are authored; it does not change the running system.</summary>
public class SkeletonVisualizer : Component
{
    public bool ShowGizmos = true;
    public float JointRadius = 0.00875f;
    public float BoneThickness = 3f;
    public Color GizmoColor = new(1f, 1f, 1f, 0.5f);
    public bool ShowTransformNames;
    public bool isQuiting;

    /// <summary>True for the last joint of a finger: no children, and neither this transform nor a direct child of it.</summary>
    public bool IsTipOfBone(Transform fingerJoint) =>
        fingerJoint.ChildCount == 0 && fingerJoint != Transform && fingerJoint.Parent != Transform;

    public void ResetEditorHandles() => EditorHandle.DestroyAllBelow(this);

    public override void OnApplicationQuit() => isQuiting = true;
}
