using System.Diagnostics.CodeAnalysis;

namespace Arvo.Platform;

public static class AliveExtensions
{
    /// <summary>True for a reference that is set and not destroyed: the check before using a component or object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;
}
