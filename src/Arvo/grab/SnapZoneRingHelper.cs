using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>
/// A ring of text around a snap zone that grows (lower pixels per unit) and brightens while an object in the
/// zone's volume is ready to snap.
/// </summary>
public class SnapZoneRingHelper : Component
{
    public SnapZone? Snap;
    public Color RestingColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color ValidSnapColor = Color.White;
    public float RestingScale = 1000f;
    public float ValidSnapScale = 800f;
    protected CanvasScaler? ringCanvas;
    protected Text? ringText;
    protected GrabbablesInTrigger? nearbyGrabbables;
    protected bool validSnap;
    public float ScaleSpeed = 50f;

    public bool ValidSnap => validSnap;

    public override void Start()
    {
        ringCanvas = GetComponent<CanvasScaler>();
        ringText = GetComponent<Text>();
        nearbyGrabbables = Snap.IsAlive() ? Snap.GetComponent<GrabbablesInTrigger>() : null;
    }

    protected bool checkIsValidSnap() =>
        nearbyGrabbables != null && Snap.IsAlive() && Snap.HeldItem == null && Snap.ClosestGrabbable != null;

    public override void Update()
    {
        validSnap = checkIsValidSnap();
        if (ringCanvas != null)
            ringCanvas.DynamicPixelsPerUnit = MathX.Lerp(ringCanvas.DynamicPixelsPerUnit, validSnap ? ValidSnapScale : RestingScale, Scene.Time.DeltaTime * ScaleSpeed);
        if (ringText != null)
            ringText.Color = validSnap ? ValidSnapColor : RestingColor;
    }
}
