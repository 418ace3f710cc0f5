/*
 * Turns marked-up text into plain text plus styled spans in one left-to-right pass. Parse tries
 * each bracketed run through Apply, which updates two nesting counters and two stacks that live
 * only for that call; the style is then recomputed from them and the base style. Spans index the
 * plain text, follow each other without gaps and are never empty, so empty input gives no spans.
 */
using System.Globalization;
using System.Text;

namespace Arvo.Platform.UI;

/// <summary>
/// Reads the small markup a <see cref="Text"/> understands: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; (or
/// #RRGGBBAA, or a colour name) and &lt;size=N&gt;, each closed by its end tag. A tag that is unknown,
/// malformed or closes nothing is kept as literal text, so a stray "&lt;" is never lost.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="plain"/> with the text without tags and <paramref name="spans"/> with its styles.</summary>
    public static void Parse(string source, TextStyle baseStyle, StringBuilder plain, List<TextSpan> spans)
    {
        plain.Clear();
        spans.Clear();
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        var current = baseStyle;
        int spanStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                int close = source.IndexOf('>', i + 1);
                // Apply changes the counters and stacks only when it accepts the tag, so a refused
                // one falls through and is copied as text.
                if (close > i && Apply(source.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold, ref italic))
                {
                    // The innermost open size and colour win; bold or italic in the base style
                    // cannot be switched off by a tag.
                    var next = new TextStyle(sizes.Count > 0 ? sizes[^1] : baseStyle.Size, colors.Count > 0 ? colors[^1] : baseStyle.Color,
                        bold > 0 || baseStyle.Bold, italic > 0 || baseStyle.Italic);
                    // A nested repeat such as a second b tag leaves the style equal, so the span
                    // continues.
                    if (next != current)
                    {
                        AddSpan(spans, spanStart, plain.Length, current);
                        spanStart = plain.Length;
                        current = next;
                    }
                    i = close + 1;
                    continue;
                }
            }
            // Only one character is consumed, so later tags still get their turn: in "a <
            // b<i>c</i>" the first bracket pairs with the end of the i tag, is refused and copied,
            // and the i tag is then read normally.
            plain.Append(source[i]);
            i++;
        }
        // The last stretch has no style change after it to close it.
        AddSpan(spans, spanStart, plain.Length, current);
    }

    private static void AddSpan(List<TextSpan> spans, int start, int end, TextStyle style)
    {
        // Tags with no text between them would otherwise give a zero-length span.
        if (end > start)
            spans.Add(new TextSpan(start, end - start, style));
    }

    private static bool Apply(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int bold, ref int italic)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            case "i": italic++; return true;
            case "/b": return Close(ref bold);
            case "/i": return Close(ref italic);
            case "/color": return Pop(colors);
            case "/size": return Pop(sizes);
        }
        if (tag.StartsWith("color="))
        {
            if (!TryParseColor(Unquote(tag[6..]), out var color))
                return false;
            colors.Add(color);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            // The negated comparison refuses NaN along with zero and negative sizes.
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f))
                return false;
            sizes.Add(size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Each kind of tag keeps its own depth, so overlapping pairs like b, i, /b, /i are accepted.
    /// </summary>
    private static bool Close(ref int depth)
    {
        if (depth == 0)
            return false;
        depth--;
        return true;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
            return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>
    /// The length check keeps a lone quote from being sliced as a pair.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    /// <summary>#RRGGBB, #RRGGBBAA or one of the common colour names.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
                return false;
            // Six digits get full alpha: FF8000 becomes FF8000FF.
            if (hex.Length == 6)
                bits = (bits << 8) | 0xFF;
            color = new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
            return true;
        }
        Color? named = value switch
        {
            "black" => Color.Black,
            "white" => Color.White,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.647f, 0f),
            "cyan" => new Color(0f, 1f, 1f),
            "magenta" => new Color(1f, 0f, 1f),
            _ => null,
        };
        // Names match by exact case, so "Red" fails and its tag stays visible as text.
        color = named ?? default;
        return named.HasValue;
    }
}
