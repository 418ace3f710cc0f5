namespace Arvo.Platform;

/// <summary>The 32 layers of a scene and their names ("Default" is 0, "Ignore Raycast" is 2; scenes name the rest).</summary>
public sealed class LayerNames
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private readonly string[] names = new string[Count];

    public LayerNames() => Reset();

    public void Reset()
    {
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
    }

    public string this[int layer] => layer is >= 0 and < Count ? names[layer] : "";

    public void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public LayerMask GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }
}
