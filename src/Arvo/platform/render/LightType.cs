namespace Arvo.Platform.Render;

/// <summary>How a light shines: along its object's +Z from far away, or out from its object's position.</summary>
public enum LightType
{
    Directional,
    Point,
}
