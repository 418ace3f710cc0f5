using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Per-scene home of the input bridge's singleton and of the listeners of its class-wide events. Keeping them
/// per scene lets scenes run side by side (tests on several threads) without one scene's bridge calling the
/// listeners of another.
/// </summary>
internal sealed class InputBridgeRegistry : SceneSystem
{
    public InputBridge? Instance;
    public InputBridge.InputsUpdatedAction? InputsUpdated;
    public InputBridge.ControllerFoundAction? ControllerFound;

    public static InputBridgeRegistry Current =>
        (Scene.Active ?? throw new InvalidOperationException("No scene is active for the input bridge.")).GetSystem<InputBridgeRegistry>();

    /// <summary>Adds or removes a listener with a compare-and-swap loop, so no lock is taken.</summary>
    public static void Update<T>(ref T? field, T listener, bool add) where T : Delegate
    {
        T? current, next;
        do
        {
            current = field;
            next = (T?)(add ? Delegate.Combine(current, listener) : Delegate.Remove(current, listener));
        }
        while (Interlocked.CompareExchange(ref field, next, current) != current);
    }
}
