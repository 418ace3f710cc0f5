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
    /// <summary>
    /// A template's parked instances and, when its spawns are capped, the last ones handed out (a ring whose next
    /// slot holds the oldest).
    /// </summary>
    private sealed class Kind
    {
        public readonly Stack<SceneObject> Free = new();
        public (SceneObject Instance, int Serial)[] Recent = [];
        public int Next;
    }

    /// <summary>Which template an instance came from, and the serial of its spawn (<see cref="Parked"/> while it is parked).</summary>
    private readonly record struct Owned(Template Template, int Serial);

    private const int Parked = 0, Out = -1;

    private readonly Dictionary<Template, Kind> kinds = new();
    private readonly Dictionary<SceneObject, Owned> owner = new();
    private readonly List<(SceneObject Instance, double Due)> timed = new();
    private Template? spawning;
    private int serial;

    /// <summary>The scene's pool.</summary>
    public static TemplatePool Of(Scene scene) => scene.GetSystem<TemplatePool>();

    /// <summary>
    /// An active instance of <paramref name="template"/> at the pose, with its bodies at rest. With
    /// <paramref name="limit"/>, at most that many instances spawned with it are out at once: the oldest is taken
    /// back first (casings of many guns firing at once stay a bounded pile).
    /// </summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, int limit = int.MaxValue)
    {
        if (!kinds.TryGetValue(template, out var kind))
            kinds[template] = kind = new Kind();
        if (limit != int.MaxValue)
            TakeBackOldest(kind, Math.Max(1, limit));
        var instance = Take(kind, template, position, rotation, out bool parkedItself);
        if (parkedItself)
            return instance;
        owner[instance] = new Owned(template, ++serial);
        if (limit != int.MaxValue)
        {
            kind.Recent[kind.Next] = (instance, serial);
            kind.Next = (kind.Next + 1) % kind.Recent.Length;
        }
        return instance;
    }

    /// <summary>Parks the instance spawned <paramref name="limit"/> capped spawns ago, when it is still out.</summary>
    private void TakeBackOldest(Kind kind, int limit)
    {
        if (kind.Recent.Length != limit)
        {
            kind.Recent = new (SceneObject, int)[limit];
            kind.Next = 0;
        }
        var (oldest, spawnSerial) = kind.Recent[kind.Next];
        if (oldest != null && owner.TryGetValue(oldest, out var owned) && owned.Serial == spawnSerial)
            Release(oldest);
        kind.Recent[kind.Next] = default;
    }

    /// <summary>A parked instance put out at the pose, or a new one (which may have released itself as it woke).</summary>
    private SceneObject Take(Kind kind, Template template, Vector3 position, Quaternion rotation, out bool parkedItself)
    {
        parkedItself = false;
        while (kind.Free.Count > 0)
        {
            var instance = kind.Free.Pop();
            if (instance.IsDestroyed)
            {
                owner.Remove(instance);
                continue;
            }
            instance.Transform.SetPositionAndRotation(position, rotation);
            instance.SetActive(true);
            return instance;
        }
        // A component may release its own object as it wakes (an effect timing itself out): Release then registers it.
        spawning = template;
        try
        {
            var created = template.Instantiate(Scene, position, rotation);
            parkedItself = owner.ContainsKey(created);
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
            owner[instance] = new Owned(spawning, Out);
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
        if (instance.IsDestroyed || !owner.TryGetValue(instance, out var owned))
            return;
        instance.SetActive(false);
        instance.Transform.SetParent(null);
        if (owned.Serial == Parked)
            return;
        owner[instance] = owned with { Serial = Parked };
        kinds[owned.Template].Free.Push(instance);
    }
}
