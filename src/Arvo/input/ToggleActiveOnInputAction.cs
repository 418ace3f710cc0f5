/*
 * Enabling resolves the action reference against the scene and subscribes to the result; each
 * performed event then flips the target's own active flag, until disabling unsubscribes.
 */
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>Switches <see cref="ToggleObject"/> on and off each time the referenced input action is performed.</summary>
public class ToggleActiveOnInputAction : Component
{
    public InputActionReference? InputAction;
    public SceneObject? ToggleObject;

    private readonly Action<InputActionContext> performed;
    /// <summary>
    /// Holds the action actually subscribed to, so OnDisable detaches from that one even if
    /// InputAction was reassigned while enabled.
    /// </summary>
    private Platform.XR.InputAction? listenedTo;

    public ToggleActiveOnInputAction() => performed = ToggleActive;

    public override void OnEnable()
    {
        listenedTo = InputAction?.Resolve(Scene);
        if (listenedTo != null)
            listenedTo.Performed += performed;
        else if (InputAction != null)
            Log.Warning($"{this}: input action '{InputAction}' was not found.");
    }

    public override void OnDisable()
    {
        if (listenedTo != null)
            listenedTo.Performed -= performed;
        listenedTo = null;
    }

    public void ToggleActive(InputActionContext context)
    {
        // With a null or destroyed target the event does nothing, and the subscription stays in
        // place.
        if (ToggleObject is { IsDestroyed: false })
            ToggleObject.SetActive(!ToggleObject.ActiveSelf);
    }
}
