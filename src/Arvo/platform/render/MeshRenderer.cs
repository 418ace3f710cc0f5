namespace Arvo.Platform.Render;

/// <summary>Draws a mesh with the object's transform in its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    // The world box as last worked out, kept until the transform moves or the mesh or its bounds change.
    private Bounds worldBounds, meshBounds;
    private Mesh? boundsMesh;
    private int boundsVersion;

    public override Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null)
                return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var t = Transform;
            if (mesh != boundsMesh || t.Version != boundsVersion || mesh.Bounds != meshBounds)
            {
                meshBounds = mesh.Bounds;
                worldBounds = meshBounds.Transformed(t.LocalToWorldMatrix);
                boundsMesh = mesh;
                boundsVersion = t.Version;
            }
            return worldBounds;
        }
    }
}
