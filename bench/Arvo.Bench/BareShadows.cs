using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arvo.Bench;

/// <summary>
/// Sun shadows as a bare Raylib program would add them, after Raylib's shadow-map example: a depth texture of the
/// same size as ours drawn from an orthographic sun camera, and a shader that lights each pixel by the sun, with a
/// Blinn-Phong highlight, and tests it against the map with the same four filtered lookups. No fitting, fading,
/// point lights, textures or fog.
/// </summary>
internal sealed unsafe class BareShadows : IDisposable
{
    private const string ReceiverVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragShadow;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragWorld = world;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragShadow = (lightVP * vec4(world + fragNormal * 0.01, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ReceiverFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        uniform sampler2DShadow shadowMap;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float highlight = pow(max(dot(n, normalize(normalize(viewPosition - fragWorld) - lightDirection)), 0.0), 24.0);
            float d = 0.75 / SIZE;
            vec3 p = fragShadow - vec3(0.0, 0.0, 0.0005);
            float lit = textureLod(shadowMap, p + vec3(-d, -d, 0.0), 0.0) + textureLod(shadowMap, p + vec3(d, -d, 0.0), 0.0)
                + textureLod(shadowMap, p + vec3(-d, d, 0.0), 0.0) + textureLod(shadowMap, p + vec3(d, d, 0.0), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.35 + diffuse * lit * 0.25) + highlight * lit * 0.25, 1.0);
        }
        """;

    [DllImport("libGL.so.1")] private static extern void glTexParameteri(int target, int name, int value);

    private readonly RenderTexture2D map;
    private readonly Camera3D sun;
    private readonly int lightVP;

    public BareShadows(int size, Vector3 centre, float radius, Vector3 lightTravel, Vector3 eye)
    {
        map = new RenderTexture2D { Id = Rlgl.LoadFramebuffer(), Texture = new Texture2D { Width = size, Height = size } };
        map.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(map.Id, map.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableTexture(map.Depth.Id);
        glTexParameteri(0x0DE1, 0x884C, 0x884E); // compare to the reference
        glTexParameteri(0x0DE1, 0x2800, 0x2601); // linear
        glTexParameteri(0x0DE1, 0x2801, 0x2601);
        Rlgl.DisableTexture();
        var up = MathF.Abs(lightTravel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        sun = new Camera3D(centre - lightTravel * (radius + 30f), centre, up, 2f * radius, CameraProjection.Orthographic);
        Receiver = Raylib.LoadMaterialDefault();
        Receiver.Shader = Raylib.LoadShaderFromMemory(ReceiverVertex, ReceiverFragment.Replace("SIZE", $"{size}.0", StringComparison.Ordinal));
        Receiver.Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(Receiver.Shader, "shadowMap");
        Receiver.Maps[(int)MaterialMapIndex.Roughness].Texture = map.Depth;
        lightVP = Raylib.GetShaderLocation(Receiver.Shader, "lightVP");
        Raylib.SetShaderValue(Receiver.Shader, Raylib.GetShaderLocation(Receiver.Shader, "lightDirection"), lightTravel, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Receiver.Shader, Raylib.GetShaderLocation(Receiver.Shader, "viewPosition"), eye, ShaderUniformDataType.Vec3);
        Caster = Raylib.LoadMaterialDefault();
        DepthRange = 2f * radius + 30f;
    }

    /// <summary>The material the scene is drawn with: colour, sun and shadow.</summary>
    public Raylib_cs.Material Receiver;

    /// <summary>The material the casters are drawn into the map with (Raylib's default).</summary>
    public Raylib_cs.Material Caster;

    private float DepthRange { get; }

    /// <summary>Draws every mesh's back faces into the map, as our pass does, and hands the receiver its matrix.</summary>
    public void DrawMap(List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> draws)
    {
        Raylib.BeginTextureMode(map);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.0, DepthRange);
        Raylib.BeginMode3D(sun);
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetCullFace(0);
        foreach (var (mesh, model, _) in draws)
            Raylib.DrawMesh(mesh, Caster, model);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Raylib.SetShaderValueMatrix(Receiver.Shader, lightVP, viewProjection);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Receiver.Shader);
        Raylib.MemFree(Receiver.Maps);
        Raylib.UnloadMaterial(Caster);
        Rlgl.UnloadFramebuffer(map.Id);
    }
}
