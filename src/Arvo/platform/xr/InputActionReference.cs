namespace Arvo.Platform.XR;

/// <summary>
/// How a component's configuration names an action: either the action itself, defined in place
/// (<see cref="Action"/>), or the "map/action" path (<see cref="Path"/>) of an action in a set enabled in the scene.
/// </summary>
[Serializable]
public sealed class InputActionReference
{
    public string Path = "";
    public InputAction? Action;

    /// <summary>The action meant, or null. An action defined in place is enabled in <paramref name="scene"/> here.</summary>
    public InputAction? Resolve(Scene scene)
    {
        if (Action != null)
        {
            Action.Enable(scene);
            return Action;
        }
        return Path.Length == 0 ? null : scene.Input.FindAction(Path);
    }

    public override string ToString() => Action?.Name ?? Path;
}
