using System.Collections;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>
/// Darkens the view with an overlay of <see cref="FadeColor"/> 3 cm in front of the main camera and animates its
/// opacity. At most one fade runs: each request stops the previous one and starts from the opacity shown at that
/// moment, so requests interrupt each other without jumps. A clear overlay is switched off and draws nothing.
/// </summary>
public class ScreenFader : Component
{
    public bool FadeOnSceneLoaded = true;
    public Color FadeColor = new(0f, 0f, 0f, 1f);
    public float FadeInSpeed = 6f;
    public float FadeOutSpeed = 6f;
    public float SceneFadeInDelay = 1f;

    protected SceneObject? fadeObject;
    protected RectTransform? fadeObjectRect;
    protected Canvas? fadeCanvas;
    protected CanvasGroup? canvasGroup;
    protected Image? fadeImage;
    protected Routine? fadeRoutine;
    protected string faderName = "ScreenFader";

    /// <summary>The overlay object, once created.</summary>
    public SceneObject? FadeObject => fadeObject;

    /// <summary>The opacity shown now (0 without an overlay).</summary>
    public float CurrentFade => canvasGroup?.Alpha ?? 0f;

    /// <summary>Whether a fade is still animating or waiting for its final end-of-frame.</summary>
    public bool IsFading => fadeRoutine is { IsDone: false };

    private Action<string, LoadSceneMode>? sceneLoadedHandler;

    public override void Awake() => initialize();

    public override void OnEnable()
    {
        sceneLoadedHandler ??= (_, _) => OnSceneLoaded();
        Scene.SceneLoaded += sceneLoadedHandler;
    }

    public override void OnDisable()
    {
        if (sceneLoadedHandler != null)
            Scene.SceneLoaded -= sceneLoadedHandler;
    }

    /// <summary>Creates the overlay under the main camera, or adopts the one an earlier fader left there.</summary>
    protected virtual void initialize()
    {
        if (fadeObject.IsAlive())
            return;

        var existing = GetComponentInChildren<Canvas>(includeInactive: true);
        if (existing != null && existing.Name == faderName)
        {
            // The overlay is already there (for example this camera was copied from an initialised rig): drive it
            // rather than stacking a second overlay over it.
            Adopt(existing.SceneObject);
            return;
        }

        var parent = FindMainCamera() ?? Transform;
        fadeObject = Scene.CreateObject(faderName, parent);
        fadeObject.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, 0.03f), Quaternion.Identity);
        fadeObject.Transform.LocalScale = new Vector3(2f, 2f, 0f);
        fadeObjectRect = fadeObject.AddComponent<RectTransform>();
        fadeObjectRect.AnchorMin = new Vector2(1f, 0f);
        fadeObjectRect.AnchorMax = new Vector2(0f, 1f);
        fadeObjectRect.Pivot = new Vector2(0.5f, 0.5f);
        fadeObjectRect.SizeDelta = new Vector2(0.2f, 0.2f);
        fadeCanvas = fadeObject.AddComponent<Canvas>();
        fadeCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        fadeCanvas.SortingOrder = 100;
        canvasGroup = fadeObject.AddComponent<CanvasGroup>();
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        fadeImage = fadeObject.AddComponent<Image>();
        fadeImage.Color = FadeColor;
        fadeImage.RaycastTarget = false;
        // A new overlay starts clear (and so switched off); scene loads and fade requests cover the view.
        updateImageAlpha(0f);
    }

    private void Adopt(SceneObject overlay)
    {
        fadeObject = overlay;
        fadeObjectRect = overlay.GetComponent<RectTransform>();
        fadeCanvas = overlay.GetComponent<Canvas>();
        canvasGroup = overlay.GetComponent<CanvasGroup>();
        fadeImage = overlay.GetComponent<Image>();
    }

    private Transform? FindMainCamera()
    {
        var camera = Scene.FindSystem<RenderWorld>()?.MainCamera;
        if (camera != null)
            return camera.Transform;
        return Scene.FindWithTag(Camera.MainCameraTag)?.Transform;
    }

    public virtual void DoFadeIn() => SetFadeLevel(1f);

    public virtual void DoFadeOut() => SetFadeLevel(0f);

    /// <summary>Stops the fade in progress and fades from the opacity shown now to <paramref name="fadeLevel"/>.</summary>
    public virtual void SetFadeLevel(float fadeLevel)
    {
        var previous = fadeRoutine;
        StopRoutine(previous);
        fadeRoutine = null;
        if (canvasGroup == null)
            return;
        fadeRoutine = StartRoutine(doFade(canvasGroup.Alpha, fadeLevel), reuse: previous);
    }

    private FadeSteps? fadeSteps;

    /// <summary>
    /// The fade as a routine body: from <paramref name="alphaFrom"/>, one step of the speed each frame until
    /// <paramref name="alphaTo"/> is shown, then that once more after one more end of frame. Each call reuses the one
    /// body of this fader (the fade it ran before was stopped), so fading allocates nothing.
    /// </summary>
    protected virtual IEnumerator doFade(float alphaFrom, float alphaTo) => (fadeSteps ??= new FadeSteps(this)).Begin(alphaFrom, alphaTo);

    /// <summary>The steps of one fade, restartable.</summary>
    private sealed class FadeSteps(ScreenFader fader) : IEnumerator
    {
        private float from, to, alpha;
        private int state;

        public IEnumerator Begin(float alphaFrom, float alphaTo)
        {
            from = alphaFrom;
            to = alphaTo;
            state = 0;
            return this;
        }

        public object? Current => WaitForEndOfFrame.Instance;

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    alpha = from;
                    fader.updateImageAlpha(alpha);
                    state = 1;
                    goto case 1;
                case 1:
                    if (alpha == to)
                    {
                        state = 2; // the end of frame after the last step
                        return true;
                    }
                    float step = fader.Scene.Time.DeltaTime;
                    alpha = to > from
                        ? MathF.Min(alpha + step * fader.FadeInSpeed, to)
                        : MathF.Max(alpha - step * fader.FadeOutSpeed, to);
                    fader.updateImageAlpha(alpha);
                    return true;
                case 2:
                    fader.updateImageAlpha(to);
                    state = 3;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => state = 0;
    }

    /// <summary>Shows an opacity: the overlay is switched on while it shows anything and off when fully clear.</summary>
    protected virtual void updateImageAlpha(float alphaValue)
    {
        if (canvasGroup == null || !fadeObject.IsAlive())
            return;
        if (!fadeObject.ActiveSelf)
            fadeObject.SetActive(true);
        canvasGroup.Alpha = alphaValue;
        if (alphaValue == 0f)
            fadeObject.SetActive(false);
    }

    /// <summary>Covers a newly loaded scene at once, then clears it after <see cref="SceneFadeInDelay"/> seconds.</summary>
    public virtual void OnSceneLoaded()
    {
        if (!FadeOnSceneLoaded || !fadeObject.IsAlive())
            return;
        StopRoutine(fadeRoutine);
        updateImageAlpha(FadeColor.A);
        fadeRoutine = StartRoutine(fadeOutAfterDelay());
    }

    private IEnumerator fadeOutAfterDelay()
    {
        yield return new WaitForSeconds(SceneFadeInDelay);
        DoFadeOut();
    }
}
