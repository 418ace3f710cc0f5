using System.Numerics;
using Arvo.Platform;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The surface shader: the material's colour times its texture, lit by one directional light (the sun), a few
/// point lights and ambient, with Blinn-Phong highlights and the scene's fog, or shown at its own colour for an
/// unlit material. The sun is lit per pixel, so its highlights sit where they belong on large flat faces and its
/// light can be tested against the shadow map, bent by a normal map and shaped by a metal-roughness map; the
/// point lights and ambient are worked out per vertex and blended across, which keeps each pixel's work under a
/// software GL to a few texture reads and dot products. Raylib fills the standard inputs (mvp, matModel, matNormal,
/// colDiffuse and the material's maps: texture0 the colour, texture1 metal-roughness, texture2 normals, and the
/// shadow map in the roughness slot). Each combination of features is its own program, compiled on first use.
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
        out vec2 fragTexCoord;
        #ifdef FOG
        out vec3 fragPosition;
        #endif
        #ifdef LIT
        uniform vec3 lightDirection;   // the way the sun's light travels
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        #ifdef POINT_LIGHTS
        uniform vec3 pointPositions[POINT_LIGHTS];
        uniform vec3 pointColors[POINT_LIGHTS];   // colour times intensity; black for an unused slot
        uniform float pointRanges[POINT_LIGHTS];
        #endif
        uniform float smoothness;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLight;      // ambient and point lights' diffuse
        out vec3 fragSpecular;   // point lights' highlights
        #ifdef SHADOWS
        uniform mat4 shadowMatrix;
        uniform float shadowNormalOffset;
        uniform vec2 shadowFade;     // distance from the eye where shadows start to fade, 1 / fade length
        out vec4 fragShadow;         // the map's x, y and depth in 0..1; how far the shadow has faded out
        #endif
        #endif

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            #ifdef FOG
            fragPosition = world;
            #endif
            vec2 uv = vertexTexCoord * textureTransform.zw + textureTransform.xy;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y); // images are stored from the top row down
            #ifdef LIT
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = world;
            fragNormal = normal;
            vec3 toEye = normalize(viewPosition - world);
            float shininess = SHININESS(smoothness);
            vec3 light = ambientColor;
            vec3 specular = vec3(0.0);
            #ifdef POINT_LIGHTS
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 offset = pointPositions[i] - world;
                float d = length(offset);
                vec3 toLight = offset / max(d, 1e-4);
                float fade = clamp(1.0 - d / pointRanges[i], 0.0, 1.0);
                vec3 c = pointColors[i] * (fade * fade);
                float pd = max(dot(normal, toLight), 0.0);
                light += c * pd;
                specular += pd > 0.0 ? c * pow(max(dot(normal, normalize(toLight + toEye)), 0.0), shininess) : vec3(0.0);
            }
            #endif
            fragLight = light;
            fragSpecular = specular;
            #ifdef SHADOWS
            // Looked up a little off the surface, the more so the more it turns from the sun, so that a surface
            // never compares against its own depth; the projection is affine, so it interpolates exactly.
            float slope = 1.0 - max(dot(normal, -lightDirection), 0.0);
            vec4 s = shadowMatrix * vec4(world + normal * (shadowNormalOffset * (0.5 + slope)), 1.0);
            fragShadow = vec4(s.xyz * 0.5 + 0.5, clamp((distance(viewPosition, world) - shadowFade.x) * shadowFade.y, 0.0, 1.0));
            #endif
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #ifdef FOG
        in vec3 fragPosition;
        uniform int fogMode;         // 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParameters;  // density, start, end
        #endif
        uniform vec3 viewPosition;
        #ifdef LIT
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec3 fragSpecular;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float smoothness;    // 0: no highlight, 1: the strongest and sharpest
        uniform float metallic;      // 1: highlights in the surface's colour, little diffuse light
        #ifdef METAL_ROUGHNESS
        uniform sampler2D texture1;  // green: roughness, blue: metalness
        #endif
        #ifdef NORMAL_MAP
        uniform sampler2D texture2;
        uniform float normalScale;
        #endif
        #ifdef SHADOWS
        in vec4 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;   // one texel in the map's 0..1
        uniform float shadowBias;    // in the map's 0..1 depth
        #endif
        #endif
        out vec4 finalColor;

        #ifdef NORMAL_MAP
        // The normal map's tangent frame from the screen-space change of position and texture coordinates, so
        // meshes need no tangents; +Y in the map points up the picture, against the coordinates' v.
        vec3 mappedNormal(vec3 n)
        {
            vec3 dp1 = dFdx(fragWorld), dp2 = dFdy(fragWorld);
            vec2 duv1 = dFdx(fragTexCoord), duv2 = dFdy(fragTexCoord);
            vec3 dp2perp = cross(dp2, n), dp1perp = cross(n, dp1);
            vec3 t = dp2perp * duv1.x + dp1perp * duv2.x;
            vec3 b = dp2perp * duv1.y + dp1perp * duv2.y;
            float scale = inversesqrt(max(max(dot(t, t), dot(b, b)), 1e-20));
            vec3 m = texture(texture2, fragTexCoord).xyz * 2.0 - 1.0;
            m.xy *= normalScale;
            return normalize((t * m.x - b * m.y) * scale + n * m.z);
        }
        #endif

        #ifdef SHADOWS
        // Four lookups a texel and a half apart, each blending four texels' tests: a soft edge about three texels wide.
        // Past the shadows' reach, or off the map, nothing is looked up.
        float sunlit(vec4 shadow)
        {
            vec3 p = shadow.xyz;
            float fade = shadow.w;
            if (fade >= 1.0 || p.z >= 1.0 || any(lessThan(p.xy, vec2(0.0))) || any(greaterThan(p.xy, vec2(1.0))))
                return 1.0;
            p.z -= shadowBias;
            float d = shadowTexel * 0.75;
            float s = 0.25 * (textureLod(shadowMap, p + vec3(-d, -d, 0.0), 0.0) + textureLod(shadowMap, p + vec3(d, -d, 0.0), 0.0)
                + textureLod(shadowMap, p + vec3(-d, d, 0.0), 0.0) + textureLod(shadowMap, p + vec3(d, d, 0.0), 0.0));
            return mix(s, 1.0, fade);
        }
        #endif

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            #ifdef LIT
            vec3 n = normalize(fragNormal);
            #ifdef NORMAL_MAP
            n = mappedNormal(n);
            #endif
            float gloss = smoothness, metal = metallic;
            #ifdef METAL_ROUGHNESS
            vec4 mr = texture(texture1, fragTexCoord);
            gloss = 1.0 - (1.0 - gloss) * mr.g;
            metal *= mr.b;
            #endif
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float highlight = 0.0;
            if (diffuse > 0.0)
            {
                vec3 toEye = normalize(viewPosition - fragWorld);
                highlight = pow(max(dot(n, normalize(toEye - lightDirection)), 0.0), SHININESS(gloss));
                #ifdef SHADOWS
                float lit = sunlit(fragShadow);
                diffuse *= lit;
                highlight *= lit;
                #endif
            }
            vec3 sun = lightColor * diffuse;
            vec3 specularColor = mix(vec3(1.0), albedo.rgb, metal) * (SPECULAR * gloss * (1.0 + metal));
            vec3 color = albedo.rgb * (fragLight + sun * (1.0 - 0.7 * metal)) + (fragSpecular + lightColor * highlight) * specularColor;
            #else
            vec3 color = albedo.rgb;
            #endif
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

    private readonly Variant?[] variants = new Variant?[(int)SurfaceFeatures.All + 1];
    private readonly Frame frame = new();

    /// <summary>Per frame; every vector is already in the GPU's frame. <paramref name="shadows"/> is null without a shadow map this frame.</summary>
    public void SetFrame(Vector3 lightTravel, Vector3 light, Vector3 ambient, Vector3 eye, FogSettings fog, PointLightSet points, ShadowMap? shadows)
    {
        frame.LightTravel = lightTravel;
        frame.Light = light;
        frame.Ambient = ambient;
        frame.Eye = eye;
        frame.Fog = fog;
        frame.Points = points;
        frame.Shadows = shadows;
        frame.Stamp++;
    }

    /// <summary>
    /// The program for a surface with these features, its frame's values set; fog and shadows follow the frame,
    /// the rest the material.
    /// </summary>
    public Variant For(bool unlit, bool normalMap, bool metalRoughness)
    {
        var features = frame.Fog.Enabled ? SurfaceFeatures.Fog : SurfaceFeatures.None;
        if (unlit)
            features |= SurfaceFeatures.Unlit;
        else
        {
            if (frame.Shadows != null)
                features |= SurfaceFeatures.Shadows;
            if (frame.Points.Count > 0)
                features |= SurfaceFeatures.PointLights;
            if (normalMap)
                features |= SurfaceFeatures.NormalMap;
            if (metalRoughness)
                features |= SurfaceFeatures.MetalRoughness;
        }
        var variant = variants[(int)features] ??= Compile(features);
        variant.Apply(frame);
        return variant;
    }

    /// <summary>
    /// A program that does not compile on this driver with shadows or maps is replaced, for good, by the one without
    /// them, with one warning; without even those it cannot draw lit surfaces at all.
    /// </summary>
    private Variant Compile(SurfaceFeatures features)
    {
        const SurfaceFeatures optional = SurfaceFeatures.Shadows | SurfaceFeatures.NormalMap | SurfaceFeatures.MetalRoughness;
        try
        {
            return new Variant(features);
        }
        catch (InvalidOperationException e) when ((features & optional) != 0)
        {
            Log.Warning($"{e.Message} Those surfaces are drawn without shadows, normal and metal-roughness maps.");
            var plain = features & ~optional;
            return variants[(int)plain] ??= new Variant(plain);
        }
    }

    public void Dispose()
    {
        foreach (var variant in variants)
            variant?.Dispose();
    }

    [Flags]
    internal enum SurfaceFeatures
    {
        None = 0,
        Fog = 1,
        Shadows = 2,
        NormalMap = 4,
        MetalRoughness = 8,
        Unlit = 16,
        /// <summary>Point lights are on this frame: left out otherwise, as a software GL shades vertices on one thread.</summary>
        PointLights = 32,
        All = 63,
    }

    /// <summary>What every program of a frame shares; the stamp tells a program whether it has them yet.</summary>
    internal sealed class Frame
    {
        public Vector3 LightTravel, Light, Ambient, Eye;
        public FogSettings Fog = new();
        public PointLightSet Points = new();
        public ShadowMap? Shadows;
        public int Stamp;
    }

    /// <summary>
    /// One compiled program. Features are compiled in or out rather than switched by uniforms: a software GL pays
    /// for a branch it never takes on every pixel.
    /// </summary>
    internal sealed class Variant : IDisposable
    {
        private readonly int textureTransform, smoothness, metallic, normalScale, lightDirection, lightColor, ambientColor, viewPosition;
        private readonly int fogMode, fogColor, fogParameters, pointPositions, pointColors, pointRanges;
        private readonly int shadowMatrix, shadowNormalOffset, shadowTexel, shadowBias, shadowFade;
        private readonly bool fog;
        private int stamp = -1;
        private bool disposed;

        public unsafe Variant(SurfaceFeatures features)
        {
            fog = features.HasFlag(SurfaceFeatures.Fog);
            Shader = Raylib.LoadShaderFromMemory(WithHeader(VertexSource, features), WithHeader(FragmentSource, features));
            if (!Raylib.IsShaderValid(Shader))
                throw new InvalidOperationException($"The surface shader ({features}) did not compile on this GL driver.");
            Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(Shader, "shadowMap");
            textureTransform = Raylib.GetShaderLocation(Shader, "textureTransform");
            smoothness = Raylib.GetShaderLocation(Shader, "smoothness");
            metallic = Raylib.GetShaderLocation(Shader, "metallic");
            normalScale = Raylib.GetShaderLocation(Shader, "normalScale");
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
            shadowMatrix = Raylib.GetShaderLocation(Shader, "shadowMatrix");
            shadowNormalOffset = Raylib.GetShaderLocation(Shader, "shadowNormalOffset");
            shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
            shadowBias = Raylib.GetShaderLocation(Shader, "shadowBias");
            shadowFade = Raylib.GetShaderLocation(Shader, "shadowFade");
        }

        public Shader Shader { get; }

        /// <summary>The features, the point light count and the highlight's shape, compiled in.</summary>
        private static string WithHeader(string source, SurfaceFeatures features)
        {
            var defines = new System.Text.StringBuilder("#version 330\n");
            if (features.HasFlag(SurfaceFeatures.PointLights))
                defines.Append($"#define POINT_LIGHTS {PointLightSet.Capacity}\n");
            // Highlights sharpen with smoothness: 4 for a rough surface, 24 at the default 0.5, 144 for a polished one.
            defines.Append("#define SHININESS(s) exp2(2.0 + 5.17 * (s))\n#define SPECULAR 0.5\n");
            if (!features.HasFlag(SurfaceFeatures.Unlit))
                defines.Append("#define LIT\n");
            foreach (var (flag, name) in new[] { (SurfaceFeatures.Fog, "FOG"), (SurfaceFeatures.Shadows, "SHADOWS"), (SurfaceFeatures.NormalMap, "NORMAL_MAP"), (SurfaceFeatures.MetalRoughness, "METAL_ROUGHNESS") })
                if (features.HasFlag(flag))
                    defines.Append($"#define {name}\n");
            return source.Replace("#version 330\n", defines.ToString(), StringComparison.Ordinal);
        }

        /// <summary>Sets the frame's values, once a frame.</summary>
        public void Apply(Frame frame)
        {
            if (stamp == frame.Stamp)
                return;
            stamp = frame.Stamp;
            Raylib.SetShaderValue(Shader, lightDirection, frame.LightTravel, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, frame.Light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientColor, frame.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, viewPosition, frame.Eye, ShaderUniformDataType.Vec3);
            var points = frame.Points;
            if (pointPositions >= 0)
            {
                Raylib.SetShaderValueV(Shader, pointPositions, points.Positions, ShaderUniformDataType.Vec3, PointLightSet.Capacity);
                Raylib.SetShaderValueV(Shader, pointColors, points.Colors, ShaderUniformDataType.Vec3, PointLightSet.Capacity);
                Raylib.SetShaderValueV(Shader, pointRanges, points.Ranges, ShaderUniformDataType.Float, PointLightSet.Capacity);
            }
            if (frame.Shadows is { } shadows && shadowMatrix >= 0)
            {
                Raylib.SetShaderValueMatrix(Shader, shadowMatrix, shadows.LightViewProjection);
                // About a texel and a half off the surface; the depth bias a texel's worth of the map's depth range.
                Raylib.SetShaderValue(Shader, shadowNormalOffset, 1.5f * shadows.TexelSize, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(Shader, shadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(Shader, shadowBias, shadows.TexelSize / shadows.DepthRange, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(Shader, shadowFade, new Vector2(ShadowMap.Distance * 0.9f, 1f / (ShadowMap.Distance * 0.1f)), ShaderUniformDataType.Vec2);
            }
            var fogSettings = frame.Fog;
            if (!fog)
                return;
            int mode = fogSettings.Mode switch
            {
                FogMode.Linear => 1,
                FogMode.Exponential => 2,
                _ => 3,
            };
            Raylib.SetShaderValue(Shader, fogMode, mode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, fogColor, new Vector3(fogSettings.Color.R, fogSettings.Color.G, fogSettings.Color.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogParameters, new Vector3(fogSettings.Density, fogSettings.Start, fogSettings.End), ShaderUniformDataType.Vec3);
        }

        /// <summary>Per surface: its texture's offset and scale and how glossy and metallic it is.</summary>
        public void SetSurface(Vector2 offset, Vector2 scale, float gloss, float metal, float bumpiness)
        {
            Raylib.SetShaderValue(Shader, textureTransform, new Vector4(offset, scale.X, scale.Y), ShaderUniformDataType.Vec4);
            if (smoothness < 0)
                return;
            Raylib.SetShaderValue(Shader, smoothness, Math.Clamp(gloss, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, metallic, Math.Clamp(metal, 0f, 1f), ShaderUniformDataType.Float);
            if (normalScale >= 0)
                Raylib.SetShaderValue(Shader, normalScale, bumpiness, ShaderUniformDataType.Float);
        }

        /// <summary>Once only: a program standing in for one that did not compile fills two slots.</summary>
        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            Raylib.UnloadShader(Shader);
        }
    }
}
