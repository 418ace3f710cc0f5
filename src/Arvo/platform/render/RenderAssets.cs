using Arvo.Platform.Content;

namespace Arvo.Platform.Render;

/// <summary>
/// How scene files name render assets: a mesh by a primitive's name ("Cube"), a texture by the name of an image in
/// content/textures (PNG or JPEG). Run from the asset types' static constructors, which the registry calls first.
/// </summary>
internal static class RenderAssets
{
    public static void RegisterMeshes() =>
        Assets.RegisterResolver<Mesh>(static name => PrimitiveMeshes.TryGet(name, out var mesh) ? mesh : null);

    public static void RegisterTextures() => Assets.RegisterResolver<Texture>(static name =>
    {
        var file = ContentRoot.FindFile("textures", name, ".png") ?? ContentRoot.FindFile("textures", name, ".jpg")
            ?? ContentRoot.FindFile("textures", name, ".jpeg");
        return file == null ? null : Texture.Load(file);
    });
}
