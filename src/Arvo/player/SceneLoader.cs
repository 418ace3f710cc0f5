using System.Collections;
using Arvo.Platform;

namespace Arvo;

/// <summary>Fades the view to the fader's colour, then loads a scene by name.</summary>
public class SceneLoader : Component
{
    public LoadSceneMode loadSceneMode = LoadSceneMode.Single;
    public bool UseSceenFader = true;
    public float ScreenFadeTime = 0.5f;

    protected ScreenFader? sf;
    protected string _loadSceneName = "";

    /// <summary>With <see cref="UseSceenFader"/>, fades and then loads <paramref name="SceneName"/>; otherwise loads it at once.</summary>
    public void LoadScene(string SceneName)
    {
        _loadSceneName = SceneName;
        if (!UseSceenFader)
        {
            Scene.LoadScene(SceneName, loadSceneMode);
            return;
        }
        StartRoutine(FadeThenLoadScene());
    }

    /// <summary>
    /// Finds a fader the first time and fades in; a loader that already knows its fader from an earlier load does
    /// not fade again. Then waits <see cref="ScreenFadeTime"/> and loads.
    /// </summary>
    public IEnumerator FadeThenLoadScene()
    {
        if (UseSceenFader && sf == null)
        {
            sf = Scene.FindFirst<ScreenFader>();
            sf?.DoFadeIn();
        }
        if (ScreenFadeTime > 0f)
            yield return new WaitForSeconds(ScreenFadeTime);
        Scene.LoadScene(_loadSceneName, loadSceneMode);
    }
}
