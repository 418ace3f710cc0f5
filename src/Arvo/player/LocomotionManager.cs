/*
 * Holds one selected mode and makes the teleport and smooth-movement components found under this
 * object match it. Start picks the first mode from the stored preference or the default; later
 * toggles come from an input action's event or from bindings polled in Update, and both pass
 * through LocomotionToggle to ChangeLocomotion. That applies the mode, saves it if asked, and
 * finally sets whether the teleport component is enabled. The ILocomotionModes members answer
 * which stick moves and turns the player, from the selection and the components' own settings.
 */
using Arvo.Platform;
using Arvo.Platform.Prefs;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Chooses between teleporting and smooth locomotion, switches on a controller binding or an input action, and can
/// keep the choice across runs as the preference "LocomotionSelection" (0 teleport, 1 anything else).
/// </summary>
public class LocomotionManager : Component, ILocomotionModes
{
    public const string LocomotionSelectionKey = "LocomotionSelection";

    public LocomotionType DefaultLocomotion = LocomotionType.Teleport;
    protected LocomotionType selectedLocomotion;
    public bool LoadLocomotionFromPrefs;
    public List<ControllerBinding> locomotionToggleInput = new() { ControllerBinding.None };
    public InputActionReference? LocomotionToggleAction;

    protected ArvoPlayerController? player;
    protected PlayerTeleport? teleport;
    protected SmoothLocomotion? smoothLocomotion;
    private PlayerRotation? rotation;
    protected bool actionToggle;

    private InputAction? toggleAction;
    private Action<InputActionContext>? toggleHandler;

    public LocomotionType SelectedLocomotion => selectedLocomotion;

    bool ILocomotionModes.Teleporting => selectedLocomotion == LocomotionType.Teleport;

    /// <summary>
    /// In teleport mode the teleporter's hand decides, and a missing teleporter gives false; in any
    /// other mode, None included, the smooth movement's first input axis decides.
    /// </summary>
    bool ILocomotionModes.MovesWithRightStick => selectedLocomotion == LocomotionType.Teleport
        ? teleport.IsAlive() && teleport.HandSide == ControllerHand.Right
        : Found(ref smoothLocomotion) is { } walking && RightStick(walking.inputAxis);

    /// <summary>
    /// Answers true when no rotation component is found, whereas the smooth-movement test above
    /// answers false without its component.
    /// </summary>
    bool ILocomotionModes.TurnsWithRightStick => Found(ref rotation) is not { } turning || RightStick(turning.inputAxis);

    void ILocomotionModes.ToggleMode() => LocomotionToggle();

    /// <summary>
    /// Searches the children again whenever the cached component is missing or destroyed, so one
    /// added or replaced later is still picked up.
    /// </summary>
    private T? Found<T>(ref T? cached) where T : Component
    {
        if (!cached.IsAlive())
            cached = GetComponentInChildren<T>();
        return cached;
    }

    /// <summary>
    /// Only the first axis counts: a right-hand axis in second place is ignored, and an empty list
    /// gives false.
    /// </summary>
    private static bool RightStick(List<InputAxis> axes) =>
        axes.Count > 0 && axes[0] is InputAxis.RightThumbStickAxis or InputAxis.RightTouchPadAxis;

    public override void Start()
    {
        player = GetComponentInChildren<ArvoPlayerController>();
        teleport = GetComponentInChildren<PlayerTeleport>();
        var type = LoadLocomotionFromPrefs ? StoredChoice() : DefaultLocomotion;
        // Passing false keeps startup from writing the preference.
        ChangeLocomotion(type, false);
    }

    /// <summary>The stored choice: <see cref="LocomotionType.Teleport"/> for 0 or no value, smooth locomotion otherwise.</summary>
    public static LocomotionType StoredChoice() =>
        Preferences.Shared.GetInt(LocomotionSelectionKey, 0) == 0 ? LocomotionType.Teleport : LocomotionType.SmoothLocomotion;

    public override void OnEnable()
    {
        toggleAction = LocomotionToggleAction?.Resolve(Scene);
        if (toggleAction == null)
            return;
        toggleAction.Enable(Scene);
        // Kept in a field so that OnDisable removes the very delegate added here, and enabling
        // again reuses it.
        toggleHandler ??= OnLocomotionToggle;
        toggleAction.Performed += toggleHandler;
    }

    public override void OnDisable()
    {
        if (toggleAction == null)
            return;
        toggleAction.Disable();
        toggleAction.Performed -= toggleHandler;
        toggleAction = null;
    }

    public override void Update()
    {
        // When the action has already toggled since the last Update, the bindings are skipped
        // once; a press wired to both would otherwise switch the mode and switch it straight back.
        if (!actionToggle)
            CheckControllerToggleInput();
        actionToggle = false;
    }

    /// <summary>Toggles once for every configured binding that reads active this frame.</summary>
    public virtual void CheckControllerToggleInput()
    {
        var bridge = InputBridge.Instance;
        for (int i = 0; i < locomotionToggleInput.Count; i++)
        {
            if (!bridge.GetControllerBindingValue(locomotionToggleInput[i]))
                continue;
            Log.Info("Toggle Raw Input");
            LocomotionToggle();
        }
    }

    public void OnLocomotionToggle(InputActionContext context)
    {
        actionToggle = true;
        LocomotionToggle();
    }

    /// <summary>
    /// From None this goes to SmoothLocomotion. LoadLocomotionFromPrefs decides here whether the
    /// new choice is saved, not just whether it is loaded.
    /// </summary>
    public void LocomotionToggle() =>
        ChangeLocomotion(selectedLocomotion == LocomotionType.SmoothLocomotion ? LocomotionType.Teleport : LocomotionType.SmoothLocomotion,
            LoadLocomotionFromPrefs);

    /// <summary>
    /// Unlike LocomotionToggle, this neither saves the choice nor touches the teleport component's
    /// Enabled.
    /// </summary>
    public void ToggleLocomotionType() =>
        ChangeLocomotionType(selectedLocomotion == LocomotionType.SmoothLocomotion ? LocomotionType.Teleport : LocomotionType.SmoothLocomotion);

    public void ChangeLocomotion(LocomotionType locomotionType, bool save)
    {
        ChangeLocomotionType(locomotionType);
        if (save)
        {
            var preferences = Preferences.Shared;
            // None is stored as 1 too, so StoredChoice reads it back as SmoothLocomotion.
            preferences.SetInt(LocomotionSelectionKey, locomotionType == LocomotionType.Teleport ? 0 : 1);
            preferences.Save();
        }
        UpdateTeleportStatus();
    }

    /// <summary>
    /// None matches neither mode, so it turns off both teleportation and smooth movement.
    /// </summary>
    public void ChangeLocomotionType(LocomotionType loc)
    {
        selectedLocomotion = loc;
        if (!smoothLocomotion.IsAlive())
            smoothLocomotion = GetComponentInChildren<SmoothLocomotion>();
        if (!teleport.IsAlive())
            teleport = GetComponentInChildren<PlayerTeleport>();

        if (teleport != null)
        {
            if (loc == LocomotionType.Teleport)
                teleport.EnableTeleportation();
            else
                teleport.DisableTeleportation();
        }
        if (smoothLocomotion != null)
            smoothLocomotion.Enabled = loc == LocomotionType.SmoothLocomotion;
    }

    public void UpdateTeleportStatus()
    {
        if (teleport.IsAlive())
            teleport.Enabled = selectedLocomotion == LocomotionType.Teleport;
    }
}
