namespace Arvo.Platform.UI;

/// <summary>
/// For a world-space canvas: how many pixels text and images are rasterised with per canvas unit
/// (<see cref="DynamicPixelsPerUnit"/>, raise it for crisp text on a small, far canvas) and how many canvas
/// units an image pixel covers by default (<see cref="ReferencePixelsPerUnit"/>).
/// </summary>
public sealed class CanvasScaler : Component
{
    public float DynamicPixelsPerUnit = 1f;
    public float ReferencePixelsPerUnit = 100f;

    public override void OnEnable() => Apply();

    public override void Update() => Apply();

    public void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null)
            return;
        canvas.ScaleFactor = DynamicPixelsPerUnit;
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
