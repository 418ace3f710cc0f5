namespace Arvo.Platform.XR.OpenXR;

/// <summary>The actions of the back end's one action set; each feeds the controller feature of the same name.</summary>
internal enum OpenXRAction
{
    GripPose,
    Haptic,
    Grip,
    GripButton,
    Trigger,
    TriggerButton,
    IndexTouch,
    ThumbTouch,
    Primary2DAxis,
    Primary2DAxisClick,
    Primary2DAxisTouch,
    Secondary2DAxis,
    Secondary2DAxisClick,
    Secondary2DAxisTouch,
    PrimaryButton,
    PrimaryTouch,
    SecondaryButton,
    SecondaryTouch,
    MenuButton,
}
