namespace Arvo.Platform.XR.OpenXR;

/// <summary>
/// The interaction profiles the back end suggests bindings for, with each binding's action and input path,
/// and how a profile's controllers are named to the device layer. The names keep the words the input bridge's
/// identification looks for (manufacturer "Oculus" or "HTC", "Knuckles" in an Index controller's name).
/// </summary>
internal static class OpenXRProfiles
{
    public readonly record struct Binding(OpenXRAction Action, string Path);

    public sealed record Profile(string Path, string ControllerName, string Manufacturer, Binding[] Left, Binding[] Right);

    private static Binding B(OpenXRAction action, string path) => new(action, path);

    /// <summary>The bindings both hands of a profile share, under /user/hand/left or /user/hand/right.</summary>
    private static Binding[] Poses(params Binding[] more) =>
    [
        B(OpenXRAction.GripPose, "input/grip/pose"),
        B(OpenXRAction.Haptic, "output/haptic"),
        .. more,
    ];

    private static readonly Binding[] TouchShared =
    [
        B(OpenXRAction.Grip, "input/squeeze/value"),
        B(OpenXRAction.GripButton, "input/squeeze/value"),
        B(OpenXRAction.Trigger, "input/trigger/value"),
        B(OpenXRAction.TriggerButton, "input/trigger/value"),
        B(OpenXRAction.IndexTouch, "input/trigger/touch"),
        B(OpenXRAction.Primary2DAxis, "input/thumbstick"),
        B(OpenXRAction.Primary2DAxisClick, "input/thumbstick/click"),
        B(OpenXRAction.Primary2DAxisTouch, "input/thumbstick/touch"),
    ];

    public static readonly Profile[] All =
    [
        new("/interaction_profiles/khr/simple_controller", "Khronos Simple Controller", "",
            Poses(B(OpenXRAction.Trigger, "input/select/click"), B(OpenXRAction.TriggerButton, "input/select/click"),
                B(OpenXRAction.MenuButton, "input/menu/click")),
            Poses(B(OpenXRAction.Trigger, "input/select/click"), B(OpenXRAction.TriggerButton, "input/select/click"),
                B(OpenXRAction.MenuButton, "input/menu/click"))),
        new("/interaction_profiles/oculus/touch_controller", "Oculus Touch Controller", "Oculus",
            Poses([.. TouchShared, B(OpenXRAction.ThumbTouch, "input/thumbrest/touch"),
                B(OpenXRAction.PrimaryButton, "input/x/click"), B(OpenXRAction.PrimaryTouch, "input/x/touch"),
                B(OpenXRAction.SecondaryButton, "input/y/click"), B(OpenXRAction.SecondaryTouch, "input/y/touch"),
                B(OpenXRAction.MenuButton, "input/menu/click")]),
            Poses([.. TouchShared, B(OpenXRAction.ThumbTouch, "input/thumbrest/touch"),
                B(OpenXRAction.PrimaryButton, "input/a/click"), B(OpenXRAction.PrimaryTouch, "input/a/touch"),
                B(OpenXRAction.SecondaryButton, "input/b/click"), B(OpenXRAction.SecondaryTouch, "input/b/touch")])),
        new("/interaction_profiles/valve/index_controller", "Valve Index Controller (Knuckles)", "Valve",
            IndexHand(), IndexHand()),
        new("/interaction_profiles/htc/vive_controller", "HTC Vive Controller", "HTC",
            ViveHand(), ViveHand()),
        new("/interaction_profiles/microsoft/motion_controller", "Windows Mixed Reality Controller", "Microsoft",
            MixedRealityHand(), MixedRealityHand()),
    ];

    private static Binding[] IndexHand() => Poses([.. TouchShared,
        B(OpenXRAction.PrimaryButton, "input/a/click"), B(OpenXRAction.PrimaryTouch, "input/a/touch"),
        B(OpenXRAction.SecondaryButton, "input/b/click"), B(OpenXRAction.SecondaryTouch, "input/b/touch"),
        B(OpenXRAction.Secondary2DAxis, "input/trackpad"), B(OpenXRAction.Secondary2DAxisTouch, "input/trackpad/touch")]);

    // A Vive wand's trackpad is its only stick, so it drives the primary axis.
    private static Binding[] ViveHand() => Poses(
        B(OpenXRAction.Grip, "input/squeeze/click"), B(OpenXRAction.GripButton, "input/squeeze/click"),
        B(OpenXRAction.Trigger, "input/trigger/value"), B(OpenXRAction.TriggerButton, "input/trigger/click"),
        B(OpenXRAction.Primary2DAxis, "input/trackpad"), B(OpenXRAction.Primary2DAxisClick, "input/trackpad/click"),
        B(OpenXRAction.Primary2DAxisTouch, "input/trackpad/touch"), B(OpenXRAction.MenuButton, "input/menu/click"));

    private static Binding[] MixedRealityHand() => Poses(
        B(OpenXRAction.Grip, "input/squeeze/click"), B(OpenXRAction.GripButton, "input/squeeze/click"),
        B(OpenXRAction.Trigger, "input/trigger/value"), B(OpenXRAction.TriggerButton, "input/trigger/value"),
        B(OpenXRAction.Primary2DAxis, "input/thumbstick"), B(OpenXRAction.Primary2DAxisClick, "input/thumbstick/click"),
        B(OpenXRAction.Secondary2DAxis, "input/trackpad"), B(OpenXRAction.Secondary2DAxisClick, "input/trackpad/click"),
        B(OpenXRAction.Secondary2DAxisTouch, "input/trackpad/touch"), B(OpenXRAction.MenuButton, "input/menu/click"));

    /// <summary>The profile with this path, or null for one the back end does not know (then named by its path).</summary>
    public static Profile? Find(string path)
    {
        foreach (var p in All)
            if (p.Path == path)
                return p;
        return null;
    }
}
