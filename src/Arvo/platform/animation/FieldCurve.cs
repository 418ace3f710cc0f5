namespace Arvo.Platform.Animations;

/// <summary>A curve of a float field (or property) of a component, on the object at <see cref="Path"/> ("" for the animated object itself).</summary>
public sealed class FieldCurve
{
    public string Path = "";
    public required string Component;
    public required string Field;
    public required AnimationCurve Curve;
}
