using System.Numerics;

namespace Arvo.Platform.Content;

/// <summary>
/// Reuses instances of templates that are spawned often and live briefly (casings, impact effects, bullets):
/// <see cref="Spawn"/> hands out a parked instance when one is free and only builds a new one otherwise;
/// <see cref="Release"/> parks an instance again, at once or after a delay. A parked instance is inactive at
/// the scene root, so its components see <c>OnDisable</c> and, when it comes back, <c>OnEnable</c>.
/// Once warm, spawning and releasing allocate nothing.
/// </summary>
public sealed class TemplatePool : SceneSystem
{
    private readonly Dictionary<Template, Stack<SceneObject>> free = new();
    private readonly Dictionary<SceneObject, Template> owner = new();
    private readonly List<(SceneObject Instance, double Due)> timed = new();
    private Template? spawning;

    /// <summary>The scene's pool.</summary>
    public static TemplatePool Of(Scene scene) => scene.GetSystem<TemplatePool>();

    /// <summary>An active instance of <paramref name="template"/> at the pose, with its bodies at rest.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation)
    {
        if (free.TryGetValue(template, out var parked))
            while (parked.Count > 0)
            {
                var instance = parked.Pop();
                if (instance.IsDestroyed)
                {
                    owner.Remove(instance);
                    continue;
                }
                instance.Transform.SetPositionAndRotation(position, rotation);
                instance.SetActive(true);
                return instance;
            }
        // A component may release its own object as it wakes (an effect timing itself out); it is pooled already then.
        spawning = template;
        try
        {
            var created = template.Instantiate(Scene, position, rotation);
            owner[created] = template;
            return created;
        }
        finally
        {
            spawning = null;
        }
    }

    /// <summary>
    /// Parks <paramref name="instance"/> after <paramref name="delay"/> seconds of game time (a later call for the same
    /// instance replaces the earlier). An object that did not come from the pool is destroyed instead.
    /// </summary>
    public void Release(SceneObject instance, float delay = 0f)
    {
        if (instance.IsDestroyed)
            return;
        if (!owner.ContainsKey(instance))
        {
            if (spawning == null || instance.Transform.Parent != null)
            {
                Scene.Destroy(instance, delay);
                return;
            }
            owner[instance] = spawning;
        }
        for (int i = 0; i < timed.Count; i++)
            if (timed[i].Instance == instance)
            {
                timed.RemoveAt(i);
                break;
            }
        if (delay > 0f)
            timed.Add((instance, Scene.Time.Now + delay));
        else
            Park(instance);
    }

    /// <summary>Objects from this pool that are out in the scene or parked.</summary>
    public int InstanceCount => owner.Count;

    protected internal override void EndOfFrame()
    {
        double now = Scene.Time.Now;
        for (int i = timed.Count - 1; i >= 0; i--)
            if (timed[i].Due <= now)
            {
                var instance = timed[i].Instance;
                timed.RemoveAt(i);
                Park(instance);
            }
    }

    private void Park(SceneObject instance)
    {
        if (instance.IsDestroyed || !owner.TryGetValue(instance, out var template))
            return;
        instance.SetActive(false);
        instance.Transform.SetParent(null);
        if (!free.TryGetValue(template, out var parked))
            free[template] = parked = new Stack<SceneObject>();
        if (!parked.Contains(instance))
            parked.Push(instance);
    }
}
