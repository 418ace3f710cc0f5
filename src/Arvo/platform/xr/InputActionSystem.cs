namespace Arvo.Platform.XR;

/// <summary>
/// A scene's input-action system: the keyboard, mouse and gamepad state, the enabled actions (refreshed at the start of
/// each frame, before any component runs) and the action sets enabled in the scene.
/// </summary>
public sealed class InputActionSystem : SceneSystem
{
    private readonly List<InputAction> enabled = new();
    private readonly List<InputAction> refreshing = new();
    private readonly List<InputActionSet> sets = new();

    public Keyboard Keyboard { get; } = new();

    public Mouse Mouse { get; } = new();

    public Gamepad Gamepad { get; } = new();

    public int EnabledActionCount => enabled.Count;

    internal void Register(InputAction action) => enabled.Add(action);

    internal void Unregister(InputAction action) => enabled.Remove(action);

    public void AddSet(InputActionSet set)
    {
        if (!sets.Contains(set))
            sets.Add(set);
    }

    public void RemoveSet(InputActionSet set) => sets.Remove(set);

    /// <summary>An action by "map/action" (or bare name) in the sets enabled in this scene, first set first.</summary>
    public InputAction? FindAction(string path)
    {
        foreach (var set in sets)
        {
            var found = set.FindAction(path);
            if (found != null)
                return found;
        }
        return null;
    }

    protected internal override void FrameStart() => RefreshActions();

    /// <summary>Reads every enabled action's controls and raises "performed" where due; the frame does this first.</summary>
    public void RefreshActions()
    {
        // A "performed" listener may enable or disable actions, so walk a copy.
        refreshing.Clear();
        refreshing.AddRange(enabled);
        foreach (var action in refreshing)
            action.Refresh(notify: true);
        refreshing.Clear();
    }

    protected internal override void EndOfFrame()
    {
        Keyboard.EndFrame();
        Mouse.EndFrame();
        Gamepad.EndFrame();
    }
}
