/*
 * Chooses each frame between hiding the marker at once, fading it in and fading it out. Start
 * gathers what Update works with: the camera, the grabbable, the text and the hands; without a
 * text it sets a flag that stops Update at its first line. Update tests the object's state, then
 * the hands and the distance to the camera, and carries the opacity from frame to frame in a field
 * that it finally writes to the text's alpha.
 */
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>
/// A floating "o" that marks a grabbable within reach: it turns toward the camera, grows and takes the selected
/// colour while a hand could take the object, and fades in and out at <see cref="RingFadeSpeed"/> opacity per
/// second. It hides while the object is held, off, waiting for another object, or while both hands are full.
/// </summary>
public class RingHelper : Component
{
    public const string MissingTextWarning = "No Text Component Found on RingHelper";

    public Grabbable? grabbable;
    public Transform? Grabpoint;
    public Color RingColor = Color.White;
    public Color RingSelectedColor = Color.White;
    public Color RingSecondarySelectedColor = Color.White;
    public float ringSizeInRange = 1500f;
    public float ringSizeGrabbable = 1100f;

    /// <summary>Kept for scene data: full hands always hide the ring.</summary>
    public bool HideIfHandsAreFull = true;

    public float RingFadeSpeed = 5f;

    private Canvas? canvas;
    private Text? text;
    private CanvasScaler? scaler;
    private Grabber? leftGrabber;
    private Grabber? rightGrabber;
    private Grabber? closestGrabber;
    private bool handsFull;
    /// <summary>
    /// Alpha the text had in Start and the ceiling of the fade-in: a text authored at 0.6 fades
    /// back up to 0.6, not to 1.
    /// </summary>
    private float _initalOpacity;
    private float _currentOpacity;
    private Transform? mainCam;
    private bool inert;
    private readonly List<Grabber> found = new();

    /// <summary>
    /// Can stay above zero while the canvas is off, because hiding at once leaves the fade value
    /// alone.
    /// </summary>
    public float Opacity => _currentOpacity;

    public override void Start()
    {
        AssignCamera();
        // An assigned grabbable wins; otherwise the direct parent is asked, and if that has none
        // either, Update returns early.
        if (grabbable == null)
            grabbable = Transform.Parent?.SceneObject.GetComponent<Grabbable>();
        canvas = GetComponent<Canvas>();
        scaler = GetComponent<CanvasScaler>();
        text = GetComponent<Text>();
        if (text == null)
        {
            Log.Warning(MissingTextWarning);
            inert = true;
            return;
        }
        _initalOpacity = _currentOpacity = text.Color.A;
        AssignGrabbers();
    }

    private void AssignCamera()
    {
        if (mainCam == null)
            mainCam = Scene.FindWithTag("MainCamera")?.Transform;
    }

    private void AssignGrabbers()
    {
        var player = Scene.FindWithTag("Player");
        found.Clear();
        if (player != null)
            player.GetComponentsInChildren(found);
        // Without hands under the player object the whole scene is searched. If several share a
        // side, the last one in the list is kept.
        if (found.Count == 0)
            Scene.FindAll(found);
        foreach (var g in found)
        {
            if (g.HandSide == ControllerHand.Left)
                leftGrabber = g;
            else if (g.HandSide == ControllerHand.Right)
                rightGrabber = g;
        }
    }

    public override void Update()
    {
        if (inert)
            return;
        AssignCamera();
        if (text == null || mainCam == null || !grabbable.IsAlive())
            return;

        // Hands count as full only if both are known. They are full when both hold something or,
        // for a grip object, when neither has a fresh grip, even if both are empty.
        bool bothKnown = leftGrabber.IsAlive() && rightGrabber.IsAlive();
        handsFull = bothKnown && ((leftGrabber!.HoldingItem && rightGrabber!.HoldingItem)
            || (grabbable.GrabButton == GrabButton.Grip && !leftGrabber.FreshGrip && !rightGrabber!.FreshGrip));

        if (grabbable.BeingHeld || !grabbable.IsActiveAndEnabled
            || (grabbable.OtherGrabbableMustBeGrabbed.IsAlive() && !grabbable.OtherGrabbableMustBeGrabbed.BeingHeld))
        {
            // The opacity is left as it is, so the ring returns at the level it had instead of
            // fading in from zero.
            SetCanvas(false);
            return;
        }

        float dt = Scene.Time.DeltaTime;
        // Range is measured from the ring to the camera, not to a hand, so the ring can show
        // before a hand is close.
        if (!handsFull && System.Numerics.Vector3.Distance(Transform.Position, mainCam.Position) <= grabbable.RemoteGrabDistance)
        {
            SetCanvas(true);
            Transform.LookAt(mainCam.Position);
            text.Content = "o";
            closestGrabber = grabbable.GetClosestGrabber();
            bool selected = closestGrabber != null && grabbable.IsGrabbable();
            if (scaler != null)
                scaler.DynamicPixelsPerUnit = selected ? ringSizeGrabbable : ringSizeInRange;
            var color = !selected ? RingColor : closestGrabber!.HandSide == ControllerHand.Left ? RingSecondarySelectedColor : RingSelectedColor;
            // Only the colour changes here; the alpha is set at the end of the method for both
            // fade directions.
            text.Color = new Color(color.R, color.G, color.B, text.Color.A);
            // At speed 5 a fade from 0 to 1 takes 0.2 s, or ten frames of 0.02 s.
            _currentOpacity = MathF.Min(_currentOpacity + dt * RingFadeSpeed, _initalOpacity);
        }
        else
        {
            _currentOpacity -= dt * RingFadeSpeed;
            if (_currentOpacity <= 0f)
            {
                // Clamped so that the next fade-in starts from exactly zero, not from a negative
                // value that would delay it.
                _currentOpacity = 0f;
                SetCanvas(false);
                return;
            }
            SetCanvas(true);
        }
        text.Color = new Color(text.Color.R, text.Color.G, text.Color.B, _currentOpacity);
    }

    private void SetCanvas(bool on)
    {
        if (canvas != null)
            canvas.Enabled = on;
    }
}
