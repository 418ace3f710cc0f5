namespace Arvo.Platform.XR;

/// <summary>
/// A set of action maps, defined in a scene file or in code. Enabling it enables every action of every map and
/// makes its actions findable by "map/action" from <see cref="InputActionReference"/>s.
/// </summary>
[Serializable]
public class InputActionSet
{
    public string Name = "";
    public List<InputActionMap> Maps = new();

    /// <summary>An action by "map/action", or by bare action name in any map (first match).</summary>
    public InputAction? FindAction(string path)
    {
        int slash = path.IndexOf('/');
        foreach (var map in Maps)
        {
            if (slash < 0)
            {
                var found = map.FindAction(path);
                if (found != null)
                    return found;
            }
            else if (string.CompareOrdinal(map.Name, 0, path, 0, slash) == 0 && map.Name.Length == slash)
                return map.FindAction(path[(slash + 1)..]);
        }
        return null;
    }

    public void Enable(Scene scene)
    {
        scene.Input.AddSet(this);
        foreach (var map in Maps)
            map.Enable(scene);
    }

    public void Disable()
    {
        foreach (var map in Maps)
            map.Disable();
    }
}
