using System.Numerics;
using Arvo.Platform;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The surface shader: the material's colour times its texture, lit by one directional light, a few point lights
/// and ambient, with Blinn-Phong highlights (or not lit at all, for an unlit material), with the scene's fog. The
/// light is worked out per vertex: exact for a directional light's diffuse term on flat faces, smooth enough for
/// curved ones, and it keeps the per-pixel work (the cost under a software GL) to a texture read, a multiply-add
/// and the fog. Highlights and point lights are therefore only as fine as the mesh: a large flat face shows them
/// at its corners alone. Raylib fills the standard inputs (mvp,
/// matModel, matNormal, colDiffuse, texture0).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 textureTransform; // offset xy, scale zw
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 pointPositions[POINT_LIGHTS];
        uniform vec3 pointColors[POINT_LIGHTS];   // colour times intensity; black for an unused slot
        uniform float pointRanges[POINT_LIGHTS];
        uniform float unlit;           // 1: the surface shows its own colour, untouched by light
        uniform float smoothness;      // 0: no highlight, 1: the strongest
        #ifdef FOG
        out vec3 fragPosition;
        #endif
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragSpecular;

        // Blinn-Phong: a highlight where the normal lies halfway between the light and the eye.
        float highlight(vec3 normal, vec3 toLight, vec3 toEye, float diffuse)
        {
            return diffuse > 0.0 ? pow(max(dot(normal, normalize(toLight + toEye)), 0.0), SHININESS) : 0.0;
        }

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            #ifdef FOG
            fragPosition = world;
            #endif
            vec2 uv = vertexTexCoord * textureTransform.zw + textureTransform.xy;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y); // images are stored from the top row down
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toEye = normalize(viewPosition - world);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec3 light = ambientColor + lightColor * diffuse;
            vec3 specular = lightColor * highlight(normal, -lightDirection, toEye, diffuse);
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 offset = pointPositions[i] - world;
                float d = length(offset);
                vec3 toLight = offset / max(d, 1e-4);
                float fade = clamp(1.0 - d / pointRanges[i], 0.0, 1.0);
                vec3 c = pointColors[i] * (fade * fade);
                float pd = max(dot(normal, toLight), 0.0);
                light += c * pd;
                specular += c * highlight(normal, toLight, toEye, pd);
            }
            fragLight = mix(light, vec3(1.0), unlit);
            fragSpecular = specular * (SPECULAR * smoothness * (1.0 - unlit));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragSpecular;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #ifdef FOG
        in vec3 fragPosition;
        uniform vec3 viewPosition;
        uniform int fogMode;         // 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParameters;  // density, start, end
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = albedo.rgb * fragLight + fragSpecular;
            #ifdef FOG
            {
                float d = distance(viewPosition, fragPosition);
                float visibility =
                    fogMode == 1 ? (fogParameters.z - d) / max(fogParameters.z - fogParameters.y, 1e-4) :
                    fogMode == 2 ? exp(-fogParameters.x * d) :
                    exp(-pow(fogParameters.x * d, 2.0));
                color = mix(fogColor, color, clamp(visibility, 0.0, 1.0));
            }
            #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    private readonly Variant plain = new(fog: false), fogged = new(fog: true);

    /// <summary>The variant the last <see cref="SetFrame"/> chose: with fog only when the scene has it on.</summary>
    public Shader Shader => current.Shader;

    private Variant current;

    public LitShader() => current = plain;

    /// <summary>Per frame; every vector is already in the GPU's frame.</summary>
    public void SetFrame(Vector3 lightTravel, Vector3 light, Vector3 ambient, Vector3 eye, FogSettings fog, PointLightSet points)
    {
        current = fog.Enabled ? fogged : plain;
        current.SetFrame(lightTravel, light, ambient, eye, fog, points);
    }

    /// <summary>Per surface: its texture's offset and scale, whether light touches it and how glossy it is.</summary>
    public void SetSurface(Vector2 offset, Vector2 scale, bool unlit, float smoothness) => current.SetSurface(offset, scale, unlit, smoothness);

    public void Dispose()
    {
        plain.Dispose();
        fogged.Dispose();
    }

    /// <summary>
    /// One compiled program. Fog is compiled in or out rather than switched by a uniform: a software GL pays for a
    /// branch it never takes on every pixel.
    /// </summary>
    private sealed class Variant : IDisposable
    {
        private readonly int textureTransform, unlit, smoothness, lightDirection, lightColor, ambientColor, viewPosition, fogMode, fogColor, fogParameters;
        private readonly int pointPositions, pointColors, pointRanges;

        public Variant(bool fog)
        {
            Shader = Raylib.LoadShaderFromMemory(WithHeader(VertexSource, fog), WithHeader(FragmentSource, fog));
            if (!Raylib.IsShaderValid(Shader))
                throw new InvalidOperationException("The surface shader did not compile on this GL driver.");
            textureTransform = Raylib.GetShaderLocation(Shader, "textureTransform");
            unlit = Raylib.GetShaderLocation(Shader, "unlit");
            smoothness = Raylib.GetShaderLocation(Shader, "smoothness");
            lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
            fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            fogParameters = Raylib.GetShaderLocation(Shader, "fogParameters");
            pointPositions = Raylib.GetShaderLocation(Shader, "pointPositions");
            pointColors = Raylib.GetShaderLocation(Shader, "pointColors");
            pointRanges = Raylib.GetShaderLocation(Shader, "pointRanges");
        }

        public Shader Shader { get; }

        /// <summary>The point light count and the highlight's sharpness and strength, compiled in.</summary>
        private static string WithHeader(string source, bool fog) => source.Replace("#version 330\n",
            $"#version 330\n#define POINT_LIGHTS {PointLightSet.Capacity}\n#define SHININESS 24.0\n#define SPECULAR 0.5\n{(fog ? "#define FOG\n" : "")}",
            StringComparison.Ordinal);

        public void SetFrame(Vector3 lightTravel, Vector3 light, Vector3 ambient, Vector3 eye, FogSettings fog, PointLightSet points)
        {
            Raylib.SetShaderValue(Shader, lightDirection, lightTravel, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValueV(Shader, pointPositions, points.Positions, ShaderUniformDataType.Vec3, PointLightSet.Capacity);
            Raylib.SetShaderValueV(Shader, pointColors, points.Colors, ShaderUniformDataType.Vec3, PointLightSet.Capacity);
            Raylib.SetShaderValueV(Shader, pointRanges, points.Ranges, ShaderUniformDataType.Float, PointLightSet.Capacity);
            if (!fog.Enabled)
                return;
            int mode = fog.Mode switch
            {
                FogMode.Linear => 1,
                FogMode.Exponential => 2,
                _ => 3,
            };
            Raylib.SetShaderValue(Shader, fogMode, mode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, fogColor, new Vector3(fog.Color.R, fog.Color.G, fog.Color.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogParameters, new Vector3(fog.Density, fog.Start, fog.End), ShaderUniformDataType.Vec3);
        }

        public void SetSurface(Vector2 offset, Vector2 scale, bool isUnlit, float gloss)
        {
            Raylib.SetShaderValue(Shader, smoothness, Math.Clamp(gloss, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, textureTransform, new Vector4(offset, scale.X, scale.Y), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
