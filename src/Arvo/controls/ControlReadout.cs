using System.Globalization;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>
/// Shows a control's value on a text label: bind a control's event to one of the Show operations. The text is
/// <see cref="Label"/> followed by the value with <see cref="Decimals"/> decimals (and <see cref="Unit"/>), rebuilt
/// only when the shown value changes, so a control that reports every frame costs nothing while it rests.
/// </summary>
public class ControlReadout : Component
{
    public Text? Target;
    public string Label = "";
    public string Unit = "";
    public int Decimals;

    private Vector2 shown = new(float.NaN);

    public override void Awake() => Target ??= GetComponent<Text>();

    public void ShowValue(float value) => Show(new Vector2(value, float.NaN), 1);

    public void ShowPair(float x, float y) => Show(new Vector2(x, y), 2);

    public void ShowVector(Vector2 value) => Show(value, 2);

    public void ShowText(string text)
    {
        if (Target == null)
            return;
        shown = new Vector2(float.NaN);
        Target.Content = Label + text;
    }

    private void Show(Vector2 value, int parts)
    {
        if (Target == null)
            return;
        int decimals = Math.Clamp(Decimals, 0, 6);
        var rounded = new Vector2(MathF.Round(value.X, decimals), parts == 2 ? MathF.Round(value.Y, decimals) : float.NaN);
        if (rounded.Equals(shown))
            return;
        shown = rounded;
        var format = decimals == 0 ? "0" : "0." + new string('0', decimals);
        Target.Content = parts == 2
            ? Label + rounded.X.ToString(format, CultureInfo.InvariantCulture) + ", " + rounded.Y.ToString(format, CultureInfo.InvariantCulture) + Unit
            : Label + rounded.X.ToString(format, CultureInfo.InvariantCulture) + Unit;
    }
}
