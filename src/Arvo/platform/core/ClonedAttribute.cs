namespace Arvo.Platform;

/// <summary>
/// Marks a public property that holds one of a component's settings as a public field would (it only tells the
/// scene when it changes): <see cref="Scene.Instantiate(SceneObject, Transform?)"/> copies it like a field.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ClonedAttribute : Attribute;
