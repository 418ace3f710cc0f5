namespace Arvo.Platform.Render;

/// <summary>
/// Places a model's node tree under its object when it wakes, so a scene file can put a glTF model in the scene
/// by name. A copy of an object that already holds the tree keeps the copied tree rather than building another.
/// </summary>
public sealed class ModelInstance : Component
{
    public Model? Model;

    /// <summary>When set, every renderer of the placed model draws in these rather than the file's own materials.</summary>
    public Material[] Materials = [];

    public override void Awake()
    {
        if (Model == null)
        {
            Log.Warning($"{this}: no model to place.");
            return;
        }
        foreach (var child in Transform.Children)
            if (child.Name == Model.Name)
                return;
        var placed = Model.Instantiate(Scene, Transform);
        if (Materials.Length > 0)
            foreach (var renderer in placed.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                renderer.Materials = Materials;
    }
}
