using System.Numerics;

namespace Arvo.Platform;

/// <summary>
/// A world of scene objects with its clocks, systems (physics, devices, input), routines, delayed calls and log.
/// <see cref="Step"/> runs one frame; the order of its phases is the engine's contract with every component.
/// </summary>
public sealed class Scene : IDisposable
{
    [ThreadStatic] private static Scene? active;

    private readonly List<SceneObject> objects = new();
    private readonly List<SceneSystem> systems = new();
    private readonly List<Component> startQueue = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<(object Target, double Due)> delayedDestroys = new();
    private readonly HookList fixedUpdates = new(Hook.FixedUpdate);
    private readonly HookList updates = new(Hook.Update);
    private readonly HookList lateUpdates = new(Hook.LateUpdate);
    private readonly HookList beforeRenders = new(Hook.OnBeforeRender);
    private long nextCreationIndex;
    private bool objectsRemoved;
    private XR.XRDevices? devices;
    private XR.InputActionSystem? input;
    private Physics.PhysicsWorld? physics;
    private (string Name, LoadSceneMode Mode)? pendingLoad;
    private bool disposed;

    /// <summary>
    /// Counts changes that user-interface layout and cached interface answers depend on: objects and components
    /// turning active or inactive, added or removed, re-parenting and sibling order, and the layout inputs that
    /// report themselves (rect values, local moves of rect-carrying transforms, canvas group gates). A canvas lays
    /// out again only when it has moved on.
    /// </summary>
    internal int StructureVersion;

    /// <summary>A component with a collision hook was added at some time: contacts must gather what their reports need.</summary>
    internal bool CollisionHooksAdded;

    public Scene(string name = "Untitled")
    {
        Name = name;
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        active = this;
    }

    /// <summary>The scene whose frame is running, else the last one created or loaded on this thread.</summary>
    public static Scene? Active => active;

    public string Name { get; set; }

    public Clock Time { get; } = new();

    public LogBook LogBook { get; } = new();

    public LayerNames Layers { get; } = new();

    public SceneSettings Settings { get; } = new();

    public RoutineScheduler Routines { get; }

    public DelayedCalls DelayedCalls { get; }

    /// <summary>The XR device layer: connected devices, their notifications, the runtime's display and tracking state.</summary>
    public XR.XRDevices Devices => devices ??= GetSystem<XR.XRDevices>();

    /// <summary>The input-action system: enabled actions, keyboard and mouse.</summary>
    public XR.InputActionSystem Input => input ??= GetSystem<XR.InputActionSystem>();

    public Physics.PhysicsWorld Physics => physics ??= GetSystem<Physics.PhysicsWorld>();

    /// <summary>How long the last frame's fixed steps (physics and fixed updates) took, for a host's frame readout.</summary>
    public TimeSpan FixedStepsDuration { get; private set; }

    /// <summary>Called by the host between the before-render phase and the end-of-frame phase.</summary>
    public Action? Draw { get; set; }

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Raised when a load asked for with <see cref="LoadScene"/> has completed.</summary>
    public event Action<string, LoadSceneMode>? SceneLoaded;

    /// <summary>
    /// Loads the scene file of this name at the start of the next frame: <see cref="LoadSceneMode.Single"/> first
    /// destroys every object not kept on load. A missing or bad file is logged and the scene stays as it is.
    /// </summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => pendingLoad = (name, mode);

    private void CompletePendingLoad()
    {
        if (pendingLoad is not var (name, mode))
            return;
        pendingLoad = null;
        if (!Content.SceneFile.CompleteLoad(this, name, mode))
            return;
        AnnounceLoaded(name, mode);
    }

    /// <summary>
    /// Raises <see cref="SceneLoaded"/> for content a host put in the scene itself (the first scene a program opens),
    /// so what greets a loaded scene (a fade from black) greets it too.
    /// </summary>
    public void AnnounceLoaded(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Time.MarkSceneLoaded();
        try
        {
            SceneLoaded?.Invoke(name, mode);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in a SceneLoaded listener: {e}");
        }
    }

    /// <summary>The host's drawing; a fault there is logged and the frame goes on.</summary>
    private void DrawFrame()
    {
        try
        {
            Draw?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Exception in drawing: {e}");
        }
    }

    public void MakeActive() => active = this;

    /// <summary>The scene's system of this type, created on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        foreach (var s in systems)
            if (s is T found)
                return found;
        var system = new T { Scene = this };
        systems.Add(system);
        system.Attached();
        return system;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        foreach (var s in systems)
            if (s is T found)
                return found;
        return null;
    }

    // ---- objects and components -------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null) => CreateObject(name, parent?.Transform);

    public SceneObject CreateObject(string name, Transform? parent)
    {
        var o = new SceneObject(this, name);
        o.Transform.Attach(o);
        o.Transform.TypeInfo = ComponentTypeInfo.For(typeof(Transform));
        o.Transform.CreationIndex = nextCreationIndex++;
        objects.Add(o);
        if (parent != null)
            o.Transform.SetParent(parent, worldPositionStays: false);
        else
            RefreshActivation(o);
        return o;
    }

    internal Component AddComponent(SceneObject o, Component c)
    {
        if (o.IsDestroyed)
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{o.Name}'.");
        c.Attach(o);
        c.TypeInfo = ComponentTypeInfo.For(c.GetType());
        if ((c.TypeInfo.Hooks & (Hook.OnCollisionEnter | Hook.OnCollisionStay | Hook.OnCollisionExit)) != 0)
            CollisionHooksAdded = true;
        c.CreationIndex = nextCreationIndex++;
        o.AttachComponent(c);
        RefreshActivation(c);
        return c;
    }

    internal void RefreshActivation(SceneObject o)
    {
        var parent = o.Transform.Parent;
        bool activeNow = o.ActiveSelf && !o.IsDestroyed && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (activeNow == o.ActiveInHierarchy)
            return;
        o.ActiveInHierarchy = activeNow;
        StructureVersion++;
        if (!activeNow)
            Routines.StopAll(o);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            RefreshActivation(components[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            RefreshActivation(children[i].SceneObject);
    }

    internal void RefreshActivation(Component c)
    {
        if (c.Destroyed)
            return;
        var o = c.SceneObject;
        if (o.ActiveInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            if (c.TypeInfo.Has(Hook.Awake))
                Call(c, Hook.Awake);
        }
        bool shouldRun = o.ActiveInHierarchy && c.Enabled && !c.Destroyed;
        if (shouldRun == c.ActiveAndEnabled)
            return;
        c.ActiveAndEnabled = shouldRun;
        StructureVersion++;
        if (shouldRun)
        {
            if (c.TypeInfo.Has(Hook.OnEnable))
                Call(c, Hook.OnEnable);
            QueueStart(c);
        }
        else if (c.TypeInfo.Has(Hook.OnDisable))
            Call(c, Hook.OnDisable);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued)
            return;
        const Hook framed = Hook.Start | Hook.Update | Hook.FixedUpdate | Hook.LateUpdate | Hook.OnBeforeRender;
        if ((c.TypeInfo.Hooks & framed) == 0)
        {
            c.Started = true;
            return;
        }
        c.StartQueued = true;
        startQueue.Add(c);
    }

    internal void OnParentChanged(SceneObject o)
    {
        StructureVersion++;
        RefreshActivation(o);
    }

    // ---- finding ---------------------------------------------------------------------------

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every such component, in creation order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            // By index: a foreach over the read-only list would allocate an enumerator per object, every frame.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].Destroyed)
                    results.Add(t);
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
                return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
                results.Add(o);
        return results;
    }

    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy) && o.Name == name)
                return o;
        return null;
    }

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Transform.Parent == null)
                results.Add(o);
    }

    // ---- instantiate and destroy ---------------------------------------------------------------

    /// <summary>Copies an object tree with its components and public fields; references inside the tree point to the copies.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, null);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, (position, rotation));

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(this, original.SceneObject, parent, (position, rotation));
        return (T)ObjectCloner.Counterpart(original, copy);
    }

    /// <summary>Destroys an object tree at the end of this frame, or at the end of the frame after <paramref name="delay"/> seconds.</summary>
    public void Destroy(SceneObject sceneObject, float delay = 0f) => QueueDestroy(sceneObject, delay);

    public void Destroy(Component component, float delay = 0f)
    {
        if (component is Transform)
        {
            Log.Error($"Destroying the transform of '{component.Name}' is not permitted; destroy the object instead.");
            return;
        }
        QueueDestroy(component, delay);
    }

    /// <summary>Destroys a component now rather than at the end of the frame (editor aids that must be gone at once).</summary>
    public void DestroyImmediate(Component component)
    {
        if (component is Transform)
            Destroy(component);
        else
            DestroyComponent(component, detach: true);
    }

    private void QueueDestroy(object target, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
            delayedDestroys.Add((target, Time.Now + delay));
        else
            destroyQueue.Add(target);
    }

    private void RunDestruction()
    {
        double now = Time.Now + 1e-6;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].Due <= now)
            {
                destroyQueue.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i] is SceneObject o)
                DestroyTree(o);
            else
                DestroyComponent((Component)destroyQueue[i], detach: true);
        }
        destroyQueue.Clear();
        if (objectsRemoved)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            objectsRemoved = false;
        }
    }

    /// <summary>Children first; each object's components get their disable hook, then their destroy hook.</summary>
    private void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].SceneObject);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            DisableForDestroy(components[i]);
        for (int i = 0; i < components.Count; i++)
            DestroyComponent(components[i], detach: false);
        o.IsDestroyed = true;
        o.ActiveInHierarchy = false;
        o.Transform.SetParent(null, worldPositionStays: false);
        objectsRemoved = true;
    }

    private void DisableForDestroy(Component c)
    {
        if (c.Destroyed || !c.ActiveAndEnabled)
            return;
        c.ActiveAndEnabled = false;
        if (c.TypeInfo.Has(Hook.OnDisable))
            Call(c, Hook.OnDisable);
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.Destroyed)
            return;
        DisableForDestroy(c);
        if (c.Awoken && c.TypeInfo.Has(Hook.OnDestroy))
            Call(c, Hook.OnDestroy);
        c.Destroyed = true;
        StructureVersion++;
        if (c.Started)
            RemoveFromHooks(c);
        if (detach)
            c.SceneObject.DetachComponent(c);
    }

    private void RemoveFromHooks(Component c)
    {
        var hooks = c.TypeInfo;
        if (hooks.Has(Hook.FixedUpdate)) fixedUpdates.Remove(c);
        if (hooks.Has(Hook.Update)) updates.Remove(c);
        if (hooks.Has(Hook.LateUpdate)) lateUpdates.Remove(c);
        if (hooks.Has(Hook.OnBeforeRender)) beforeRenders.Remove(c);
    }

    /// <summary>Destroys every object now (not kept-on-load ones unless <paramref name="all"/>), for unloading a scene.</summary>
    internal void DestroyAllNow(bool all)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Transform.Parent == null && (all || !o.KeepOnLoad))
                DestroyTree(o);
        }
        objects.RemoveAll(static o => o.IsDestroyed);
        objectsRemoved = false;
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="seconds"/> real time: fixed steps as due (fixed updates, systems'
    /// fixed step with physics and contacts, fixed-step routines); starts; updates; routines and delayed
    /// calls; animation; late updates; before-render; drawing by the host; end-of-frame routines; destruction.
    /// </summary>
    public void Step(float seconds)
    {
        active = this;
        LogBook.Frame = Time.FrameCount;
        Time.BeginFrame(seconds);
        CompletePendingLoad();
        RunSystems(SystemPhase.FrameStart);
        RunStarts();

        long fixedStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int steps = 0; Time.TakeFixedStep(steps); steps++)
        {
            Time.EnterFixedStep();
            Run<FixedUpdateCall>(fixedUpdates);
            float dt = Time.FixedDeltaTime;
            RunSystems(SystemPhase.FixedStep, dt);
            Routines.Resume(Routine.Wait.FixedStep);
            Time.ExitFixedStep();
        }
        FixedStepsDuration = System.Diagnostics.Stopwatch.GetElapsedTime(fixedStart);

        RunStarts();
        Run<UpdateCall>(updates);
        Routines.Resume(Routine.Wait.NextFrame);
        DelayedCalls.RunDue();
        for (int i = 0; i < systems.Count; i++)
            systems[i].AfterUpdate();
        Run<LateUpdateCall>(lateUpdates);
        Run<BeforeRenderCall>(beforeRenders);
        RunSystems(SystemPhase.BeforeRender);
        DrawFrame();
        Routines.Resume(Routine.Wait.EndOfFrame);
        RunSystems(SystemPhase.EndOfFrame);
        RunDestruction();
        Time.EndFrame();
    }

    /// <summary>
    /// Ends the scene: every object is destroyed (kept-on-load ones too), then each system lets go of what it
    /// holds outside the process (an XR runtime's session, for one). The scene is not stepped afterwards.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        var previous = active;
        active = this;
        DestroyAllNow(all: true);
        for (int i = systems.Count - 1; i >= 0; i--)
            systems[i].Detached();
        active = previous == this ? null : previous;
    }

    /// <summary>Set once something asked the application to end; the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application (a "quit" button).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every component the application is closing.</summary>
    public void Quit()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                var c = components[j];
                if (!c.Destroyed && c.Awoken && c.TypeInfo.Has(Hook.OnApplicationQuit))
                    Call(c, Hook.OnApplicationQuit);
            }
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (c.Destroyed || c.Started || !c.ActiveAndEnabled)
                continue;
            c.Started = true;
            if (c.TypeInfo.Has(Hook.Start))
                Call(c, Hook.Start);
            var hooks = c.TypeInfo;
            if (hooks.Has(Hook.FixedUpdate)) fixedUpdates.Add(c);
            if (hooks.Has(Hook.Update)) updates.Add(c);
            if (hooks.Has(Hook.LateUpdate)) lateUpdates.Add(c);
            if (hooks.Has(Hook.OnBeforeRender)) beforeRenders.Add(c);
        }
        startQueue.Clear();
    }

    private interface IHookCall
    {
        static abstract Hook Hook { get; }
        static abstract void Call(Component c);
    }

    private struct FixedUpdateCall : IHookCall
    {
        public static Hook Hook => Hook.FixedUpdate;
        public static void Call(Component c) => c.FixedUpdate();
    }

    private struct UpdateCall : IHookCall
    {
        public static Hook Hook => Hook.Update;
        public static void Call(Component c) => c.Update();
    }

    private struct LateUpdateCall : IHookCall
    {
        public static Hook Hook => Hook.LateUpdate;
        public static void Call(Component c) => c.LateUpdate();
    }

    private struct BeforeRenderCall : IHookCall
    {
        public static Hook Hook => Hook.OnBeforeRender;
        public static void Call(Component c) => c.OnBeforeRender();
    }

    private static void Run<T>(HookList list) where T : struct, IHookCall
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.ActiveAndEnabled)
                continue;
            try
            {
                T.Call(c);
            }
            catch (Exception e)
            {
                LogException(c, T.Hook, e);
            }
        }
    }

    /// <summary>Calls one hook on one component, logging (not throwing) what it throws.</summary>
    internal static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.OnApplicationQuit: c.OnApplicationQuit(); break;
                case Hook.OnBecameVisible: c.OnBecameVisible(); break;
                case Hook.OnBecameInvisible: c.OnBecameInvisible(); break;
                default: throw new System.Diagnostics.UnreachableException($"{hook} is dispatched by the frame or takes an argument.");
            }
        }
        catch (Exception e)
        {
            LogException(c, hook, e);
        }
    }

    internal static void LogException(Component c, Hook hook, Exception e) => Log.Error($"Exception in {c}.{hook}: {e}");

    private enum SystemPhase { FrameStart, FixedStep, BeforeRender, EndOfFrame }

    /// <summary>
    /// Runs one phase of every system. A system that throws (physics, contact and trigger reports, input, audio) is
    /// logged like a component's hook, so one fault costs that system the rest of this phase, never the frame.
    /// </summary>
    private void RunSystems(SystemPhase phase, float dt = 0f)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.FrameStart: system.FrameStart(); break;
                    case SystemPhase.FixedStep: system.FixedStep(dt); break;
                    case SystemPhase.BeforeRender: system.BeforeRender(); break;
                    default: system.EndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {system.GetType().Name}.{phase}: {e}");
            }
        }
    }
}
