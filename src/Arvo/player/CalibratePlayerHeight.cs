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
    private bool calibrateAfterTracking;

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
        // The head's tracked pose arrives in the frame's updates, after start: measured before, it would read 0.
        calibrateAfterTracking = CalibrateOnStart;
    }

    public override void LateUpdate()
    {
        if (!calibrateAfterTracking)
            return;
        calibrateAfterTracking = false;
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

    /// <summary>The real head height above the tracking floor, read from the tracked head (0 without a player controller).</summary>
    public float GetCurrentPlayerHeight()
    {
        if (!PlayerController.IsAlive())
            return 0f;
        return PlayerController.CenterEyeAnchor.IsAlive() ? PlayerController.CenterEyeAnchor.LocalPosition.Y : PlayerController.CameraHeight;
    }

    public void ResetPlayerHeight()
    {
        if (PlayerController.IsAlive())
            PlayerController.CharacterControllerYOffset = _initialOffset;
    }
}
