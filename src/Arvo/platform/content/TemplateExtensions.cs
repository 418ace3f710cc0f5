using System.Numerics;

namespace Arvo.Platform.Content;

public static class TemplateExtensions
{
    /// <summary>Creates an instance of <paramref name="template"/> at a world pose.</summary>
    public static SceneObject Instantiate(this Scene scene, Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(scene, position, rotation, parent);
}
