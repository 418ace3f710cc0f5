using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>Sets the player's virtual height: the body offset becomes the desired height minus the real head height.</summary>
public class CalibratePlayerHeight : Component
{
    public float DesiredPlayerHeight = 1.65f;

    /// <summary>Found in the children when empty.</summary>
    public ArvoPlayerController? PlayerController;

    public bool CalibrateOnStart = true;
    public InputActionReference? CalibrateHeightAction;

    protected float _initialOffset;

    private InputAction? calibrateAction;
    private Action<InputActionContext>? calibrateHandler;

    public override void Start()
    {
        calibrateAction = CalibrateHeightAction?.Resolve(Scene);
        if (calibrateAction != null)
        {
            calibrateAction.Enable(Scene);
            calibrateHandler = _ => CalibrateHeight(DesiredPlayerHeight);
            calibrateAction.Performed += calibrateHandler;
        }
        if (!PlayerController.IsAlive())
            PlayerController = GetComponentInChildren<ArvoPlayerController>();
        if (PlayerController != null)
            _initialOffset = PlayerController.CharacterControllerYOffset;
        if (CalibrateOnStart)
            CalibrateHeight(DesiredPlayerHeight);
    }

    public override void OnDestroy()
    {
        if (calibrateAction != null && calibrateHandler != null)
            calibrateAction.Performed -= calibrateHandler;
    }

    public void CalibrateHeight() => CalibrateHeight(DesiredPlayerHeight);

    public void CalibrateHeight(float calibrateHeight)
    {
        if (PlayerController.IsAlive())
            PlayerController.CharacterControllerYOffset = calibrateHeight - GetCurrentPlayerHeight();
    }

    /// <summary>The real head height above the tracking floor (0 without a player controller).</summary>
    public float GetCurrentPlayerHeight() => PlayerController.IsAlive() ? PlayerController.CameraHeight : 0f;

    public void ResetPlayerHeight()
    {
        if (PlayerController.IsAlive())
            PlayerController.CharacterControllerYOffset = _initialOffset;
    }
}
