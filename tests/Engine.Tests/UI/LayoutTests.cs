/*
 * Checks how the layout components and the text wrapper place and size things, by building small
 * UI trees in a headless fixture and comparing rectangles with hand-computed numbers. A test adds
 * objects, sets component properties, then calls UpdateLayout (or Draw) before it reads a result,
 * because the layout is applied at that point. Rectangles are relative to the parent's centre with
 * y pointing up, so a 300 x 400 list has its top-left corner at (-150, 200). Long texts are
 * compared with a slow reference wrapper kept here, which must follow the same breaking rule as
 * the engine.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Sibling order follows the order of the sizes, and the layouts place children in that order.
    /// ToArray creates the children at once; a lazy sequence would leave the parent empty during
    /// the layout and add new children each time it was enumerated.
    /// </summary>
    private static UiRect[] Children(UiFixture ui, SceneObject parent, params Vector2[] sizes) =>
        sizes.Select((s, i) => ui.Add("C" + i, parent, size: s).GetComponent<UiRect>()!).ToArray();

    [Fact]
    public void Vertical_layout_stacks_children_with_padding_and_spacing_and_fills_the_width_when_it_controls_it()
    {
        using var ui = new UiFixture();
        var list = ui.Add("List", size: new Vector2(300, 400));
        var layout = list.AddComponent<VerticalLayout>();
        // The arguments are left, right, top and bottom: the width left for children is 300 - 10 -
        // 20 = 270, starting at x = -150 + 10.
        layout.Padding = new UiPadding(10, 20, 5, 0);
        layout.Spacing = 4;
        layout.ControlChildWidth = true;
        var c = Children(ui, list, new(50, 30), new(80, 40), new(10, 10));
        // An inactive child takes neither height nor spacing, so the preferred height below ends
        // after the second child: 79, with no further 4 + 10.
        c[2].SceneObject.SetActive(false);
        ui.Canvas.UpdateLayout();

        // List rectangle runs from (-150, -200) to (150, 200); children from the top-left inner corner.
        RectLayoutTests.AssertRect(new Rect(-140, 200 - 5 - 30, 270, 30), c[0].RectInParent);
        RectLayoutTests.AssertRect(new Rect(-140, 200 - 5 - 30 - 4 - 40, 270, 40), c[1].RectInParent);
        Assert.Equal(5 + 30 + 4 + 40, layout.PreferredHeight);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, -150f, 0f)]
    [InlineData(Alignment.MiddleCenter, -100f, -25f)]
    [InlineData(Alignment.LowerRight, -50f, -50f)]
    public void Horizontal_layout_aligns_the_row_by_child_alignment(Alignment alignment, float firstX, float firstY)
    {
        // Two children of 100 x 50 leave 100 x 50 of the 300 x 100 row free. The alignment hands
        // out that slack: none of it to the left for UpperLeft, half for MiddleCenter (-150 + 50 =
        // -100, -50 + 25 = -25), all for LowerRight.
        using var ui = new UiFixture();
        var row = ui.Add("Row", size: new Vector2(300, 100));
        row.AddComponent<HorizontalLayout>().ChildAlignment = alignment;
        var c = Children(ui, row, new(100, 50), new(100, 50));
        ui.Canvas.UpdateLayout();

        RectLayoutTests.AssertRect(new Rect(firstX, firstY, 100, 50), c[0].RectInParent);
        RectLayoutTests.AssertRect(new Rect(firstX + 100, firstY, 100, 50), c[1].RectInParent);
    }

    [Fact]
    public void Grid_layout_fills_rows_of_fixed_columns()
    {
        using var ui = new UiFixture();
        var grid = ui.Add("Grid", size: new Vector2(400, 400));
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        // The children ask for 1 x 1, so the asserted 100 x 50 can only come from CellSize.
        var c = Children(ui, grid, Enumerable.Repeat(new Vector2(1, 1), 5).ToArray());
        ui.Canvas.UpdateLayout();

        // One step is cell plus spacing: 110 across and 70 down. Child 4 is in column 4 % 3 = 1 of
        // row 4 / 3 = 1, hence +110 and -70 from the first cell.
        RectLayoutTests.AssertRect(new Rect(-200, 150, 100, 50), c[0].RectInParent);
        RectLayoutTests.AssertRect(new Rect(-200 + 220, 150, 100, 50), c[2].RectInParent);
        RectLayoutTests.AssertRect(new Rect(-200 + 110, 150 - 70, 100, 50), c[4].RectInParent);
        Assert.Equal(50 * 2 + 20, layout.PreferredHeight);
    }

    [Fact]
    public void Content_size_fitter_sizes_a_list_to_its_children_and_a_text_to_its_lines()
    {
        using var ui = new UiFixture();
        var content = ui.Add("Content", anchorMin: new Vector2(0, 1), pivot: new Vector2(0, 1), size: new Vector2(200, 10));
        content.AddComponent<VerticalLayout>().Spacing = 10;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Children(ui, content, new(200, 40), new(200, 40), new(200, 40));

        // The label starts 10 wide, room for one letter at size 20. Its width has to be fitted
        // before its height is taken, or "abcd" would count as four wrapped lines rather than one
        // line of 20.
        var label = ui.Add("Label", size: new Vector2(10, 10));
        var text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "abcd";
        var fitter = label.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Canvas.UpdateLayout();

        // Three items of 40 and two gaps of 10 give 140. The width stays 200 because only the
        // vertical fit was set.
        Assert.Equal(new Vector2(200, 140), content.GetComponent<UiRect>()!.Size);
        Assert.Equal(new Vector2(40, 20), label.GetComponent<UiRect>()!.Size); // estimate: half the size per Latin letter
    }

    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 200f, 100f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 100f, 50f)]
    [InlineData(AspectMode.FitInParent, 2f, 400f, 200f)]
    [InlineData(AspectMode.FitInParent, 0.5f, 150f, 300f)]
    [InlineData(AspectMode.EnvelopeParent, 2f, 600f, 300f)]
    [InlineData(AspectMode.EnvelopeParent, 0.5f, 400f, 800f)]
    public void Aspect_ratio_fitter_modes(AspectMode mode, float ratio, float width, float height)
    {
        // The ratio is width / height. The first two modes keep one side of the 200 x 50 child;
        // the other two ignore its size and use the 400 x 300 parent. With ratio 2, fitting takes
        // the full width (400 x 200), while enveloping takes the full height and overflows
        // sideways (600 x 300).
        using var ui = new UiFixture();
        var parent = ui.Add("Parent", size: new Vector2(400, 300));
        var child = ui.Add("Child", parent, size: new Vector2(200, 50));
        var fitter = child.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.AspectMode = mode;
        ui.Canvas.UpdateLayout();

        var size = child.GetComponent<UiRect>()!.Size;
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Fact]
    public void Layout_runs_again_only_after_a_change()
    {
        using var ui = new UiFixture();
        var list = ui.Add("List", size: new Vector2(100, 400));
        list.AddComponent<VerticalLayout>();
        var c = Children(ui, list, new(100, 30), new(100, 30));
        ui.Canvas.UpdateLayout();
        var before = c[1].RectInParent;

        c[0].SizeDelta = new Vector2(100, 60);
        ui.Canvas.UpdateLayout();
        // The first child grew from 30 to 60, and y points up, so the second one drops by 30.
        Assert.Equal(before.Y - 30, c[1].RectInParent.Y, 3);

        c[0].SceneObject.SetActive(false);
        ui.Canvas.UpdateLayout();
        // With the first child inactive the second moves up to the list's top edge at 200; its
        // lower edge is then at 170.
        Assert.Equal(200 - 30, c[1].RectInParent.Y, 3);
    }

    [Fact]
    public void Text_wraps_at_the_width_between_words_and_between_wide_characters()
    {
        using var ui = new UiFixture();
        var text = ui.Add("Text", size: new Vector2(40, 100)).AddComponent<Text>();
        // At size 10 a Latin letter is 5 wide, so "hello" and "big" already use up the 40 and the
        // space between them forces a break.
        text.FontSize = 10;
        text.Value = "hello big world";
        Assert.Equal(3 * 10 * 1f, text.PreferredHeight);
        Assert.Equal(["hello", "big", "world"], text.Lines);

        text.Value = "你好世界和平万岁";
        // The height itself is discarded; it is read so that the wrapping for the new value is
        // done before Lines is looked at. A wide character takes 10, so four fit on a line.
        _ = text.PreferredHeight;
        Assert.Equal(["你好世界", "和平万岁"], text.Lines);

        text.Wrap = false;
        _ = text.PreferredHeight;
        Assert.Single(text.Lines);
    }

    /// <summary>Wrapping by the plain rule, each line's fit found by trying every length: the reference for long texts.</summary>
    private static List<string> WrapByEveryLength(string text, float size, float width)
    {
        // An empty string counts as zero wide without asking the estimate.
        float Measure(string s) => s.Length == 0 ? 0f : TextEstimate.Measure(s, size).X;
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            // Splitting at '\n' leaves the '\r' of a "\r\n" pair at the end, where it would
            // otherwise be measured as text. An empty paragraph still yields one empty line.
            var rest = paragraph.TrimEnd('\r');
            while (true)
            {
                // A single remaining character is accepted even when it is too wide, since it
                // can't be split further.
                if (Measure(rest) <= width || rest.Length <= 1) { lines.Add(rest); break; }
                // Starting at 1 makes each pass consume at least one character, so the loop ends
                // even at width 7, where a wide character of 10 never fits.
                var fit = 1;
                // The full length was ruled out above, so only shorter prefixes are tried, and the
                // longest one that fits wins.
                for (var m = 1; m < rest.Length; m++) if (Measure(rest[..m]) <= width) fit = m;
                var cut = fit;
                // Walks back from the longest fit to the nearest place where a break is allowed:
                // before a space, or on either side of a wide character. "hello big world" at
                // width 40 goes back to index 5 and gives "hello". If no such place exists, cut
                // stays at fit and the word is split.
                for (var i = fit; i > 0; i--)
                {
                    if (i < rest.Length && rest[i] == ' ' || TextEstimate.IsWide(rest[i - 1]) || i < rest.Length && TextEstimate.IsWide(rest[i])) { cut = i; break; }
                }
                lines.Add(rest[..cut].TrimEnd(' '));
                rest = rest[cut..].TrimStart(' ');
                // Spaces at the break are dropped on both sides. If nothing else was left the
                // paragraph is finished; going round again would add an empty line.
                if (rest.Length == 0) break;
            }
        }
        return lines;
    }

    [Theory]
    [InlineData(1, 40f)]
    [InlineData(2, 95f)]
    [InlineData(3, 300f)]
    [InlineData(4, 7f)] // narrower than most characters: one a line
    public void Long_texts_wrap_as_the_plain_rule_does(int seed, float width)
    {
        // A fixed seed gives the same text on each run, so a failing case can be repeated.
        var random = new Random(seed);
        // The mix reaches the awkward branches: double spaces, both line endings, words touching
        // wide characters, and a 20-letter word of width 100 that must be split at 40 and 95 but
        // fits in 300.
        var pieces = new[] { " ", "  ", "word", "longerword", "你好", "世界和平", "a", "\n", "\r\n", "supercalifragilistic", "한국어" };
        var value = string.Concat(Enumerable.Range(0, 400).Select(_ => pieces[random.Next(pieces.Length)]));
        using var ui = new UiFixture();
        var text = ui.Add("Text", size: new Vector2(width, 100)).AddComponent<Text>();
        text.FontSize = 10;
        text.Value = value;
        _ = text.PreferredHeight;
        Assert.Equal(WrapByEveryLength(value, 10, width), text.Lines);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 0f, 0f)]
    [InlineData(Alignment.MiddleCenter, 40f, 40f)]
    [InlineData(Alignment.LowerRight, 80f, 80f)]
    public void Text_lines_are_placed_by_alignment(Alignment alignment, float x, float y)
    {
        using var ui = new UiFixture();
        // With anchor and pivot at zero the 100 x 100 box sits in the lower-left corner of the 600
        // high canvas.
        var text = ui.Add("Text", anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(100, 100)).AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "ab";
        text.Alignment = alignment;
        text.Color = new Color(0, 0, 0);
        ui.Draw();
        var call = Assert.Single(ui.Renderer.Calls);
        Assert.Equal("ab", call.Text);
        Assert.Equal(x, call.Rect.X, 3);
        // The renderer's y runs downwards, so the top of the box is at 600 - 100 = 500. "ab" takes
        // 20 x 20, which leaves 80 of slack on each axis for the alignment to share out.
        Assert.Equal(500 + y, call.Rect.Y, 3);
        Assert.Equal(20, call.Size);
    }
}
