/*
 * Runs one cycle per arrow, from nocking to loosing, driven by Update. ArrowGrabArea reports the
 * hand at the string through ClosestGrabber, and GrabArrow, called from there or by NockNewArrow,
 * ties that hand and the arrow to the bow. While an arrow is nocked, Update puts the knock at the
 * hand, the arrow at the knock and then turns the bow model after the arrow, so these steps must
 * keep their order. ReleaseArrow ends the cycle by handing the flight to Arrow.ShootArrow and
 * clearing the nocked state.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>
/// A bow on the same object as its <see cref="Grabbable"/>. The other hand nocks an arrow (brought into the
/// <see cref="ArrowGrabArea"/>, or made at the string with the trigger), draws the string with haptic ticks and a
/// draw sound, and looses the arrow by letting go: the launch speed is <see cref="BowForce"/> times the hand's
/// distance from the bow. Dropping the bow looses a nocked arrow too.
/// </summary>
public class Bow : GrabbableEvents
{
    private const float DrawSoundPercent = 30f, HapticInterval = 0.11f, OverDrawKnockFraction = 0.65f;
    /// <summary>
    /// A trigger above 0.75 nocks a new arrow and one at or below 0.2 looses it; the gap keeps a
    /// half-pressed trigger from doing either.
    /// </summary>
    private const float ReleaseInput = 0.2f, StringGrabTrigger = 0.75f;

    public float BowForce = 50f;
    public bool AlignBowToArrow = true;
    public Transform? BowModel;
    public Transform? ArrowRest;
    public bool CanGrabArrowFromKnock = true;
    public string ArrowPrefabName = "Arrow2";
    public Transform? ArrowRestLeftHanded;
    public Transform? ArrowKnock;
    public bool IgnoreXPosition;
    public bool IgnoreYPosition;
    public bool AllowNegativeZ = true;
    /// <summary>
    /// Set by ArrowGrabArea when an empty hand enters, and cleared when that hand leaves.
    /// </summary>
    public bool CanGrabArrow;
    public Grabber? ClosestGrabber;
    public Arrow? GrabbedArrow;
    private Grabbable? arrowGrabbable;
    /// <summary>
    /// The hand that draws, kept apart from ClosestGrabber because a long draw can carry the hand
    /// out of the grab area, which clears ClosestGrabber.
    /// </summary>
    public Grabber? arrowGrabber;
    public float MaxStringDistance = 0.3f;
    /// <summary>
    /// Metres from the bow's own origin to the drawing hand, not the knock's travel; it picks the
    /// over-draw branch and sets the launch speed.
    /// </summary>
    public float StringDistance;
    private float _lastDrawPercent;
    private float _lastDrawHaptic;
    private float _lastDrawHapticTime;
    private bool playedDrawSound;
    private Vector3 initialKnockPosition;
    private bool holdingArrow;
    private Grabbable? bowGrabbable;
    public Text? PercentageUI;
    private readonly List<DrawDefinition> drawDefs = new();
    private AudioSource? audioSource;
    public float AlignBowSpeed = 20f;

    /// <summary>How far the string is drawn, 0..100 (more when over-drawn).</summary>
    public float DrawPercent { get; private set; }

    /// <summary>The knock's travel from rest as drawn by the hand, which the over-draw clamp does not shorten.</summary>
    private float drawTravel;

    /// <summary>The whole percent on <see cref="PercentageUI"/>; its text is only rebuilt when that changes.</summary>
    private int shownPercent = -1;

    public override void Start()
    {
        bowGrabbable = grab;
        audioSource = GetComponent<AudioSource>();
        // Kept in local space so that the rest point moves with the bow; the knock must be at rest
        // when Start runs.
        if (ArrowKnock.IsAlive())
            initialKnockPosition = ArrowKnock.LocalPosition;
        // Keep the rows in ascending order: checkDrawHaptics takes the first one that fits.
        foreach (var (percent, frequency) in new[] { (30f, 0.1f), (40f, 0.1f), (50f, 0.1f), (60f, 0.1f), (70f, 0.1f), (80f, 0.1f), (90f, 0.9f), (100f, 1f) })
            drawDefs.Add(new DrawDefinition { DrawPercentage = percent, HapticAmplitude = 0.1f, HapticFrequency = frequency });
    }

    public override void Update()
    {
        _lastDrawPercent = DrawPercent;
        // Uses the travel left by the previous frame, so the percent trails the hand by one
        // Update. With a maximum of 0.3, a travel of 0.15 reads 50. MaxStringDistance is the
        // divisor and must stay above zero.
        DrawPercent = drawTravel / MaxStringDistance * 100f;
        if (PercentageUI.IsAlive() && (int)DrawPercent != shownPercent)
        {
            shownPercent = (int)DrawPercent;
            PercentageUI.Content = shownPercent + "%";
        }
        checkDrawHaptics();

        // A bow that is no longer held looses its arrow with the StringDistance of the last held
        // frame, since this branch returns before measuring again.
        if (bowGrabbable == null || !bowGrabbable.BeingHeld)
        {
            if (GrabbedArrow != null)
                ReleaseArrow();
            resetStringPosition();
            return;
        }

        holdingArrow = GrabbedArrow != null;
        if (CanGrabArrowFromKnock && CanGrabArrow && GrabbedArrow == null && OtherHandTrigger() > StringGrabTrigger)
            NockNewArrow();
        if (GrabbedArrow == null)
            resetStringPosition();

        // Measured after nocking, so a new arrow has its hand already, and before setKnockPosition
        // and ReleaseArrow, which both read it.
        StringDistance = arrowGrabber.IsAlive() ? Vector3.Distance(Transform.Position, arrowGrabber.Transform.Position) : 0f;

        if (GrabbedArrow != null)
        {
            setKnockPosition();
            alignArrow();
            checkDrawSound();
            checkDrawHaptics();
            if (getGrabArrowInput() <= ReleaseInput)
                ReleaseArrow();
        }
        alignBow();
    }

    private ControllerHand BowHand => bowGrabbable?.GetPrimaryGrabber()?.HandSide ?? ControllerHand.None;

    private float OtherHandTrigger()
    {
        if (input == null)
            return 0f;
        return BowHand == ControllerHand.Left ? input.RightTrigger : input.LeftTrigger;
    }

    private void NockNewArrow()
    {
        var template = Assets.Find<Template>(ArrowPrefabName);
        if (template == null || !ArrowKnock.IsAlive())
            return;
        var rest = CurrentArrowRest;
        var rotation = rest.IsAlive() ? MathX.LookRotation(rest.Position - ArrowKnock.Position) : ArrowKnock.Rotation;
        var created = TemplatePool.Of(Scene).Spawn(template, ArrowKnock.Position, rotation);
        var arrow = created.GetComponent<Arrow>();
        if (arrow == null)
            return;
        if (created.TryGetComponent<Grabbable>(out var g))
        {
            // The trigger called this arrow up, so the trigger must also hold it:
            // getGrabArrowInput then reads the button already pressed instead of an idle grip,
            // which would loose the arrow at once.
            g.AddControllerVelocityOnDrop = false;
            g.GrabButton = GrabButton.Trigger;
        }
        GrabArrow(arrow);
    }

    /// <summary>
    /// A bow in the right hand uses the left-handed rest if there is one; otherwise the normal rest
    /// serves both hands.
    /// </summary>
    private Transform? CurrentArrowRest =>
        BowHand == ControllerHand.Right && ArrowRestLeftHanded.IsAlive() ? ArrowRestLeftHanded : ArrowRest;

    private void resetStringPosition()
    {
        // The factor reaches 1 at frames of 0.01 s or longer, which snaps the string back in one
        // step; a 0.005 s frame covers half the remaining way.
        if (ArrowKnock.IsAlive())
            ArrowKnock.LocalPosition = Vector3.Lerp(ArrowKnock.LocalPosition, initialKnockPosition, Math.Clamp(Scene.Time.DeltaTime * 100f, 0f, 1f));
        drawTravel = ArrowKnock.IsAlive() ? Vector3.Distance(ArrowKnock.LocalPosition, initialKnockPosition) : 0f;
    }

    private void setKnockPosition()
    {
        if (!ArrowKnock.IsAlive() || !arrowGrabber.IsAlive())
            return;
        var hand = arrowGrabber.Transform.Position;
        if (StringDistance <= MaxStringDistance)
        {
            ArrowKnock.Position = hand;
            drawTravel = Vector3.Distance(ArrowKnock.LocalPosition, initialKnockPosition);
        }
        else
        {
            // Start from rest each frame, so that the direction to the hand and the offset are
            // taken from there and do not build up. With the defaults the knock then stops 0.3 *
            // 0.65 = 0.195 m from rest.
            ArrowKnock.LocalPosition = initialKnockPosition;
            var rest = ArrowKnock.Position;
            ArrowKnock.LookAt(hand, ArrowKnock.Forward);
            ArrowKnock.Position = rest + ArrowKnock.Forward * (MaxStringDistance * OverDrawKnockFraction);
            // The draw reads on as far as the hand has pulled, though the string stops short.
            var handLocal = ArrowKnock.Parent != null ? ArrowKnock.Parent.InverseTransformPoint(hand) : hand;
            drawTravel = Vector3.Distance(handLocal, initialKnockPosition);
        }
        // The axis limits move only the visible knock; drawTravel is already taken and keeps the
        // hand's full pull.
        var local = ArrowKnock.LocalPosition;
        var restPoint = CurrentArrowRest;
        if (IgnoreXPosition && restPoint.IsAlive())
            local.X = restPoint.LocalPosition.X;
        if (IgnoreYPosition)
            local.Y = 0f;
        // With AllowNegativeZ off, the knock's local Z cannot rise above its rest value.
        if (!AllowNegativeZ && local.Z > initialKnockPosition.Z)
            local.Z = initialKnockPosition.Z;
        ArrowKnock.LocalPosition = local;
    }

    public virtual void alignArrow()
    {
        if (GrabbedArrow == null || !ArrowKnock.IsAlive())
            return;
        var t = GrabbedArrow.Transform;
        // Parented and kinematic, the arrow follows the bow instead of the physics; ShootArrow
        // undoes both.
        t.SetParent(Transform);
        if (GrabbedArrow.TryGetComponent<RigidBody>(out var body))
        {
            body.IsKinematic = true;
            body.CollisionDetection = CollisionDetectionMode.Discrete;
        }
        t.Position = ArrowKnock.Position;
        var rest = CurrentArrowRest;
        if (rest.IsAlive())
            t.LookAt(rest.Position);
    }

    public virtual void alignBow()
    {
        if (!AlignBowToArrow || !BowModel.IsAlive() || bowGrabbable == null || !bowGrabbable.BeingHeld)
            return;
        if (GrabbedArrow != null)
        {
            // Copy the arrow's world rotation first, then drop the local roll, so the model
            // follows the aim without twisting about its Z axis.
            BowModel.Rotation = GrabbedArrow.Transform.Rotation;
            var e = BowModel.LocalEulerAngles;
            BowModel.LocalEulerAngles = new Vector3(e.X, e.Y, 0f);
        }
        else
            BowModel.LocalRotation = MathX.Slerp(BowModel.LocalRotation, Quaternion.Identity, Scene.Time.DeltaTime * AlignBowSpeed);
    }

    public virtual void ResetBowAlignment()
    {
        if (BowModel.IsAlive())
            BowModel.LocalEulerAngles = Vector3.Zero;
    }

    private void checkDrawSound()
    {
        // Plays once per nocked arrow; ReleaseArrow rearms it.
        if (holdingArrow && !playedDrawSound && DrawPercent > DrawSoundPercent)
        {
            playSoundInterval(0f, 1.66f, 0.4f);
            playedDrawSound = true;
        }
    }

    private void checkDrawHaptics()
    {
        float now = Scene.Time.Now;
        // No pulse while the draw slackens, and at least 0.11 s between pulses, which also keeps
        // the two calls in one Update from pulsing twice.
        if (DrawPercent < _lastDrawPercent || now - _lastDrawHapticTime < HapticInterval)
            return;
        DrawDefinition? row = null;
        foreach (var d in drawDefs)
            if (d.DrawPercentage <= DrawPercent && d.DrawPercentage != _lastDrawHaptic)
            {
                row = d;
                break;
            }
        if (row == null || !arrowGrabber.IsAlive())
            return;
        input?.VibrateController(row.HapticFrequency, row.HapticAmplitude, 0.1f, arrowGrabber.HandSide);
        _lastDrawHaptic = row.DrawPercentage;
        _lastDrawHapticTime = now;
    }

    private float getGrabArrowInput()
    {
        // Zero counts as letting go, so a lost hand or an arrow without a Grabbable is loosed by
        // Update.
        if (!arrowGrabber.IsAlive() || arrowGrabbable == null || input == null)
            return 0f;
        bool left = arrowGrabber.HandSide == ControllerHand.Left;
        return arrowGrabber.GetGrabButton(arrowGrabbable) switch
        {
            GrabButton.Trigger => left ? input.LeftTrigger : input.RightTrigger,
            GrabButton.Grip => left ? input.LeftGrip : input.RightGrip,
            _ => 0f,
        };
    }

    /// <summary>Nocks <paramref name="arrow"/> into the hand at the string (<see cref="ClosestGrabber"/>).</summary>
    public virtual void GrabArrow(Arrow arrow)
    {
        // ClosestGrabber must be set before this call, or the arrow has no drawing hand.
        arrowGrabber = ClosestGrabber;
        GrabbedArrow = arrow;
        // Off while nocked; ShootArrow starts the countdown that turns it on again.
        if (arrow.ShaftCollider.IsAlive())
            arrow.ShaftCollider.Enabled = false;
        arrowGrabbable = arrow.GetComponent<Grabbable>();
        if (arrowGrabbable != null && arrowGrabber.IsAlive())
        {
            if (arrowGrabber.HeldGrabbable != arrowGrabbable)
                arrowGrabbable.GrabItem(arrowGrabber);
            arrowGrabber.HeldGrabbable = arrowGrabbable;
            arrowGrabbable.AddControllerVelocityOnDrop = false;
        }
        // Once the shaft collides again, the player's own body must not stop the arrow.
        var playerCollider = Scene.FindWithTag("Player")?.GetComponentInChildren<Collider>();
        if (playerCollider != null && arrow.ShaftCollider.IsAlive())
            Scene.Physics.IgnoreCollision(playerCollider, arrow.ShaftCollider);
        holdingArrow = true;
    }

    /// <summary>Looses the nocked arrow at <see cref="BowForce"/> times the drawing hand's distance from the bow.</summary>
    public virtual void ReleaseArrow()
    {
        playSoundInterval(1.67f, 2.2f, 0.3f);
        var arrow = GrabbedArrow;
        if (arrow == null)
            return;
        if (arrowGrabbable != null)
        {
            arrowGrabbable.GrabButton = GrabButton.Grip;
            // Drop before shooting: while held, Arrow.FixedUpdate cancels the clear-away time that
            // ShootArrow sets. Hand velocity stays off until the drop is done, so the launch speed
            // comes from the draw alone.
            arrowGrabbable.DropItem(false, true);
            arrowGrabbable.AddControllerVelocityOnDrop = true;
        }
        // A hand 0.3 m away gives 50 * 0.3 = 15 m/s, and 0.5 m gives 25, as the distance is not
        // capped.
        arrow.ShootArrow(arrow.Transform.Forward * (BowForce * StringDistance));
        if (arrowGrabber.IsAlive())
            arrowGrabber.ResetHandGraphics();
        holdingArrow = false;
        playedDrawSound = false;
        GrabbedArrow = null;
        arrowGrabbable = null;
        arrowGrabber = null;
    }

    /// <summary>
    /// Only the visuals are reset here; the next Update looses a nocked arrow.
    /// </summary>
    public override void OnRelease()
    {
        ResetBowAlignment();
        resetStringPosition();
    }

    private void playSoundInterval(float from, float to, float volume) => AudioIntervals.Play(audioSource, from, to, volume, Scene.Time.TimeScale);
}
