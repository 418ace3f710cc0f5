namespace Arvo.Desktop;

/// <summary>
/// Keeps one GPU copy per engine asset, made on first use and made again only when the asset's data version
/// changes, so steady frames upload nothing.
/// </summary>
internal abstract class GpuCache<TAsset, TGpu> : IDisposable where TAsset : class
{
    private readonly Dictionary<TAsset, (TGpu Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    public TGpu Get(TAsset asset)
    {
        int version = VersionOf(asset);
        if (uploaded.TryGetValue(asset, out var entry))
        {
            if (entry.Version == version)
                return entry.Gpu;
            if (TryUpdate(asset, entry.Gpu))
            {
                uploaded[asset] = (entry.Gpu, version);
                return entry.Gpu;
            }
            Unload(entry.Gpu);
        }
        var gpu = Upload(asset);
        uploaded[asset] = (gpu, version);
        return gpu;
    }

    protected abstract int VersionOf(TAsset asset);

    protected abstract TGpu Upload(TAsset asset);

    protected abstract void Unload(TGpu gpu);

    /// <summary>Refreshes the GPU copy in place when the asset's shape allows it (new values, same layout); false to upload anew.</summary>
    protected virtual bool TryUpdate(TAsset asset, TGpu gpu) => false;

    public void Dispose()
    {
        foreach (var (gpu, _) in uploaded.Values)
            Unload(gpu);
        uploaded.Clear();
    }
}
