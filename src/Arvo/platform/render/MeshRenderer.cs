namespace Arvo.Platform.Render;

/// <summary>Draws a mesh with the object's transform in its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    public override Bounds WorldBounds => Mesh == null
        ? new Bounds(Transform.Position, System.Numerics.Vector3.Zero)
        : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
