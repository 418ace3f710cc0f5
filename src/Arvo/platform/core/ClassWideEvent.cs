namespace Arvo.Platform;

/// <summary>
/// The listeners of a class-wide (static) event such as a turn's before and after notices. Listeners belong to
/// the thread that adds them, not to a scene: one added before any scene exists, or between two scenes, hears
/// every scene that runs afterwards on that thread, and a removal finds it whichever scene is active. Scenes
/// that tests run side by side on other threads never hear each other. Adding, removing and raising never throw.
/// <para>
/// Raise with <c>Listeners?.Invoke(...)</c>: the list is an immutable delegate, so a listener that adds or
/// removes listeners while it runs changes the next raise, not this one.
/// </para>
/// </summary>
public sealed class ClassWideEvent<T> where T : Delegate
{
    private sealed class Slot
    {
        public T? Listeners;
    }

    private readonly ThreadLocal<Slot> slots = new(static () => new Slot());

    /// <summary>This thread's listeners in the order added, or null when there are none.</summary>
    public T? Listeners => slots.Value!.Listeners;

    public void Add(T? listener) => Change(listener, add: true);

    /// <summary>Removes the last added listener equal to <paramref name="listener"/>; an unknown one removes nothing.</summary>
    public void Remove(T? listener) => Change(listener, add: false);

    /// <summary>Adds or removes with a compare-and-swap loop; no lock is taken.</summary>
    public void Change(T? listener, bool add)
    {
        if (listener == null)
            return;
        var slot = slots.Value!;
        T? current, next;
        do
        {
            current = slot.Listeners;
            next = (T?)(add ? Delegate.Combine(current, listener) : Delegate.Remove(current, listener));
        }
        while (Interlocked.CompareExchange(ref slot.Listeners, next, current) != current);
    }

    /// <summary>Whether any of this thread's listeners is a method of <paramref name="target"/>.</summary>
    public bool HasListenerOn(object target)
    {
        if (slots.Value!.Listeners is not { } listeners)
            return false;
        foreach (var d in listeners.GetInvocationList())
            if (ReferenceEquals(d.Target, target))
                return true;
        return false;
    }
}
