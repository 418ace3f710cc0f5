using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.UI;
using Raylib_cs;
using Image = Arvo.Platform.UI.Image;
using Transform = Arvo.Platform.Transform;

namespace Arvo.Desktop;

/// <summary>
/// Draws the scene's canvases inside the 3D pass: lower sorting orders first and, within an order, far canvases
/// before near ones; within a canvas its graphics in hierarchy order, blended, tested against the scene's depth
/// but not writing it, so a panel's layers never fight. Images are quads in their colour and texture, text is
/// drawn glyph by glyph from the shipped monospace font at the positions the text layout gave, and rect masks
/// clip both. Everything is drawn through <see cref="CanvasShader"/>, which keeps turned and distant labels
/// legible. Allocates nothing per frame once textures and fonts are loaded.
/// </summary>
internal sealed unsafe class CanvasDrawer : IDisposable
{
    private const int FontPixels = 64;
    /// <summary>Texels between glyphs in the atlas: samples reaching past a glyph find nothing of its neighbours.</summary>
    private const int GlyphPadding = 12;
    /// <summary>Texels of empty atlas a glyph's quad takes in around the glyph, for its filtered edge; less than the padding, so quads stay small.</summary>
    private const int GlyphMargin = 4;
    private const float ItalicSlant = 0.2f;

    private static readonly Comparison<(int Order, float Distance, Canvas Canvas)> drawOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);

    private readonly RaylibTextureCache textures;
    private readonly CanvasShader shader = new();
    private readonly List<Canvas> found = new();
    private readonly List<(int Order, float Distance, Canvas Canvas)> canvases = new();
    private Font regular, bold;
    private bool fontsTried, fontsLoaded;

    public CanvasDrawer(RaylibTextureCache textures) => this.textures = textures;

    public void Draw(Scene scene, Vector3 eye)
    {
        scene.FindAll(found);
        canvases.Clear();
        foreach (var canvas in found)
            if (canvas.IsActiveAndEnabled && canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null)
                canvases.Add((canvas.SortingOrder, Vector3.DistanceSquared(eye, canvas.Transform.Position), canvas));
        if (canvases.Count == 0)
            return;
        canvases.Sort(drawOrder);
        LoadFonts();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.BeginShaderMode(shader.Shader);
        foreach (var (_, _, canvas) in canvases)
            DrawCanvas(canvas);
        // The quads are only batched so far: draw them while depth writes and culling are still off. Drawn later,
        // with depth writes on, a panel's coplanar layers would fight (striped buttons, letters missing).
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A canvas and, in place of their subtrees, the canvases nested in it.</summary>
    private void DrawCanvas(Canvas canvas)
    {
        canvas.Refresh();
        var graphics = canvas.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is Image image)
                DrawImage(image);
            else if (graphics[i] is Text text)
                DrawText(text);
        }
        var children = canvas.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            DrawNested(children[i]);
    }

    private void DrawNested(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy)
            return;
        if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } nested)
        {
            DrawCanvas(nested);
            return;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            DrawNested(children[i]);
    }

    private void DrawImage(Image image)
    {
        if (image.RectTransform is not { } rect || !Clip(image, out var clipLo, out var clipHi))
            return;
        var color = image.DrawColor;
        if (color.A <= 0f)
            return;
        uint texture = image.Texture == null ? Rlgl.GetTextureIdDefault() : textures.Get(image.Texture).Id;
        var r = rect.Rect;
        Quad(image.Transform.LocalToWorldMatrix, r.Min, r.Max, new Vector2(0f, 1f), new Vector2(1f, 0f), clipLo, clipHi, 0f, 0f, texture, GpuFrame.Color(color), glyph: false);
    }

    private void DrawText(Text text)
    {
        if (!fontsLoaded || !Clip(text, out var clipLo, out var clipHi))
            return;
        var segments = text.Segments;
        var plain = text.PlainText;
        var matrix = text.Transform.LocalToWorldMatrix;
        float alpha = CanvasGroup.AlphaAt(text.Transform);
        for (int s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            var c = seg.Style.Color * text.Tint;
            c.A *= alpha;
            if (c.A <= 0f)
                continue;
            var font = seg.Style.Bold ? bold : regular;
            float scale = seg.Style.Size / font.BaseSize;
            float advance = seg.Style.Size * Text.CharacterAdvance;
            float slant = seg.Style.Italic ? ItalicSlant : 0f;
            var color = GpuFrame.Color(c);
            for (int k = 0; k < seg.Length; k++)
            {
                char ch = plain[seg.Start + k];
                if (ch == ' ' || char.IsSurrogate(ch))
                    continue;
                Glyph(font, ch, seg.X + k * advance, seg.Top, seg.Baseline, scale, slant, matrix, clipLo, clipHi, color);
            }
        }
    }

    private void Glyph(Font font, char ch, float x, float top, float baseline, float scale, float slant, Matrix4x4 matrix, Vector2 clipLo, Vector2 clipHi, Raylib_cs.Color color)
    {
        int index = Raylib.GetGlyphIndex(font, ch);
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        const float pad = GlyphMargin;
        float w = font.Texture.Width, h = font.Texture.Height;
        var min = new Vector2(x + (info.OffsetX - pad) * scale, top - (info.OffsetY - pad + rec.Height + 2f * pad) * scale);
        var max = new Vector2(min.X + (rec.Width + 2f * pad) * scale, top - (info.OffsetY - pad) * scale);
        var uvMin = new Vector2((rec.X - pad) / w, (rec.Y + rec.Height + pad) / h);
        var uvMax = new Vector2((rec.X + rec.Width + pad) / w, (rec.Y - pad) / h);
        Quad(matrix, min, max, uvMin, uvMax, clipLo, clipHi, slant, baseline, font.Texture.Id, color, glyph: true);
    }

    /// <summary>
    /// A rectangle of the graphic's plane (lower-left <paramref name="min"/>, upper-right <paramref name="max"/>)
    /// cut to the clip rectangle, its texture coordinates cut with it; <paramref name="slant"/> shears it
    /// sideways above <paramref name="baseline"/> (italics).
    /// </summary>
    private static void Quad(Matrix4x4 matrix, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector2 clipLo, Vector2 clipHi,
        float slant, float baseline, uint texture, Raylib_cs.Color color, bool glyph)
    {
        var lo = Vector2.Max(min, clipLo);
        var hi = Vector2.Min(max, clipHi);
        if (lo.X >= hi.X || lo.Y >= hi.Y)
            return;
        var size = max - min;
        var uvLo = uvMin + (uvMax - uvMin) * ((lo - min) / size);
        var uvHi = uvMin + (uvMax - uvMin) * ((hi - min) / size);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(glyph ? 1f : 0f, 0f, 0f);
        Vertex(matrix, lo.X, lo.Y, uvLo.X, uvLo.Y, slant, baseline);
        Vertex(matrix, hi.X, lo.Y, uvHi.X, uvLo.Y, slant, baseline);
        Vertex(matrix, hi.X, hi.Y, uvHi.X, uvHi.Y, slant, baseline);
        Vertex(matrix, lo.X, hi.Y, uvLo.X, uvHi.Y, slant, baseline);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Matrix4x4 matrix, float x, float y, float u, float v, float slant, float baseline)
    {
        var p = GpuFrame.Point(Vector3.Transform(new Vector3(x + (y - baseline) * slant, y, 0f), matrix));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The part of the graphic's plane its rect masks leave visible, in its local space (unbounded without masks);
    /// false when nothing is.
    /// </summary>
    private static bool Clip(Graphic graphic, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.NegativeInfinity);
        hi = new Vector2(float.PositiveInfinity);
        var own = graphic.Transform;
        for (var t = own; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { IsActiveAndEnabled: true } || t.SceneObject.GetComponent<RectTransform>() is not { } rect)
                continue;
            var r = rect.Rect;
            var a = own.InverseTransformPoint(t.TransformPoint(new Vector3(r.Min, 0f)));
            var b = own.InverseTransformPoint(t.TransformPoint(new Vector3(r.Max, 0f)));
            lo = Vector2.Max(lo, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            hi = Vector2.Min(hi, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        }
        return lo.X < hi.X && lo.Y < hi.Y;
    }

    private void LoadFonts()
    {
        if (fontsTried)
            return;
        fontsTried = true;
        var regularFile = ContentRoot.FindFile("fonts", "DejaVuSansMono", ".ttf");
        var boldFile = ContentRoot.FindFile("fonts", "DejaVuSansMono-Bold", ".ttf");
        if (regularFile == null || boldFile == null)
        {
            Log.Warning($"The user-interface font is missing from {Path.Combine(ContentRoot.Path, "fonts")}; text is not drawn.");
            return;
        }
        regular = LoadFont(regularFile);
        bold = LoadFont(boldFile);
        fontsLoaded = true;
    }

    /// <summary>
    /// The font's printable Latin-1 glyphs rasterised at <see cref="FontPixels"/> into a mipmapped atlas, spaced
    /// <see cref="GlyphPadding"/> texels apart so a small or turned label's samples, which reach across a coarser
    /// level and along the squeezed direction, stay clear of the neighbouring glyphs.
    /// </summary>
    private static Font LoadFont(string file)
    {
        var data = File.ReadAllBytes(file);
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++)
            codepoints[i] = 32 + i;
        var font = new Font { BaseSize = FontPixels, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, FontPixels, points, codepoints.Length, FontType.Default);
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, FontPixels, GlyphPadding, 0);
        font.Recs = recs;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        shader.Dispose();
        if (!fontsLoaded)
            return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
        fontsLoaded = false;
    }
}
