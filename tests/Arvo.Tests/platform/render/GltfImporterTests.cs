/*
 * Checks that glTF files load as engine models with the right axes, winding, materials and
 * normals. Most tests go through WithModel, which writes a small file by way of WriteModel, passes
 * its path to the test and deletes it afterwards. Load keeps the node tree and leaves the poses on
 * the nodes, while LoadMerged gives one mesh with the poses applied. The expected numbers come
 * from mirroring glTF's X axis, which also reverses the triangle winding.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo.Tests.Platform.Render;

public class GltfImporterTests
{
    /// <summary>
    /// A glTF file: node "Base" moved 1 m along +X and turned 90 degrees about +Y (glTF's +Z toward its +X), with a
    /// child "Arm" drawing one triangle that faces +Z in a half-transparent red material.
    /// </summary>
    private static string WriteModel(bool withNormals)
    {
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        // Three indices take 6 bytes; the extra 0 pads the buffer from 78 to 80 bytes, a multiple
        // of four. The accessor counts only three.
        ushort[] indices = [0, 1, 2, 0];
        var bytes = new List<byte>();
        bytes.AddRange(MemoryMarshal.AsBytes(positions.AsSpan()).ToArray());
        bytes.AddRange(MemoryMarshal.AsBytes(normals.AsSpan()).ToArray());
        bytes.AddRange(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray());
        // A 90 degree turn about Y is the quaternion (0, sin 45, 0, cos 45), and both values are
        // the square root of 0.5.
        float s = MathF.Sqrt(0.5f);
        // With $$ a single brace is plain JSON and a double brace is filled in. The byte offsets
        // follow the order of the arrays above: positions at 0, normals at 36, indices at 72.
        // Without normals only the NORMAL attribute is dropped; the data and its accessor stay, so
        // the offsets hold in both cases.
        var json = $$"""
            {
              "asset": { "version": "2.0" },
              "scene": 0,
              "scenes": [ { "nodes": [0] } ],
              "nodes": [
                { "name": "Base", "translation": [1, 0, 0], "rotation": [0, {{s}}, 0, {{s}}], "children": [1] },
                { "name": "Arm", "mesh": 0 }
              ],
              "meshes": [ { "name": "Triangle", "primitives": [ { "attributes": { "POSITION": 0{{(withNormals ? ", \"NORMAL\": 1" : "")}} }, "indices": 2, "material": 0 } ] } ],
              "materials": [ { "name": "Glass", "alphaMode": "BLEND", "pbrMetallicRoughness": { "baseColorFactor": [1, 0, 0, 0.5], "roughnessFactor": 0.25 } } ],
              "buffers": [ { "byteLength": {{bytes.Count}}, "uri": "data:application/octet-stream;base64,{{Convert.ToBase64String(bytes.ToArray())}}" } ],
              "bufferViews": [
                { "buffer": 0, "byteOffset": 0, "byteLength": 72, "target": 34962 },
                { "buffer": 0, "byteOffset": 72, "byteLength": 6, "target": 34963 }
              ],
              "accessors": [
                { "bufferView": 0, "byteOffset": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
                { "bufferView": 0, "byteOffset": 36, "componentType": 5126, "count": 3, "type": "VEC3" },
                { "bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR" }
              ]
            }
            """;
        var path = Path.Combine(Path.GetTempPath(), $"arvo-model-{Guid.NewGuid():N}.gltf");
        File.WriteAllText(path, json);
        return path;
    }

    private static void WithModel(Action<string> test) => WithModel(withNormals: true, test);

    /// <summary>
    /// The file exists only while the callback runs, so a test must load it in there. It is deleted
    /// even when an assertion throws.
    /// </summary>
    private static void WithModel(bool withNormals, Action<string> test)
    {
        var path = WriteModel(withNormals);
        try
        {
            test(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Nodes_meshes_and_materials_arrive_in_the_engine_frame()
    {
        WithModel(path =>
        {
            var model = GltfImporter.Load(path);
            var scene = new Scene();
            var root = model.Instantiate(scene);

            var arm = root.Transform.Find("Base/Arm")!;
            var basePose = arm.Parent!;
            // Mirroring X turns the translation (1,0,0) into (-1,0,0). The node's +Z was turned to
            // +X, which mirrors to -X, its forward direction.
            Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), basePose.Position) < 1e-5f);
            Assert.True(Vector3.Distance(-Vector3.UnitX, basePose.Forward) < 1e-5f, $"forward {basePose.Forward}");

            var renderer = arm.GetComponent<MeshRenderer>()!;
            var mesh = renderer.Mesh!;
            Assert.Equal("Triangle", mesh.Name);
            // These are the triangle's own coordinates, mirrored but without the pose of "Base",
            // which stays on the transform.
            Assert.Equal([Vector3.Zero, -Vector3.UnitX, Vector3.UnitY], mesh.Vertices);
            var v = mesh.Vertices;
            var i = mesh.Indices;
            // Mirroring alone would make the triangle face -Z: (-1,0,0) x (0,1,0) = (0,0,-1). The
            // importer must therefore reverse the index order as well.
            Assert.True(Vector3.Dot(Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]), Vector3.UnitZ) > 0f, "the triangle still faces +Z");
            Assert.Equal(new Color(1f, 0f, 0f, 0.5f), renderer.SharedMaterial!.Color);
            Assert.Equal(RenderMode.Transparent, renderer.SharedMaterial.RenderMode);
            // Smoothness is 1 - roughness, here 1 - 0.25.
            Assert.Equal(0.75f, renderer.SharedMaterial.Smoothness, 3);
        });
    }

    [Fact]
    public void A_metal_roughness_material_brings_its_normal_and_metal_roughness_maps()
    {
        // The shipped controller: metallic 1 and roughness 1, scaled per texel by its packed map, and a normal map.
        var model = GltfImporter.Load(Path.Combine(Arvo.Platform.Content.ContentRoot.Path, "models", "controller-right.glb"));
        var materials = new List<Material>();
        // Walks the whole node tree with a stack, since parts can sit at any depth.
        var nodes = new Stack<ModelNode>(model.Roots);
        while (nodes.TryPop(out var node))
        {
            materials.AddRange(node.Parts.Select(p => p.Material));
            foreach (var child in node.Children)
                nodes.Push(child);
        }
        // Distinct leaves one entry only if all parts share the same material rather than each
        // having its own.
        var material = Assert.Single(materials.Distinct());
        Assert.NotNull(material.MainTexture);
        Assert.NotNull(material.NormalTexture);
        Assert.NotNull(material.MetallicRoughnessTexture);
        Assert.NotSame(material.NormalTexture, material.MetallicRoughnessTexture);
        // Roughness 1 becomes smoothness 0.
        Assert.Equal((1f, 0f, 1f), (material.Metallic, material.Smoothness, material.NormalScale));
    }

    [Fact]
    public void A_model_instance_places_the_tree_once_even_when_its_object_is_copied()
    {
        WithModel(path =>
        {
            var scene = new Scene();
            var holder = scene.CreateObject("Holder");
            // The holder stays inactive until Model is set, so the component becomes active with
            // its model in place.
            holder.SetActive(false);
            holder.AddComponent<ModelInstance>().Model = GltfImporter.Load(path);
            holder.SetActive(true);
            // The copy is taken after activation, so Single below fails if it ends up with a
            // second tree beside the first, or with none.
            var copy = scene.Instantiate(holder);

            foreach (var o in new[] { holder, copy })
            {
                var tree = Assert.Single(o.Transform.Children);
                Assert.NotNull(tree.Find("Base/Arm")!.GetComponent<MeshRenderer>());
            }
        });
    }

    [Fact]
    public void A_merged_mesh_bakes_the_node_poses()
    {
        WithModel(path =>
        {
            var mesh = GltfImporter.LoadMerged(path);
            // glTF (1,0,0) + turned (1,0,0) -> (1,0,-1); glTF (1,1,0) -> (1,1,0); mirrored in X.
            Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), mesh.Vertices[0]) < 1e-5f);
            Assert.True(Vector3.Distance(new Vector3(-1f, 0f, -1f), mesh.Vertices[1]) < 1e-5f, $"{mesh.Vertices[1]}");
            Assert.True(Vector3.Distance(new Vector3(-1f, 1f, 0f), mesh.Vertices[2]) < 1e-5f);
            // A normal takes the node's turn but not its translation: +Z turns to +X and mirrors
            // to -X.
            Assert.True(Vector3.Distance(-Vector3.UnitX, mesh.Normals[0]) < 1e-5f, $"normal {mesh.Normals[0]}");
        });
    }

    [Fact]
    public void Without_normals_the_model_is_shaded_flat_facing_out()
    {
        WithModel(withNormals: false, path =>
        {
            var mesh = GltfImporter.LoadMerged(path);
            Assert.Equal(3, mesh.Vertices.Length);
            // The normals must now come from the triangle itself. In the file's winding the
            // mirrored corners give (0,0,-1) x (0,1,0) = +X, the wrong side, so -X shows that the
            // reversed winding was used.
            Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(-Vector3.UnitX, n) < 1e-5f, $"normal {n}"));
        });
    }

    [Fact]
    public void A_file_that_is_not_gltf_fails_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"arvo-not-a-model-{Guid.NewGuid():N}.gltf");
        // This is valid JSON but has none of a glTF file's content, so the failure comes from the
        // model check, and the message must start with the path.
        File.WriteAllText(path, "{ \"nothing\": true }");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => GltfImporter.Load(path));
            Assert.StartsWith(path + ": not a readable glTF 2.0 model", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
