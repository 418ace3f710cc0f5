using System.Text;

namespace Arvo.Platform.UI;

/// <summary>
/// A string drawn in the element's rectangle, with optional rich-text tags (see <see cref="RichText"/>).
/// Layout uses a fixed metric so it works the same with or without a window: every character advances
/// <see cref="CharacterAdvance"/> times its size and a line is <see cref="LineHeight"/> times its largest size
/// (times <see cref="LineSpacing"/>). With <see cref="Wrap"/>, lines break at spaces to fit the width (a word
/// longer than the width breaks between characters); explicit newlines always break. <see cref="FontSize"/> is in
/// pixels: the canvas's <see cref="Canvas.ScaleFactor"/> (a <see cref="CanvasScaler"/>'s pixels per unit) turns it
/// into canvas units, so more pixels per unit draw the same text smaller.
/// </summary>
public sealed class Text : Graphic
{
    public const float CharacterAdvance = 0.6f;
    public const float LineHeight = 1.2f;

    public string Content = "";
    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool RichText = true;
    public bool Wrap = true;
    public float LineSpacing = 1f;

    private readonly StringBuilder plain = new();
    private readonly List<TextSpan> spans = new();
    private readonly List<TextSegment> segments = new();
    private readonly List<(int Start, int End)> lines = new();
    private string plainText = "";
    private (string Content, int FontSize, float PixelsPerUnit, Color Color, bool RichText) parsedFor;
    private (TextAnchor Alignment, bool Wrap, float LineSpacing, UiRect Rect) laidOutFor;
    private bool parsed, laidOut;
    private float preferredWidth, preferredHeight;

    /// <summary>Sets <see cref="Content"/>; for scene events, which call operations (a status line, an error message).</summary>
    public void SetText(string text) => Content = text ?? "";

    public Text()
    {
        Color = new Color(50f / 255f, 50f / 255f, 50f / 255f);
    }

    /// <summary>The text with its tags removed.</summary>
    public string PlainText
    {
        get
        {
            EnsureLayout();
            return plainText;
        }
    }

    /// <summary>The laid-out pieces, line by line, in the rect space of the element.</summary>
    public IReadOnlyList<TextSegment> Segments
    {
        get
        {
            EnsureLayout();
            return segments;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return lines.Count;
        }
    }

    /// <summary>Width of the widest line as laid out (wrapped lines included).</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            return preferredWidth;
        }
    }

    /// <summary>Height of all lines as laid out.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return preferredHeight;
        }
    }

    /// <summary>The canvas's pixels per canvas unit; 1 without a canvas or with a value that is not a positive number.</summary>
    private float PixelsPerUnit => Canvas?.ScaleFactor is float f && f > 0f && float.IsFinite(f) ? f : 1f;

    private void EnsureLayout()
    {
        var parseKey = (Content ?? "", FontSize, PixelsPerUnit, Color, RichText);
        if (!parsed || parseKey != parsedFor)
        {
            parsedFor = parseKey;
            Parse(parseKey.Item1);
            parsed = true;
            laidOut = false;
        }
        var rect = RectTransform?.Rect ?? new UiRect(default, default);
        var layoutKey = (Alignment, Wrap, LineSpacing, rect);
        if (!laidOut || layoutKey != laidOutFor)
        {
            Layout(rect);
            laidOutFor = layoutKey;
            laidOut = true;
        }
    }

    private void Parse(string content)
    {
        var style = new TextStyle(FontSize, Color, false, false);
        if (RichText)
            UI.RichText.Parse(content, style, plain, spans);
        else
        {
            plain.Clear().Append(content);
            spans.Clear();
            if (content.Length > 0)
                spans.Add(new TextSpan(0, content.Length, style));
        }
        // Sizes, the font size and those of size tags alike, are pixels; layout works in canvas units.
        float ppu = parsedFor.PixelsPerUnit;
        if (ppu != 1f)
            for (int i = 0; i < spans.Count; i++)
                spans[i] = spans[i] with { Style = spans[i].Style with { Size = spans[i].Style.Size / ppu } };
        plainText = plain.ToString();
    }

    private float Advance(int index, ref int span)
    {
        while (span < spans.Count - 1 && index >= spans[span].Start + spans[span].Length)
            span++;
        return spans[span].Style.Size * CharacterAdvance;
    }

    private void BreakLines(float width)
    {
        lines.Clear();
        bool wrap = Wrap && width > 0f;
        int lineStart = 0, lastSpace = -1, span = 0;
        float x = 0f;
        for (int i = 0; i < plainText.Length; i++)
        {
            char c = plainText[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i));
                (lineStart, lastSpace, x) = (i + 1, -1, 0f);
                continue;
            }
            float advance = Advance(i, ref span);
            if (wrap && x + advance > width && i > lineStart)
            {
                if (c == ' ')
                {
                    lines.Add((lineStart, i));
                    (lineStart, lastSpace, x) = (i + 1, -1, 0f);
                    continue;
                }
                if (lastSpace >= lineStart)
                {
                    lines.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    x = 0f;
                    int s = 0;
                    for (int k = lineStart; k < i; k++)
                        x += Advance(k, ref s);
                }
                else
                {
                    lines.Add((lineStart, i));
                    (lineStart, x) = (i, 0f);
                }
            }
            if (c == ' ')
                lastSpace = i;
            x += advance;
        }
        lines.Add((lineStart, plainText.Length));
    }

    private void Layout(UiRect rect)
    {
        segments.Clear();
        preferredWidth = preferredHeight = 0f;
        if (spans.Count == 0)
        {
            lines.Clear();
            return;
        }
        BreakLines(rect.Width);
        for (int l = 0; l < lines.Count; l++)
        {
            var (width, size) = Measure(lines[l].Start, lines[l].End);
            preferredWidth = MathF.Max(preferredWidth, width);
            preferredHeight += size * LineHeight * LineSpacing;
        }
        float top = ((int)Alignment / 3) switch
        {
            0 => rect.Max.Y,
            1 => rect.Max.Y - (rect.Height - preferredHeight) * 0.5f,
            _ => rect.Min.Y + preferredHeight,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end) = lines[l];
            var (width, size) = Measure(start, end);
            float x = ((int)Alignment % 3) switch
            {
                0 => rect.Min.X,
                1 => rect.Min.X + (rect.Width - width) * 0.5f,
                _ => rect.Max.X - width,
            };
            AddSegments(start, end, x, top, top - size);
            top -= size * LineHeight * LineSpacing;
        }
    }

    private (float Width, float Size) Measure(int start, int end)
    {
        float width = 0f, size = 0f;
        int span = 0;
        for (int i = start; i < end; i++)
        {
            width += Advance(i, ref span);
            size = MathF.Max(size, spans[span].Style.Size);
        }
        if (size == 0f)
        {
            Advance(Math.Min(start, plainText.Length - 1), ref span);
            size = spans[span].Style.Size;
        }
        return (width, size);
    }

    private void AddSegments(int start, int end, float x, float top, float baseline)
    {
        for (int s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            int from = Math.Max(start, span.Start), to = Math.Min(end, span.Start + span.Length);
            if (to <= from)
                continue;
            float width = (to - from) * span.Style.Size * CharacterAdvance;
            segments.Add(new TextSegment(from, to - from, x, top, baseline, width, span.Style));
            x += width;
        }
    }
}
