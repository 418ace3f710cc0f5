namespace Arvo.Platform.Render;

/// <summary>
/// Something drawn: its materials and its visibility to the enabled cameras. <see cref="Material"/> gives this
/// renderer its own copy of the first material on first read, so changing it leaves the renderers that share
/// the original alone; <see cref="SharedMaterial"/> is the material as assigned.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The materials as assigned (from a scene file or code), one per sub-mesh; usually one. Null counts as none.</summary>
    public Material[] Materials = [];

    private Material? ownInstance;

    /// <summary>True while some enabled camera's view contains <see cref="WorldBounds"/>; set before each drawing.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world box the last visibility test saw: while neither it nor the views change, the answer stands.</summary>
    internal Bounds TestedBounds;

    internal bool Tested;

    /// <summary>Where the renderer sits in its world's list while enabled; -1 otherwise.</summary>
    internal int ListIndex = -1;

    public Material? SharedMaterial
    {
        get => Materials is { Length: > 0 } materials ? materials[0] : null;
        set => SetFirstMaterial(value);
    }

    /// <summary>This renderer's own instance of its first material, made on first read.</summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared == null || shared == ownInstance)
                return shared;
            ownInstance = new Material(shared) { Name = shared.Name + " (Instance)" };
            SetFirstMaterial(ownInstance);
            return ownInstance;
        }
        set
        {
            SetFirstMaterial(value);
            ownInstance = value;
        }
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Replaces the array rather than writing into it, in case another renderer was given the same array.</summary>
    private void SetFirstMaterial(Material? value) =>
        Materials = value == null ? [] : Materials is not { Length: > 0 } ? [value] : [value, .. Materials.AsSpan(1)];

    public override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    public override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);
}
