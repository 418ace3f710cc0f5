using System.Numerics;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Arvo.Platform.Render;

/// <summary>
/// Reads glTF 2.0 files (.gltf or .glb) into engine meshes, materials and node trees. glTF is right-handed with +Z
/// to the front of the model, so X is mirrored to keep the front along the engine's +Z; the mirror turns
/// every triangle's winding, which is swapped back. Texture rows are flipped to the engine's bottom-up uvs.
/// </summary>
public static class GltfImporter
{
    /// <summary>The default scene's node tree; a file that is not valid glTF fails naming the file.</summary>
    public static Model Load(string path)
    {
        var file = Read(path);
        var name = Path.GetFileNameWithoutExtension(path);
        var materials = new Dictionary<GltfMaterial, Material>();
        var converted = new Dictionary<GltfNode, ModelNode>();
        var roots = new List<ModelNode>();
        foreach (var node in Nodes(file))
            roots.Add(Convert(node, materials, converted));
        foreach (var (node, done) in converted)
            if (node.Skin != null && node.Mesh != null)
                AddSkin(node, done, materials, converted);
        return new Model(name, roots);
    }

    /// <summary>Every mesh of the default scene in one, placed as the nodes place them; materials are left out.</summary>
    public static Mesh LoadMerged(string path)
    {
        var file = Read(path);
        var geometry = new Geometry();
        foreach (var node in Nodes(file))
            AddMerged(node, geometry);
        return geometry.Build(Path.GetFileNameWithoutExtension(path));
    }

    private static ModelRoot Read(string path)
    {
        try
        {
            return ModelRoot.Load(path);
        }
        catch (Exception e) when (e is not (FileNotFoundException or DirectoryNotFoundException or OutOfMemoryException))
        {
            throw new InvalidDataException($"{path}: not a readable glTF 2.0 model ({e.Message}).", e);
        }
    }

    private static IEnumerable<GltfNode> Nodes(ModelRoot file) =>
        file.DefaultScene?.VisualChildren ?? Enumerable.Empty<GltfNode>();

    private static ModelNode Convert(GltfNode node, Dictionary<GltfMaterial, Material> materials, Dictionary<GltfNode, ModelNode> converted)
    {
        Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation);
        var convertedNode = new ModelNode(node.Name ?? $"Node {node.LogicalIndex}", Mirror(translation),
            new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W), scale);
        converted[node] = convertedNode;
        if (node.Mesh != null && node.Skin == null)
            foreach (var primitive in node.Mesh.Primitives)
            {
                var geometry = new Geometry();
                if (!geometry.Add(primitive, Matrix4x4.Identity))
                    continue;
                var name = node.Mesh.Name ?? $"Mesh {node.Mesh.LogicalIndex}";
                convertedNode.Parts.Add((geometry.Build(node.Mesh.Primitives.Count == 1 ? name : $"{name} {primitive.LogicalIndex}"),
                    ConvertMaterial(primitive.Material, materials)));
            }
        foreach (var child in node.VisualChildren)
            convertedNode.Children.Add(Convert(child, materials, converted));
        return convertedNode;
    }

    /// <summary>
    /// A skinned node draws its primitives as one part in the skeleton's rest shape; its joints and their inverse
    /// bind matrices come along, mirrored into the engine's frame like everything else.
    /// </summary>
    private static void AddSkin(GltfNode node, ModelNode target, Dictionary<GltfMaterial, Material> materials, Dictionary<GltfNode, ModelNode> converted)
    {
        var skin = node.Skin;
        var geometry = new Geometry();
        GltfMaterial? material = null;
        foreach (var primitive in node.Mesh.Primitives)
            if (geometry.Add(primitive, Matrix4x4.Identity, skinned: true))
                material ??= primitive.Material;
        var joints = new ModelNode[skin.JointsCount];
        var inverseBinds = new Matrix4x4[skin.JointsCount];
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
        for (int i = 0; i < joints.Length; i++)
        {
            var (joint, inverseBind) = skin.GetJoint(i);
            joints[i] = converted.TryGetValue(joint, out var j) ? j
                : throw new InvalidDataException($"{node.Name}: skin joint {joint.Name} is not in the default scene.");
            inverseBinds[i] = mirror * inverseBind * mirror;
        }
        var mesh = geometry.Build(node.Mesh.Name ?? $"Mesh {node.Mesh.LogicalIndex}");
        target.Parts.Add((mesh, ConvertMaterial(material, materials)));
        target.Skin = new ModelSkin(joints, inverseBinds, geometry.Joints.ToArray(), geometry.Weights.ToArray());
    }

    private static void AddMerged(GltfNode node, Geometry geometry)
    {
        if (node.Mesh != null)
            foreach (var primitive in node.Mesh.Primitives)
                geometry.Add(primitive, node.WorldMatrix);
        foreach (var child in node.VisualChildren)
            AddMerged(child, geometry);
    }

    private static Material ConvertMaterial(GltfMaterial? source, Dictionary<GltfMaterial, Material> materials)
    {
        if (source == null)
            return new Material { Name = "Default" };
        if (materials.TryGetValue(source, out var done))
            return done;
        var material = new Material { Name = source.Name ?? $"Material {source.LogicalIndex}" };
        var baseColor = source.FindChannel("BaseColor");
        if (baseColor is { } channel)
        {
            var c = channel.Color;
            material.Color = new Color(c.X, c.Y, c.Z, c.W);
            material.MainTexture = TextureOf(channel, material.Name);
        }
        // A metal-roughness material's roughness sets how strong and sharp its highlights are; its map (green
        // roughness, blue metalness) scales both factors texel by texel.
        if (source.FindChannel("MetallicRoughness") is { } metalRoughness)
        {
            material.Smoothness = 1f - Math.Clamp(metalRoughness.GetFactor("RoughnessFactor"), 0f, 1f);
            material.Metallic = Math.Clamp(metalRoughness.GetFactor("MetallicFactor"), 0f, 1f);
            material.MetallicRoughnessTexture = TextureOf(metalRoughness, material.Name + " metal-roughness");
        }
        if (source.FindChannel("Normal") is { } normal && TextureOf(normal, material.Name + " normals") is { } normals)
        {
            material.NormalTexture = normals;
            material.NormalScale = normal.GetFactor("NormalScale");
        }
        if (source.Alpha == AlphaMode.BLEND)
            material.RenderMode = RenderMode.Transparent;
        materials[source] = material;
        return material;
    }

    /// <summary>The channel's picture, decoded, or null when it has none.</summary>
    private static Texture? TextureOf(MaterialChannel channel, string fallbackName) =>
        channel.Texture?.PrimaryImage is { } image ? Texture.Decode(image.Name ?? fallbackName, image.Content.Content.ToArray()) : null;

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Triangles gathered from primitives, converted to the engine's frame.</summary>
    private sealed class Geometry
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        /// <summary>Four joint indices per vertex, filled for skinned primitives.</summary>
        public List<int> Joints { get; } = new();

        /// <summary>Four weights per vertex, filled for skinned primitives.</summary>
        public List<float> Weights { get; } = new();

        /// <summary>Adds a triangle primitive placed by <paramref name="matrix"/>; false for points, lines or no positions.</summary>
        public bool Add(MeshPrimitive primitive, Matrix4x4 matrix, bool skinned = false)
        {
            var positionAccessor = primitive.GetVertexAccessor("POSITION");
            if (positionAccessor == null || primitive.DrawPrimitiveType is PrimitiveType.POINTS or PrimitiveType.LINES
                or PrimitiveType.LINE_LOOP or PrimitiveType.LINE_STRIP)
                return false;
            var positions = positionAccessor.AsVector3Array();
            var normalData = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uvData = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            var jointData = skinned ? primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array() : null;
            var weightData = skinned ? primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array() : null;
            void AddSkinning(int i)
            {
                if (!skinned)
                    return;
                var j = jointData?[i] ?? Vector4.Zero;
                var w = weightData?[i] ?? Vector4.UnitX;
                float sum = w.X + w.Y + w.Z + w.W;
                w = sum > 0f ? w / sum : Vector4.UnitX;
                Joints.AddRange([(int)j.X, (int)j.Y, (int)j.Z, (int)j.W]);
                Weights.AddRange([w.X, w.Y, w.Z, w.W]);
            }
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            Vector3 Position(int i) => Mirror(Vector3.Transform(positions[i], matrix));
            Vector2 Uv(int i) => uvData == null ? Vector2.Zero : new Vector2(uvData[i].X, 1f - uvData[i].Y);
            if (normalData == null)
            {
                // Without normals a model is shaded flat: each triangle gets its own corners with its face's normal.
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                {
                    var (pa, pb, pc) = (Position(a), Position(c), Position(b));
                    var normal = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
                    if (!float.IsFinite(normal.X))
                        continue;
                    AddVertex(pa, normal, Uv(a));
                    AddVertex(pb, normal, Uv(c));
                    AddVertex(pc, normal, Uv(b));
                    AddSkinning(a);
                    AddSkinning(c);
                    AddSkinning(b);
                    indices.Add(vertices.Count - 3);
                    indices.Add(vertices.Count - 2);
                    indices.Add(vertices.Count - 1);
                }
                return true;
            }
            int first = vertices.Count;
            for (int i = 0; i < positions.Count; i++)
            {
                AddVertex(Position(i), Mirror(Vector3.Normalize(Vector3.TransformNormal(normalData[i], normalMatrix))), Uv(i));
                AddSkinning(i);
            }
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                indices.Add(first + a);
                indices.Add(first + c);
                indices.Add(first + b);
            }
            return true;
        }

        private void AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            vertices.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        public Mesh Build(string name) => new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
