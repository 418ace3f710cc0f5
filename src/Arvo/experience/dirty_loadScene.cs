using Arvo.Platform;

namespace Arvo;

/// <summary>Loads the named scene, in place of the open one, whenever it is switched on.</summary>
public class dirty_loadScene : Component
{
    public string _scene_to_load = "";

    public override void OnEnable()
    {
        if (_scene_to_load.Length > 0)
            Scene.LoadScene(_scene_to_load, LoadSceneMode.Single);
    }
}
