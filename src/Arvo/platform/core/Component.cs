using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Arvo.Platform;

/// <summary>
/// A piece of behaviour on a scene object. The scene calls the hooks a subclass overrides; configuration is
/// public fields, filled from scene files.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    internal ComponentTypeInfo TypeInfo = null!;
    internal long CreationIndex;
    internal bool Awoken, Started, StartQueued, ActiveAndEnabled, Destroyed;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>An enabled component runs its hooks while its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (owner != null)
                Scene.RefreshActivation(this);
        }
    }

    public bool IsActiveAndEnabled => ActiveAndEnabled;

    public bool IsDestroyed => Destroyed;

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    /// <summary>Tells the scene that a layout input of this component changed (nothing to tell before it is attached).</summary>
    protected void NoteLayoutChange()
    {
        if (owner != null)
            owner.Scene.StructureVersion++;
    }

    // Frame hooks. The scene only dispatches the ones a class overrides.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnBeforeRender() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }

    // Physics and visibility hooks, raised by the physics and render systems.
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    public virtual void OnTriggerStay(Physics.Collider other) { }
    public virtual void OnTriggerExit(Physics.Collider other) { }
    public virtual void OnCollisionEnter(Physics.Collision collision) { }
    public virtual void OnCollisionStay(Physics.Collision collision) { }
    public virtual void OnCollisionExit(Physics.Collision collision) { }
    public virtual void OnBecameVisible() { }
    public virtual void OnBecameInvisible() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine: it runs now up to its first yield, then resumes as its yields say.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine on <paramref name="reuse"/>, a finished (or stopped) routine this component started before,
    /// instead of a new one, so a routine repeated in steady state allocates nothing; whoever still holds that routine
    /// sees it running again. A routine still running is left alone and a new one started.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Scene.Routines.Start(this, routine, reuse);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Scene.DelayedCalls.Add(this, methodName, seconds, -1f);

    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => Scene.DelayedCalls.Add(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => Scene.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Scene.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Scene.DelayedCalls.IsPending(this, methodName);

    protected void Destroy(SceneObject sceneObject, float delay = 0f) => Scene.Destroy(sceneObject, delay);

    protected void Destroy(Component component, float delay = 0f) => Scene.Destroy(component, delay);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
