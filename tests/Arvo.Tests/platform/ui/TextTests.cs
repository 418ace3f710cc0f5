using System.Numerics;
using System.Text;
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

public class TextTests
{
    private static readonly TextStyle Base = new(10f, Color.White, false, false);

    private static (string Plain, List<TextSpan> Spans) Parse(string source)
    {
        var plain = new StringBuilder();
        var spans = new List<TextSpan>();
        RichText.Parse(source, Base, plain, spans);
        return (plain.ToString(), spans);
    }

    /// <summary>
    /// A closing tag without an opening one and a known tag with a bad value stay in the text,
    /// while an opening tag that is never closed is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("<color=#FF0000>red</color>", "red")]
    [InlineData("<size=20>big</size>", "big")]
    [InlineData("a < b", "a < b")]
    [InlineData("<u>unknown</u>", "<u>unknown</u>")]
    [InlineData("stray </b> close", "stray </b> close")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad</color>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<b>unclosed", "unclosed")]
    public void Known_tags_are_removed_and_anything_else_stays_literal(string source, string plain)
    {
        Assert.Equal(plain, Parse(source).Plain);
    }

    [Fact]
    public void Nested_tags_give_each_stretch_its_style()
    {
        // Span positions count characters of the plain text, not of the source. The last colour
        // byte, 80 in hex, is the alpha: 128 / 255. Both inner tags are closed before "e", so it
        // goes back to bold alone.
        var (plain, spans) = Parse("a<b>b<color=#00FF0080>c<size=20>d</size></color>e</b>f");

        Assert.Equal("abcdef", plain);
        Assert.Equal(
            [
                new TextSpan(0, 1, Base),
                new TextSpan(1, 1, Base with { Bold = true }),
                new TextSpan(2, 1, Base with { Bold = true, Color = new Color(0, 1, 0, 128f / 255f) }),
                new TextSpan(3, 1, new TextStyle(20f, new Color(0, 1, 0, 128f / 255f), true, false)),
                new TextSpan(4, 1, Base with { Bold = true }),
                new TextSpan(5, 1, Base),
            ], spans);
    }

    private static Text MakeText(string content, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        // The scene is never stepped and has no canvas, so these tests rely on Text having its
        // layout ready whenever a result is read.
        var o = new Scene().CreateObject("Text");
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 10;
        text.Alignment = alignment;
        return text;
    }

    [Fact]
    public void Lines_wrap_at_spaces_to_fit_and_long_words_break_between_characters()
    {
        // 10-unit text advances 6 units a character: 60 units hold 10 characters.
        var text = MakeText("hello world again\nabcdefghijklmno", new Vector2(60, 100));

        // The spaces and the newline where lines break belong to no segment. "hello world" would
        // need 11 * 6 = 66 units, so it wraps, and the 15-letter word splits into 10 and 5.
        var pieces = text.Segments.Select(s => text.PlainText.Substring(s.Start, s.Length)).ToArray();

        Assert.Equal(["hello", "world", "again", "abcdefghij", "klmno"], pieces);
        Assert.Equal(5, text.LineCount);
        // The widest line is the full 10 characters, 10 * 6 = 60; the height is 5 lines of 12.
        Assert.Equal(60f, text.PreferredWidth, 3);
        Assert.Equal(60f, text.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -15f, 6f)]
    [InlineData(TextAnchor.LowerRight, 20f, -38f)]
    public void Alignment_places_the_block_in_the_rect(TextAnchor alignment, float x, float top)
    {
        // The block is 5 * 6 = 30 wide and 12 high in a rect that runs from -50 to 50. Centred, it
        // starts at x -15 with its top at 6; at the lower right, at x 50 - 30 = 20 with its top at
        // -50 + 12 = -38.
        var text = MakeText("abcde", new Vector2(100, 100), alignment);

        var segment = Assert.Single(text.Segments);

        Assert.Equal(x, segment.X, 3);
        Assert.Equal(top, segment.Top, 3);
        // The baseline lies one font size, 10 units, below the top of the line.
        Assert.Equal(top - 10f, segment.Baseline, 3);
    }

    [Fact]
    public void Layout_follows_changes_of_content_and_size()
    {
        var text = MakeText("ab", new Vector2(100, 100));
        Assert.Equal(12f, text.PreferredWidth, 3);
        // Doubling the size doubles the advance to 12, so two characters take 24 units.
        text.Content = "<size=20>ab</size>";
        Assert.Equal(24f, text.PreferredWidth, 3);
        // Two characters of 12 units no longer fit in 20, so the word breaks into one character a
        // line.
        text.RectTransform!.SizeDelta = new Vector2(20, 100);
        Assert.Equal(2, text.LineCount);
    }
}
