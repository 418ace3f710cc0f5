namespace Arvo.Platform;

/// <summary>
/// The started components that override one hook, kept sorted by execution order then creation.
/// Components join only in the start pass and leave only in the destruction pass, so the list never
/// changes while a hook runs over it.
/// </summary>
internal sealed class HookList(Hook hook)
{
    private Component[] items = new Component[16];
    private int count;

    public Hook Hook { get; } = hook;

    public int Count => count;

    public Component this[int index] => items[index];

    public void Add(Component component)
    {
        if (count == items.Length)
            Array.Resize(ref items, count * 2);
        int i = count;
        while (i > 0 && Precedes(component, items[i - 1]))
        {
            items[i] = items[i - 1];
            i--;
        }
        items[i] = component;
        count++;
    }

    public void Remove(Component component)
    {
        int i = Array.IndexOf(items, component, 0, count);
        if (i < 0)
            return;
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null!;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    private static bool Precedes(Component a, Component b) =>
        a.TypeInfo.Order != b.TypeInfo.Order ? a.TypeInfo.Order < b.TypeInfo.Order : a.CreationIndex < b.CreationIndex;
}
