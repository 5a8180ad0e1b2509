using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.UI;

public class TextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <color=#E54C5D>red</color> word", "a red word")]
    [InlineData("<COLOR=\"#00ff0080\">green</Color>", "green")]
    [InlineData("see <link=\"https://example.org/terms\">terms</link>.", "see terms.")]
    [InlineData("<link=id><color=#FFFFFF>both</color></link>", "both")]
    [InlineData("1 < 2 and <b>bold</b>", "1 < 2 and <b>bold</b>")]      // not ours: kept as written
    [InlineData("<color=red>x</color>", "<color=red>x")]                // only hex colours; the closing tag still goes
    [InlineData("open <color=#FFFFFF", "open <color=#FFFFFF")]          // never closed
    [InlineData("stray </link>end", "stray end")]
    public void Rich_text_tags_are_taken_out_of_what_shows(string value, string shown)
    {
        using var world = Ui.NewWorld();
        var text = world.AddCanvas().AddRect("t", Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<Text>();
        text.Value = value;
        Assert.Equal(shown, text.DisplayedText);

        text.RichText = false;
        Assert.Equal(value, text.DisplayedText);
    }

    [Fact]
    public void Runs_carry_the_innermost_colour_and_link_and_the_outer_style_comes_back_after_it()
    {
        using var world = Ui.NewWorld();
        var text = world.AddCanvas().AddRect("t", Vector2.Zero, new Vector2(1000f, 100f)).GameObject.AddComponent<Text>();
        text.Value = "a<color=#FF0000>b<color=#0000FF><link=\"x\">c</link></color>d</color><link=y>e</link>";

        var layout = text.GetLayout(1000f, 1000f);
        var runs = Enumerable.Range(0, layout.RunCount).Select(i => layout.GetRun(i)).ToList();

        Assert.Equal("abcde", layout.Text);
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => layout.Text.Substring(r.Start, r.Length)));
        Assert.Equal([null, Color.Red, Color.Blue, Color.Red, null], runs.Select(r => r.Color));
        Assert.Equal([-1, -1, 0, -1, 1], runs.Select(r => r.Link));
        Assert.Equal(["x", "y"], Enumerable.Range(0, text.LinkCount).Select(text.GetLinkId));
    }

    // Size 10 with the fixed measurer: characters 5 wide, lines 12 high; 6 characters fit in the 30-wide box.
    [Theory]
    [InlineData("hello world", true, "hello|world")]
    [InlineData("ab cd ef", true, "ab cd|ef")]
    [InlineData("abcdefghijklm", true, "abcdef|ghijkl|m")]   // a word wider than the line breaks inside
    [InlineData("ab  cd     ef", true, "ab  cd|ef")]         // blanks at a wrap belong to no line
    [InlineData("a\n\nb", true, "a||b")]
    [InlineData("", true, "")]
    [InlineData("hello world", false, "hello world")]
    // Shaped Arabic is in display order: it reads from the right, so the top line takes the rightmost words.
    [InlineData("\uFE8D\uFE8F \uFE95\uFE99 \uFE9D\uFEA1", true, "\uFE95\uFE99 \uFE9D\uFEA1|\uFE8D\uFE8F")]
    [InlineData("\uFE8D\uFE8F\uFE95\uFE99\uFE9D\uFEA1\uFEA5\uFEA9", true, "\uFE95\uFE99\uFE9D\uFEA1\uFEA5\uFEA9|\uFE8D\uFE8F")]
    [InlineData("\uFE8D\uFE8F \uFE95\uFE99 \uFE9D\uFEA1", false, "\uFE8D\uFE8F \uFE95\uFE99 \uFE9D\uFEA1")]
    public void Lines_wrap_before_the_word_that_would_pass_the_edge(string value, bool wrap, string lines)
    {
        using var world = Ui.NewWorld();
        var text = world.AddCanvas().AddRect("t", Vector2.Zero, new Vector2(30f, 100f)).GameObject.AddComponent<Text>();
        text.FontSize = 10f;
        text.WordWrap = wrap;
        text.Value = value;

        var layout = text.GetLayout(30f, 1000f);

        Assert.Equal(lines, string.Join("|", Enumerable.Range(0, layout.LineCount).Select(i =>
        {
            var line = layout.GetLine(i);
            return layout.Text.Substring(line.Start, line.Length);
        })));
    }

    // The fixed measurer at size s: characters 0.5 s wide, lines 1.2 s high. The box is 30 x 24: at size 10 six
    // characters fit a line and two lines fit the box.
    [Theory]
    [InlineData("hello world", 0.5f, 10f, 10f, true)]          // two lines: fits as it is
    [InlineData("hello big world", 0.5f, 6.62f, 6.67f, true)]  // nine characters a line: "hello big|world"
    [InlineData("hello big world", 1f, 10f, 10f, false)]       // may not shrink: three lines pass the box
    [InlineData("abcdefghijklm", 0.5f, 5f, 5f, false)]         // would need 4.6 not to break the word: stops at 5
    [InlineData("abcdefghijklm", 0.4f, 4.55f, 4.62f, true)]
    public void A_text_that_may_shrink_takes_the_largest_size_that_fits_its_box(string value, float limit, float least, float most, bool fits)
    {
        using var world = Ui.NewWorld();
        var text = world.AddCanvas().AddRect("t", Vector2.Zero, new Vector2(30f, 24f)).GameObject.AddComponent<Text>();
        text.FontSize = 10f;
        text.ShrinkLimit = limit;
        text.Value = value;

        var layout = text.GetLayout(30f, 24f);

        Assert.InRange(layout.FontSize, least, most);
        Assert.Equal(fits, layout.Fits);
        Assert.Equal(layout.FontSize * 1.2f, layout.LineHeight, 3);

        // A larger box gives the size back.
        Assert.Equal(10f, text.GetLayout(1000f, 1000f).FontSize);
    }

    // The box is 30 x 100 at the screen's centre: x 525..555, y 910..1010, text at the top. Size 10, fixed
    // measurer: "ab cd" on the first line (y 998..1010), "efg" on the second (986..998); c and d are link x,
    // e and f link y.
    [Theory]
    [InlineData(TextAlignment.Left, 541f, 1005f, "x")]
    [InlineData(TextAlignment.Left, 549f, 999f, "x")]
    [InlineData(TextAlignment.Left, 536f, 1005f, null)]   // the blank between the words
    [InlineData(TextAlignment.Left, 527f, 1005f, null)]   // 'a'
    [InlineData(TextAlignment.Left, 527f, 990f, "y")]
    [InlineData(TextAlignment.Left, 537f, 990f, null)]    // 'g'
    [InlineData(TextAlignment.Left, 541f, 990f, null)]    // past the end of the short line
    [InlineData(TextAlignment.Left, 541f, 985f, null)]    // below the text
    [InlineData(TextAlignment.Left, 541f, 1011f, null)]   // above it
    [InlineData(TextAlignment.Right, 546f, 1005f, "x")]   // right-aligned: the first line starts at 530
    [InlineData(TextAlignment.Right, 541f, 990f, "y")]    // and the second at 540
    [InlineData(TextAlignment.Right, 527f, 990f, null)]
    [InlineData(TextAlignment.Center, 543f, 1005f, "x")]  // centred: the first line starts at 527.5
    [InlineData(TextAlignment.Center, 541f, 1005f, null)]
    public void FindLinkAt_gives_the_link_drawn_under_a_screen_point(TextAlignment alignment, float x, float y, string? link)
    {
        using var world = Ui.NewWorld();
        var text = world.AddCanvas().AddRect("t", Vector2.Zero, new Vector2(30f, 100f)).GameObject.AddComponent<Text>();
        text.FontSize = 10f;
        text.Alignment = alignment;
        text.VerticalAlignment = VerticalTextAlignment.Top;
        text.Value = "ab <link=\"x\">cd</link> <link=\"y\">ef</link>g";

        Assert.Equal(link, text.FindLinkAt(new Vector2(x, y)));
    }

    [Fact]
    public void FindLinkAt_follows_the_value_the_scale_and_the_installed_measurer()
    {
        using var world = Ui.NewWorld(540, 960);
        var rect = world.AddCanvas().AddRect("t", Vector2.Zero, new Vector2(400f, 100f));
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Alignment = TextAlignment.Left;
        text.Value = "<link=\"a\">aa</link>bb";

        // Half scale: the box is 200 x 50 from x 170, each character 5 screen pixels wide.
        Assert.Equal("a", text.FindLinkAt(new Vector2(178f, 480f)));
        Assert.Null(text.FindLinkAt(new Vector2(182f, 480f)));

        world.EventSystem.TextMeasurer = new FixedWidthTextMeasurer { CharacterWidth = 1f };
        Assert.Equal("a", text.FindLinkAt(new Vector2(182f, 480f)));

        text.Value = "aa<link=\"b\">bb</link>";
        Assert.Null(text.FindLinkAt(new Vector2(182f, 480f)));
        Assert.Equal("b", text.FindLinkAt(new Vector2(192f, 480f)));

        text.GameObject.SetActive(false);
        Assert.Null(text.FindLinkAt(new Vector2(192f, 480f)));
    }
}
