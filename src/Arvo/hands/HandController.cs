/*
 * Switches a hand between three ways of being shaped, and feeds the animator while that is the one
 * in charge. Start finds the components it works with and subscribes to the grabber's events.
 * Update then checks for a grab change, reads the inputs, writes the animator and refreshes the
 * poser, in that order, since the later steps rely on the driver and amounts set by the earlier
 * ones. The switch is made by the animator's Enabled flag, the poser's CurrentPose and the auto
 * poser's UpdateContinuously. PreviousHeldObject is shared by the polling and the release event,
 * so one drop is not handled twice.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Animates a hand model from its controller's inputs and from what its <see cref="Grabber"/> holds. Each frame it
/// turns the grip, trigger and thumb inputs into grip, point and thumb amounts, smooths them and drives the hand's
/// animator ("Flex", "Pose", thumb and index layers); at each grab change it picks how the hand is shaped around
/// the held object: by the animator, by the <see cref="HandPoser"/> with the object's stored pose, or by the
/// <see cref="AutoPoser"/> closing the fingers onto the object.
/// </summary>
public class HandController : Component
{
    public Transform? HandAnchor;
    public bool ResetHandAnchorPosition = true;
    public Animator? HandAnimator;
    public HandPoser? handPoser;
    public AutoPoser? autoPoser;
    public bool AutoPoseWhenNoGrabbable;
    public float HandAnimationSpeed = 20f;
    public Grabber? grabber;
    /// <summary>
    /// Unsmoothed target from the latest input read; _prevGrip trails behind it, as the other _prev
    /// fields do behind their amounts.
    /// </summary>
    public float GripAmount;
    protected float _prevGrip;
    public float PointAmount;
    protected float _prevPoint;
    public float ThumbAmount;
    protected float _prevThumb;
    public int PoseId;
    protected ControllerOffsetHelper? offset;
    protected InputBridge? input;
    protected RigidBody? rigid;
    protected Transform? offsetTransform;
    public SceneObject? PreviousHeldObject;
    public bool DoUpdateAnimationStates = true;
    public bool DoUpdateHandPoser = true;

    /// <summary>
    /// Assigned together in Start when there is a grabber, so a non-null grabbed tells OnDestroy
    /// that released is set too.
    /// </summary>
    private Action<Grabbable>? grabbed, released;

    public Vector3 offsetPosition => offset != null ? offset.OffsetPosition : Vector3.Zero;

    public Vector3 offsetRotation => offset != null ? offset.OffsetRotation : Vector3.Zero;

    /// <summary>The smoothed grip, point and thumb amounts the animator was last given.</summary>
    public (float Grip, float Point, float Thumb) SmoothedAmounts => (_prevGrip, _prevPoint, _prevThumb);

    public override void Start()
    {
        rigid = GetComponent<RigidBody>();
        offset = GetComponent<ControllerOffsetHelper>();
        offsetTransform = Scene.CreateObject("OffsetHelper", Transform).Transform;
        if (HandAnchor != null)
        {
            Transform.SetParent(HandAnchor, worldPositionStays: true);
            offsetTransform.SetParent(HandAnchor, worldPositionStays: true);
            // Reparenting keeps the world pose, so without this reset the hand stays where it was;
            // with it the hand sits at the helper's offsets from the anchor, or exactly on the
            // anchor when there is no helper.
            if (ResetHandAnchorPosition)
            {
                Transform.LocalPosition = offsetPosition;
                Transform.LocalEulerAngles = offsetRotation;
            }
        }
        if (grabber == null)
            grabber = GetComponentInChildren<Grabber>();
        if (grabber != null)
        {
            (grabber.onAfterGrabEvent ??= new GrabbableEvent()).AddListener(grabbed ??= OnGrabberGrabbed);
            (grabber.onReleaseEvent ??= new GrabbableEvent()).AddListener(released ??= OnGrabberReleased);
        }
        SetHandAnimator();
        input = InputBridge.Instance;
    }

    public override void Update()
    {
        CheckForGrabChange();
        UpdateFromInputs();
        UpdateAnimimationStates();
        UpdateHandPoser();
    }

    /// <summary>
    /// Compares the grabber's held object with the one last handled. Swapping one object for
    /// another between two frames goes straight to OnGrabChange, with no drop in between.
    /// </summary>
    public virtual void CheckForGrabChange()
    {
        if (grabber == null)
            return;
        var held = grabber.HeldGrabbable;
        if (held == null && PreviousHeldObject != null)
            OnGrabDrop();
        else if (held != null && held.SceneObject != PreviousHeldObject)
            OnGrabChange(held.SceneObject);
    }

    public virtual void OnGrabChange(SceneObject newlyHeldObject)
    {
        if (grabber?.HeldGrabbable is { } held)
        {
            // None has no case, so such an object leaves the current driver as it is. A HandPose
            // object without a stored pose falls back to the animator.
            switch (held.handPoseType)
            {
                case HandPoseType.AnimatorID:
                    EnableHandAnimator();
                    break;
                case HandPoseType.HandPose:
                    if (held.SelectedHandPose != null)
                        EnableHandPoser();
                    else
                        EnableHandAnimator();
                    break;
                case HandPoseType.AutoPoseOnce:
                    EnableAutoPoser(false);
                    break;
                case HandPoseType.AutoPoseContinuous:
                    EnableAutoPoser(true);
                    break;
            }
        }
        PreviousHeldObject = newlyHeldObject;
    }

    public virtual void OnGrabDrop()
    {
        if (AutoPoseWhenNoGrabbable)
            EnableAutoPoser(true);
        else
        {
            EnableHandAnimator();
            DisableAutoPoser();
        }
        PreviousHeldObject = null;
    }

    /// <summary>
    /// Tests whether the animator's object is active, not whether the component is enabled, so an
    /// animator switched off for a pose is not replaced.
    /// </summary>
    public virtual void SetHandAnimator()
    {
        if (HandAnimator == null || !HandAnimator.SceneObject.ActiveInHierarchy)
            HandAnimator = GetComponentInChildren<Animator>();
    }

    public virtual void UpdateFromInputs()
    {
        // With no usable grabber the amounts fall to zero and this frame ends here; a grabber
        // found now is first read on the next frame.
        if (grabber == null || !grabber.IsActiveAndEnabled)
        {
            grabber = GetComponentInChildren<Grabber>();
            GripAmount = 0f;
            PointAmount = 0f;
            ThumbAmount = 0f;
            return;
        }
        // The bridge may not have existed yet when Start ran.
        input ??= InputBridge.Instance;
        if (input == null)
            return;
        float grip, trigger;
        bool triggerNear, thumbNear;
        switch (grabber.HandSide)
        {
            case ControllerHand.Right:
                (grip, trigger, triggerNear, thumbNear) = (input.RightGrip, input.RightTrigger, input.RightTriggerNear, input.RightThumbNear);
                break;
            case ControllerHand.Left:
                (grip, trigger, triggerNear, thumbNear) = (input.LeftGrip, input.LeftTrigger, input.LeftTriggerNear, input.LeftThumbNear);
                break;
            default:
                return;
        }
        GripAmount = grip;
        // A half-pulled trigger (0.5) gives 0.25, or 0.125 on SteamVR. The code below raises this
        // to a full 1 when the finger is off the trigger, or, without touch sensing, when the
        // trigger reads exactly 0. A fully pulled trigger gives 0 and stays 0 even if touch
        // reports no finger.
        PointAmount = (1f - trigger) * (input.InputSource == XRInputSource.SteamVR ? 0.25f : 0.5f);
        if (input.SupportsIndexTouch)
        {
            if (!triggerNear && PointAmount != 0f)
                PointAmount = 1f;
        }
        else if (trigger == 0f)
            PointAmount = 1f;
        ThumbAmount = thumbNear ? 0f : 1f;
    }

    public virtual void UpdateAnimimationStates()
    {
        if (!DoUpdateAnimationStates)
            return;
        if (IsAnimatorGrabbable() && !HandAnimator!.IsActiveAndEnabled)
            EnableHandAnimator();
        // Returning before the smoothing freezes the _prev amounts while the animator is off, so
        // they resume from their old values when it comes back.
        if (HandAnimator == null || !HandAnimator.IsActiveAndEnabled || !HandAnimator.HasController)
            return;
        // At the default speed of 20, a 1/60 s frame covers a third of the remaining distance (0
        // to 1 goes 0.33, 0.56, ...); frames of 0.05 s or longer land on the target at once.
        float t = MathX.Clamp01(Scene.Time.DeltaTime * HandAnimationSpeed);
        _prevGrip = MathX.Lerp(_prevGrip, GripAmount, t);
        _prevThumb = MathX.Lerp(_prevThumb, ThumbAmount, t);
        _prevPoint = MathX.Lerp(_prevPoint, PointAmount, t);
        HandAnimator.SetFloat("Flex", _prevGrip);
        HandAnimator.SetLayerWeight(1, _prevThumb);
        HandAnimator.SetLayerWeight(2, _prevPoint);
        if (grabber?.HeldGrabbable is { } held)
        {
            // Overrides the smoothed layer weights set just above; a grab point then sets its own
            // from the unsmoothed amounts, while without one the layers stay at zero and Flex
            // keeps its smoothed value.
            HandAnimator.SetLayerWeight(0, 0f);
            HandAnimator.SetLayerWeight(1, 0f);
            HandAnimator.SetLayerWeight(2, 0f);
            PoseId = (int)held.CustomHandPose;
            if (held.ActiveGrabPoint is { } point)
            {
                HandAnimator.SetLayerWeight(0, 1f);
                HandAnimator.SetFloat("Flex", 1f);
                setAnimatorBlend(point.IndexBlendMin, point.IndexBlendMax, PointAmount, 2);
                setAnimatorBlend(point.ThumbBlendMin, point.ThumbBlendMax, ThumbAmount, 1);
            }
            else if (grabber.HoldingItem)
            {
                // Too late for this frame's smoothing, and the next input read overwrites them;
                // until then other readers see a closed hand.
                PointAmount = 0f;
                GripAmount = 1f;
                ThumbAmount = 0f;
            }
            HandAnimator.SetInteger("Pose", PoseId);
        }
        else
            HandAnimator.SetInteger("Pose", 0);
    }

    /// <summary>Sets the layer's weight to (max × input + min) − min, which is max × input.</summary>
    public void setAnimatorBlend(float min, float max, float input, int animationLayer) =>
        HandAnimator?.SetLayerWeight(animationLayer, max * input + min - min);

    public virtual bool IsAnimatorGrabbable() =>
        HandAnimator != null && grabber != null && grabber.HeldGrabbable != null && grabber.HeldGrabbable.handPoseType == HandPoseType.AnimatorID;

    public virtual void UpdateHandPoser()
    {
        if (!DoUpdateHandPoser)
            return;
        if (handPoser == null || !handPoser.IsActiveAndEnabled)
            handPoser = GetComponentInChildren<HandPoser>();
        // Compares references, so a pose swapped on the object during the hold is picked up here,
        // as is one that EnableHandAnimator cleared.
        if (handPoser != null && grabber?.HeldGrabbable is { handPoseType: HandPoseType.HandPose } held
            && held.SelectedHandPose != handPoser.CurrentPose)
            UpdateCurrentHandPose();
    }

    /// <summary>
    /// Gives no pose itself: UpdateCurrentHandPose does that. Without a poser the animator stays
    /// on, so the hand is still driven.
    /// </summary>
    public virtual void EnableHandPoser()
    {
        if (handPoser != null)
            DisableHandAnimator();
    }

    public virtual void EnableAutoPoser(bool continuous)
    {
        if (autoPoser == null || !autoPoser.SceneObject.ActiveInHierarchy)
            autoPoser = handPoser != null ? handPoser.GetComponent<AutoPoser>() : GetComponentInChildren<AutoPoser>();
        // Leaves the animator running when there is no auto poser to take over.
        if (autoPoser == null)
            return;
        autoPoser.UpdateContinuously = continuous;
        if (!continuous)
            autoPoser.UpdateAutoPoseOnce();
        DisableHandAnimator();
    }

    public virtual void DisableAutoPoser()
    {
        if (autoPoser != null)
            autoPoser.UpdateContinuously = false;
    }

    public virtual void EnableHandAnimator()
    {
        if (HandAnimator != null && !HandAnimator.Enabled)
            HandAnimator.Enabled = true;
        // Without a target the poser stops moving the joints, leaving them to the animator.
        if (handPoser != null)
            handPoser.CurrentPose = null;
    }

    public virtual void DisableHandAnimator()
    {
        if (HandAnimator != null && HandAnimator.Enabled)
            HandAnimator.Enabled = false;
    }

    /// <summary>
    /// Hands the pose over at the grab event, ahead of the next Update, which may still clear it if
    /// the object's type calls for the animator.
    /// </summary>
    public virtual void OnGrabberGrabbed(Grabbable grabbed)
    {
        if (grabbed.SelectedHandPose != null)
            UpdateCurrentHandPose();
    }

    public virtual void UpdateCurrentHandPose()
    {
        if (handPoser == null)
            return;
        handPoser.CurrentPose = grabber?.HeldGrabbable?.SelectedHandPose;
        // Needed when the same pose is grabbed again: the poser compares names with the last pose
        // it saw, which a drop does not reset, so it would not restart its timed blend by itself.
        handPoser.OnPoseChanged();
    }

    /// <summary>
    /// Clears PreviousHeldObject at once, so an object released and grabbed again between two
    /// frames still counts as a new grab.
    /// </summary>
    public virtual void OnGrabberReleased(Grabbable released) => OnGrabDrop();

    public override void OnDestroy()
    {
        if (grabber != null && grabbed != null)
        {
            grabber.onAfterGrabEvent?.RemoveListener(grabbed);
            grabber.onReleaseEvent?.RemoveListener(released!);
        }
    }
}
