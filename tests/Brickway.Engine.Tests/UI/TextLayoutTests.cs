/*
 * Checks how a text component turns its string into glyphs and lines: markup, unusual characters,
 * wrapping, shrinking and caret positions. The Text helper makes a component without a canvas, and
 * the tests ask it for a layout with GetLayout, giving the box size themselves. Several tests
 * change a property and ask again, so they also show that a change leads to a new layout.
 */
using System.Numerics;
using System.Text;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    private readonly TestWorld world = new();

    [Fact]
    public void Plain_text_shows_markup_as_typed_and_rich_text_reads_it()
    {
        UIText plain = Text("<b>Zoë</b> <color=#FF0000>red</color>");
        // The box is wide enough for one line. Spaces count as glyphs too, which is why the glyph
        // count can be compared with the string length.
        TextLayout layout = plain.GetLayout(new Vector2(2000f, 200f));
        Assert.Equal(plain.Text.Length, layout.Glyphs.Length);

        plain.RichText = true;
        layout = plain.GetLayout(new Vector2(2000f, 200f));
        Assert.Equal("Zoë red".Length, layout.Glyphs.Length);
        Assert.True(layout.Glyphs[0].Bold);
        // Glyph 3 is the space after "Zoë", outside the bold tag; glyph 4 is the "r" that opens
        // the coloured run.
        Assert.False(layout.Glyphs[3].Bold);
        Assert.True(layout.Glyphs[4].HasColor);
        Assert.Equal(1f, layout.Glyphs[4].Color.R);

        // A tag it does not know, or a broken one, is text.
        plain.Text = "<wave>a</wave> <color=nope>b";
        Assert.Equal(plain.Text.Length, plain.GetLayout(new Vector2(2000f, 200f)).Glyphs.Length);
    }

    [Fact]
    public void Hostile_names_lay_out_without_fault_control_and_format_characters_vanish_and_emoji_become_boxes()
    {
        var name = new StringBuilder();
        name.Append("A\u0000B\u0007\u200F\u202EC\u200D");
        name.Append("😀");
        // A high surrogate with nothing after it cannot form a character. It still takes one box,
        // so the five glyphs are A, B, C, the emoji and this one.
        name.Append('\uD800');
        UIText text = Text(name.ToString());
        TextLayout layout = text.GetLayout(new Vector2(600f, 100f));
        ReadOnlySpan<LaidGlyph> glyphs = layout.Glyphs;
        Assert.Equal(5, glyphs.Length);
        Assert.Equal(new[] { 'A', 'B', 'C' }, new[] { (char)glyphs[0].Codepoint, (char)glyphs[1].Codepoint, (char)glyphs[2].Codepoint });
        Assert.Equal(0x1F600, glyphs[3].Codepoint);
        Assert.True(glyphs[3].Missing);
        Assert.True(glyphs[4].Missing);

        // Ten thousand characters with no space: broken inside the word, every line within the width.
        text.Text = new string('W', 10_000);
        layout = text.GetLayout(new Vector2(600f, 100f));
        Assert.Equal(10_000, layout.Glyphs.Length);
        Assert.True(layout.Lines.Length > 100);
        foreach (LaidLine line in layout.Lines)
        {
            // The half unit of slack allows for rounding in the summed glyph widths.
            Assert.True(line.Width <= 600.5f, $"a line is {line.Width} wide");
        }
    }

    [Fact]
    public void Best_fit_shrinks_to_fit_and_an_ellipsis_ends_what_still_does_not()
    {
        UIText text = Text("A rather long player name");
        // Without wrapping the text must fit on one line, so only a smaller font can make it fit.
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = 20f;
        TextLayout layout = text.GetLayout(new Vector2(400f, 80f));
        Assert.InRange(layout.FontSize, 20f, 47f);
        Assert.True(layout.ContentWidth <= 400.5f);

        // The floor of 40 now stops the shrinking before the text fits, so the end is cut, and the
        // ellipsis itself must also fit within the 400 units.
        text.MinFontSize = 40f;
        text.Overflow = TextOverflow.Ellipsis;
        layout = text.GetLayout(new Vector2(400f, 80f));
        Assert.Equal(40f, layout.FontSize);
        Assert.True(layout.Truncated);
        Assert.Equal(0x2026, layout.Glyphs[^1].Codepoint);
        Assert.True(layout.ContentWidth <= 400.5f);
    }

    [Fact]
    public void Words_wrap_at_spaces_and_the_caret_finds_its_place()
    {
        UIText text = Text("one two three");
        // Left and top alignment keep offsets out of the caret coordinates, so X is simply the
        // width of the text before it.
        text.Align = TextAlign.Left;
        text.VerticalAlign = VerticalAlign.Top;
        // Index 7 is the end of "one two", measured on one long line. A box 5 units wider holds
        // those words but not "three", which starts at index 8 and so opens the second line.
        float wordWidth = text.GetLayout(new Vector2(5000f, 100f)).CaretAt(7).X;
        TextLayout layout = text.GetLayout(new Vector2(wordWidth + 5f, 400f));
        Assert.Equal(2, layout.Lines.Length);
        Assert.Equal(8, layout.Lines[1].SourceStart);
        Assert.Equal(0f, layout.CaretAt(8).X);
        Assert.Equal(layout.Lines[1].Top, layout.CaretAt(8).Top);
        Assert.Equal(8, layout.SourceIndexAt(new Vector2(1f, layout.Lines[1].Top + 5f)));

        // Laid out once and kept while nothing changes.
        int builds = layout.Builds;
        text.GetLayout(new Vector2(wordWidth + 5f, 400f));
        Assert.Equal(builds, layout.Builds);
    }

    private UIText Text(string value)
    {
        SceneNode node = world.Node("Text");
        node.AddComponent<RectTransform>();
        UIText text = node.AddComponent<UIText>();
        text.Text = value;
        return text;
    }
}
