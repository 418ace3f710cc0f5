/*
 * Checks that font sizes, both the component's own and those in size tags, are divided by the
 * scaler's DynamicPixelsPerUnit to give sizes in canvas units. For example, 40 pixels at 800 per
 * unit become 0.05 units.
 */
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

public class PixelsPerUnitTests
{
    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(2f, 20f)]
    [InlineData(800f, 0.05f)]
    public void FontSizesArePixelsThatTheScalersPixelsPerUnitTurnIntoCanvasUnits(float pixelsPerUnit, float size)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Canvas");
        o.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(1000f, 100f);
        o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>().DynamicPixelsPerUnit = pixelsPerUnit;
        var label = scene.CreateObject("Label", o);
        label.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(1000f, 100f);
        var text = label.AddComponent<Text>();
        text.Content = "ab <size=80>c</size>";
        text.FontSize = 40;
        // The scaler applies its density during the step, so the text has to be read after it.
        scene.Step(0.02f);

        Assert.Equal(size, text.Segments[0].Style.Size, 4);
        // The tag asks for 80 against a font size of 40, hence twice the size at any density.
        Assert.Equal(size * 2f, text.Segments[^1].Style.Size, 4); // a size tag is pixels too
        Assert.Equal((3 + 2) * size * Text.CharacterAdvance, text.PreferredWidth, 3); // "ab " and a double-size "c"
    }
}
