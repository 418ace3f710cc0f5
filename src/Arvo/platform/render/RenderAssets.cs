using Arvo.Platform.Content;

namespace Arvo.Platform.Render;

/// <summary>
/// How scene files name render assets: a mesh by a primitive's name ("Cube") or by the name of a glTF model in
/// content/models (its meshes merged into one), a whole model with its node tree by that name, a texture by the name of an image in content/textures (PNG or JPEG). Run from the asset types' static constructors, which the registry calls first.
/// </summary>
internal static class RenderAssets
{
    public static void RegisterMeshes() => Assets.RegisterResolver<Mesh>(static name =>
    {
        if (PrimitiveMeshes.TryGet(name, out var mesh))
            return mesh;
        var file = FindFile("models", name, ".glb", ".gltf");
        return file == null ? null : GltfImporter.LoadMerged(file);
    });

    public static void RegisterModels() => Assets.RegisterResolver<Model>(static name =>
    {
        var file = FindFile("models", name, ".glb", ".gltf");
        return file == null ? null : GltfImporter.Load(file);
    });

    public static void RegisterTextures() => Assets.RegisterResolver<Texture>(static name =>
    {
        var file = FindFile("textures", name, ".png", ".jpg", ".jpeg");
        return file == null ? null : Texture.Load(file);
    });

    private static string? FindFile(string folder, string name, params ReadOnlySpan<string> extensions)
    {
        foreach (var extension in extensions)
            if (ContentRoot.FindFile(folder, name, extension) is { } file)
                return file;
        return null;
    }
}
