namespace Arvo.Platform.UI;

/// <summary>How a canvas is placed. Every canvas of this engine is a rectangle in the 3D world.</summary>
public enum CanvasRenderMode
{
    WorldSpace,
}
