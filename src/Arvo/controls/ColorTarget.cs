using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo;

/// <summary>
/// A renderer whose colour controls set: <see cref="SetHue"/> from a percentage (0 red, 33 green, 67 blue, 100
/// red again) at full saturation, <see cref="SetBrightness"/> from a percentage of the current hue.
/// </summary>
public class ColorTarget : Component
{
    public Renderer? Target;
    public float Hue;
    public float Brightness = 100f;

    public override void Start()
    {
        Target ??= GetComponent<Renderer>();
        Apply();
    }

    public void SetHue(float percentage)
    {
        Hue = percentage;
        Apply();
    }

    public void SetBrightness(float percentage)
    {
        Brightness = percentage;
        Apply();
    }

    private void Apply()
    {
        var material = Target?.Material;
        if (material == null)
            return;
        float h = MathX.Repeat(Hue / 100f, 1f) * 6f;
        float v = Math.Clamp(Brightness / 100f, 0f, 1f);
        float x = 1f - MathF.Abs(h % 2f - 1f);
        var (r, g, b) = (int)h switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        material.Color = new Color(r * v, g * v, b * v, material.Color.A);
    }
}
