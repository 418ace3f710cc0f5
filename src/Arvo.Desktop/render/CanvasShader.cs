using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The shader canvases draw with: each pixel averages its texture over the pixel's footprint, the way anisotropic
/// filtering does, which this machine's software GL lacks. A panel seen at an angle squeezes its text one way only;
/// a mipmap level picked for the squeezed direction (what plain trilinear filtering does) blurs the letters in the
/// other too, and one bilinear sample of the full-size glyph atlas skips strokes ("Lobby" reads "Lahby"). Here the
/// level follows the footprint's short side, a little sharper than exact, and up to <see cref="MaxTaps"/> samples
/// along its long side cover the rest, one per one and a half short sides. A head-on quad takes one sample. Glyph quads say so in their normal's x
/// (1; images 0), and their coverage is raised for light text (<see cref="LightTextGamma"/>).
/// </summary>
internal sealed class CanvasShader : IDisposable
{
    /// <summary>Samples along a pixel's footprint at most; the footprint's long side beyond this many short sides is covered coarser.</summary>
    public const int MaxTaps = 8;

    /// <summary>How far toward the sharper mipmap level a footprint's level is moved (in levels).</summary>
    public const float SharpenLevels = 1f;

    /// <summary>
    /// Light text blended with the picture's stored values looks thinner and dimmer than its coverage, most of all
    /// where a turned panel squeezes its strokes under a pixel; blended in linear light, as the eye adds light,
    /// it would not. White text takes its coverage to the power 1 / this, as linear-light blending over a dark
    /// panel gives; darker text less, black text not at all.
    /// </summary>
    public const float LightTextGamma = 2.2f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragGlyph;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragGlyph = vertexNormal.x;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string FragmentSource = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragGlyph;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 texels = vec2(textureSize(texture0, 0));
            vec2 dx = dFdx(fragTexCoord), dy = dFdy(fragTexCoord);
            float lx = length(dx * texels), ly = length(dy * texels);
            vec2 along = lx > ly ? dx : dy;
            float longer = max(lx, ly), shorter = min(lx, ly);
            int taps = int(clamp(ceil(longer / max(shorter, 1.0) - 0.5), 1.0, {{MaxTaps}}.0));
            float level = log2(max(max(longer / float(taps), shorter), 1e-4)) - {{Number(SharpenLevels)}};
            vec4 sum = vec4(0.0);
            for (int i = 0; i < taps; i++)
                sum += textureLod(texture0, fragTexCoord + along * ((float(i) + 0.5) / float(taps) - 0.5), level);
            vec4 texel = sum / float(taps);
            if (fragGlyph > 0.5)
                texel.a = pow(texel.a, 1.0 / mix(1.0, {{Number(LightTextGamma)}}, dot(fragColor.rgb, vec3(0.2126, 0.7152, 0.0722))));
            finalColor = texel * fragColor;
        }
        """;

    public Shader Shader { get; }

    private static string Number(float value) => value.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);

    public CanvasShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The canvas shader did not compile on this GL driver.");
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
