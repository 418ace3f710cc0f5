namespace Arvo.Platform;

/// <summary>
/// The one instance of a component type that a scene keeps, reached through a static instance property of that
/// type: the recorded instance while it lives, else the first one found in the scene, else one made by the
/// type's own rule (on a named object, or next to another service). Each scene records its own, so scenes that
/// run side by side on several threads never share one.
/// </summary>
public sealed class SceneSingleton<T> : SceneSystem where T : Component
{
    private T? recorded;

    /// <summary>The recorded instance, or null when none is recorded or it was destroyed.</summary>
    public T? Recorded => recorded is { IsDestroyed: false } alive ? alive : null;

    public void Record(T instance) => recorded = instance;

    /// <summary>Forgets <paramref name="instance"/> if it is the recorded one (a destroyed singleton).</summary>
    public void Forget(T instance)
    {
        if (recorded == instance)
            recorded = null;
    }

    /// <summary>
    /// The scene's instance: recorded, else found (inactive objects too when <paramref name="includeInactive"/>),
    /// else made by <paramref name="create"/>; the result is recorded. Pass a static lambda so nothing allocates.
    /// </summary>
    public static T Of(Scene scene, Func<Scene, T> create, bool includeInactive = false)
    {
        var registry = scene.GetSystem<SceneSingleton<T>>();
        if (registry.Recorded is { } alive)
            return alive;
        var instance = scene.FindFirst<T>(includeInactive) ?? create(scene);
        registry.recorded = instance;
        return instance;
    }

    /// <summary><see cref="Of"/> for the active scene; a programming error when no scene exists yet.</summary>
    public static T OfActive(Func<Scene, T> create, bool includeInactive = false) =>
        Of(Scene.Active ?? throw new InvalidOperationException($"No scene is active for {typeof(T).Name}."), create, includeInactive);
}
