using System.Numerics;
using Arvo.Platform;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The surface shader: the material's colour times its texture, lit by one directional light plus ambient
/// (or not at all, for an unlit material),
/// with the scene's fog. The light is worked out per vertex: exact for flat faces (a directional light's diffuse
/// term depends on the normal alone), smooth enough for curved ones, and it keeps the per-pixel work (the cost
/// under a software GL) to a texture read, a multiply and the fog. Raylib fills the standard inputs (mvp,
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
        uniform float unlit;           // 1: the surface shows its own colour, untouched by light
        #ifdef FOG
        out vec3 fragPosition;
        #endif
        out vec2 fragTexCoord;
        out vec3 fragLight;
        void main()
        {
            #ifdef FOG
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            #endif
            vec2 uv = vertexTexCoord * textureTransform.zw + textureTransform.xy;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y); // images are stored from the top row down
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = mix(ambientColor + lightColor * max(dot(normal, -lightDirection), 0.0), vec3(1.0), unlit);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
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
            vec3 color = albedo.rgb * fragLight;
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
    public void SetFrame(Vector3 lightTravel, Vector3 light, Vector3 ambient, Vector3 eye, FogSettings fog)
    {
        current = fog.Enabled ? fogged : plain;
        current.SetFrame(lightTravel, light, ambient, eye, fog);
    }

    /// <summary>Per surface: its texture's offset and scale, and whether light touches it.</summary>
    public void SetSurface(Vector2 offset, Vector2 scale, bool unlit) => current.SetSurface(offset, scale, unlit);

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
        private readonly int textureTransform, unlit, lightDirection, lightColor, ambientColor, viewPosition, fogMode, fogColor, fogParameters;

        public Variant(bool fog)
        {
            Shader = Raylib.LoadShaderFromMemory(WithFog(VertexSource, fog), WithFog(FragmentSource, fog));
            if (!Raylib.IsShaderValid(Shader))
                throw new InvalidOperationException("The surface shader did not compile on this GL driver.");
            textureTransform = Raylib.GetShaderLocation(Shader, "textureTransform");
            unlit = Raylib.GetShaderLocation(Shader, "unlit");
            lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
            fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            fogParameters = Raylib.GetShaderLocation(Shader, "fogParameters");
        }

        public Shader Shader { get; }

        private static string WithFog(string source, bool fog) =>
            fog ? source.Replace("#version 330\n", "#version 330\n#define FOG\n", StringComparison.Ordinal) : source;

        public void SetFrame(Vector3 lightTravel, Vector3 light, Vector3 ambient, Vector3 eye, FogSettings fog)
        {
            Raylib.SetShaderValue(Shader, lightDirection, lightTravel, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
            if (!fog.Enabled)
                return;
            Raylib.SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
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

        public void SetSurface(Vector2 offset, Vector2 scale, bool isUnlit)
        {
            Raylib.SetShaderValue(Shader, textureTransform, new Vector4(offset, scale.X, scale.Y), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
