using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Shows the child model that matches the connected controller family ("quest 2", "quest", "rift") whenever the
/// input bridge finds a named controller.
/// </summary>
public class ControllerModelSelector : Component
{
    /// <summary>The child shown last, hidden when another is shown.</summary>
    public int disableIndex = 0;
    public bool isQuitting;

    private readonly InputBridge.ControllerFoundAction controllerFound;

    public ControllerModelSelector() => controllerFound = UpdateControllerModel;

    public override void OnEnable() => InputBridge.OnControllerFound += controllerFound;

    public override void OnDisable()
    {
        if (!isQuitting)
            InputBridge.OnControllerFound -= controllerFound;
    }

    public override void OnApplicationQuit() => isQuitting = true;

    public virtual void UpdateControllerModel()
    {
        string name = InputBridge.Instance.GetControllerName().ToLowerInvariant();
        if (name.Contains("quest 2", StringComparison.Ordinal))
            EnableChildController(0);
        else if (name.Contains("quest", StringComparison.Ordinal))
            EnableChildController(1);
        else if (name.Contains("rift", StringComparison.Ordinal))
            EnableChildController(2);
    }

    /// <summary>Hides child <see cref="disableIndex"/>, shows child <paramref name="childIndex"/> and remembers it. Missing children are skipped.</summary>
    public void EnableChildController(int childIndex)
    {
        SetChildActive(disableIndex, false);
        SetChildActive(childIndex, true);
        disableIndex = childIndex;
    }

    private void SetChildActive(int index, bool active)
    {
        if (index >= 0 && index < Transform.ChildCount)
            Transform.GetChild(index).SceneObject.SetActive(active);
    }
}
