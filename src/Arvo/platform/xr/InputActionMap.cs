/*
 * Finds actions by name and passes Enable and Disable on to the listed actions in list order;
 * InputActionSet drives it for whole sets.
 */
namespace Arvo.Platform.XR;

/// <summary>A named group of actions enabled and disabled together.</summary>
[Serializable]
public class InputActionMap
{
    public string Name = "";
    public List<InputAction> Actions = new();

    /// <summary>
    /// Matching is case-sensitive; with duplicate names the earliest in the list wins.
    /// </summary>
    public InputAction? FindAction(string name)
    {
        foreach (var action in Actions)
            if (action.Name == name)
                return action;
        return null;
    }

    public void Enable(Scene scene)
    {
        foreach (var action in Actions)
            action.Enable(scene);
    }

    public void Disable()
    {
        foreach (var action in Actions)
            action.Disable();
    }
}
