/*
 * Drives a text field through clicks, typed text and keys, and checks its value, caret, selection,
 * change and end events, and how the text slides and is clipped. NewField builds the field with
 * listeners that fill two lists; Click, Type and Tap queue input and run the frames that deliver
 * it. A field must be clicked before it takes text, so the editing tests start with Click. Pixel
 * checks rely on the null renderer's fixed character widths and on a text rectangle that fills the
 * field.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Changes and Ends are filled by the field's listeners as the test runs, so they can be read
    /// at any point for the events so far.
    /// </summary>
    private sealed record Field(InputField Input, Text Shown, Text Placeholder, List<string> Changes, List<string> Ends);

    /// <summary>
    /// A limit of 0 means no limit. Both texts are anchored to all four edges with no extra size,
    /// so the shown text starts at the field's left edge; the caret positions computed in the tests
    /// depend on that.
    /// </summary>
    private static Field NewField(UiFixture ui, int limit = 0)
    {
        var obj = ui.Add("Input", size: new Vector2(300, 40));
        obj.AddComponent<Image>();
        var placeholder = ui.Add("Placeholder", obj, Vector2.Zero, Vector2.One, size: Vector2.Zero).AddComponent<Text>();
        placeholder.Value = "Type here";
        var shown = ui.Add("Text", obj, Vector2.Zero, Vector2.One, size: Vector2.Zero).AddComponent<Text>();
        shown.Alignment = Alignment.MiddleLeft;
        shown.Wrap = false;
        var input = obj.AddComponent<InputField>();
        input.TextComponent = shown;
        input.Placeholder = placeholder;
        input.CharacterLimit = limit;
        var changes = new List<string>();
        var ends = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(ends.Add);
        return new Field(input, shown, placeholder, changes, ends);
    }

    /// <summary>
    /// The layout is brought up to date first, because ScreenRect is read to aim the pointer.
    /// xFraction runs from 0 at the left edge to 1 at the right. Press and release get a frame
    /// each.
    /// </summary>
    private static void Click(UiFixture ui, UiRect target, float xFraction = 0.5f)
    {
        ui.Canvas.UpdateLayout();
        var r = target.ScreenRect;
        ui.PointAt(r.X + r.Width * xFraction, r.Center.Y);
        ui.Press();
        ui.Step();
        ui.Release();
        ui.Step();
    }

    private static void Type(UiFixture ui, string text)
    {
        ui.Input.Type(text);
        ui.Step();
    }

    /// <summary>
    /// The keys all arrive in one frame and must be handled in the order given. A modifier is not
    /// part of this: the caller presses it before and releases it after.
    /// </summary>
    private static void Tap(UiFixture ui, params Key[] keys)
    {
        foreach (var key in keys) ui.Input.TapKey(key);
        ui.Step();
    }

    [Fact]
    public void A_click_focuses_and_typed_text_backspace_and_chinese_reach_the_shown_text()
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        Type(ui, "ignored");
        Assert.Equal("", f.Input.Text);
        Assert.True(f.Placeholder.Enabled);

        Click(ui, f.Input.GetComponent<UiRect>()!);
        Assert.True(f.Input.IsFocused);
        Type(ui, "abc");
        Tap(ui, Key.Backspace);
        Type(ui, "中文");

        Assert.Equal("ab中文", f.Input.Text);
        Assert.Equal("ab中文", f.Shown.Value);
        Assert.False(f.Placeholder.Enabled);
        // What is typed between two frames arrives as one insert.
        Assert.Equal(["abc", "ab", "ab中文"], f.Changes);
        // The caret counts UTF-16 units: two Latin and two Chinese characters make 4.
        Assert.Equal(4, f.Input.CaretPosition);
    }

    /// <summary>
    /// In the first row the caret goes from 5 to 3 and Backspace removes the l before it, which
    /// gives "helo" with the caret at 2. The last two rows check that deleting past either end
    /// changes nothing.
    /// </summary>
    [Theory]
    // keys after typing "hello" with the caret at the end → value, caret
    [InlineData(new[] { Key.Left, Key.Left, Key.Backspace }, "helo", 2)]
    [InlineData(new[] { Key.Home, Key.Delete }, "ello", 0)]
    [InlineData(new[] { Key.Home, Key.Right, Key.End, Key.Backspace }, "hell", 4)]
    [InlineData(new[] { Key.Home, Key.Left, Key.Backspace }, "hello", 0)]
    [InlineData(new[] { Key.End, Key.Delete }, "hello", 5)]
    public void Editing_keys_move_the_caret_and_delete_where_it_is(Key[] keys, string value, int caret)
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        Click(ui, f.Input.GetComponent<UiRect>()!);
        Type(ui, "hello");
        Tap(ui, keys);
        Assert.Equal(value, f.Input.Text);
        Assert.Equal(caret, f.Input.CaretPosition);
    }

    [Fact]
    public void Shift_selects_and_typing_copy_cut_and_paste_work_on_the_selection()
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        Click(ui, f.Input.GetComponent<UiRect>()!);
        Type(ui, "hello world");

        ui.Input.PressKey(Key.LeftShift);
        // Five steps left from 11 put the caret at 6, which selects "world" in "hello world".
        Tap(ui, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left);
        ui.Input.ReleaseKey(Key.LeftShift);
        Assert.True(f.Input.HasSelection);

        ui.Input.PressKey(Key.LeftControl);
        Tap(ui, Key.C);
        Assert.Equal("world", ui.Input.ClipboardText);
        // Copying must leave the selection in place, since the cut works on the same one.
        Tap(ui, Key.X);
        Assert.Equal("hello ", f.Input.Text);
        // Home has a frame of its own before the paste, so "world" goes in at 0, ahead of "hello
        // ".
        Tap(ui, Key.Home);
        Tap(ui, Key.V);
        ui.Input.ReleaseKey(Key.LeftControl);
        Assert.Equal("worldhello ", f.Input.Text);

        ui.Input.PressKey(Key.LeftControl);
        Tap(ui, Key.A);
        ui.Input.ReleaseKey(Key.LeftControl);
        Type(ui, "新");
        Assert.Equal("新", f.Input.Text);
    }

    [Fact]
    public void The_character_limit_cuts_typed_and_pasted_text_and_line_breaks_are_dropped()
    {
        using var ui = new UiFixture();
        var f = NewField(ui, limit: 5);
        Click(ui, f.Input.GetComponent<UiRect>()!);
        Type(ui, "abcdefgh");
        Assert.Equal("abcde", f.Input.Text);
        Type(ui, "x");
        Assert.Equal("abcde", f.Input.Text);

        // Lifting the limit lets the paste go past 5 characters. The caret is still at the end, so
        // the digits follow "abcde" without their line breaks.
        f.Input.CharacterLimit = 0;
        ui.Input.ClipboardText = "1\n2\r\n3";
        ui.Input.PressKey(Key.LeftControl);
        Tap(ui, Key.V);
        ui.Input.ReleaseKey(Key.LeftControl);
        Assert.Equal("abcde123", f.Input.Text);
    }

    [Fact]
    public void Enter_and_clicking_elsewhere_end_the_edit_once_with_the_value()
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        var other = ui.Add("Other", position: new Vector2(0, -200), size: new Vector2(100, 40));
        other.AddComponent<Image>();
        other.AddComponent<Button>();

        Click(ui, f.Input.GetComponent<UiRect>()!);
        Type(ui, "one");
        Tap(ui, Key.Enter);
        Assert.False(f.Input.IsFocused);
        Type(ui, "ignored");
        Assert.Equal(["one"], f.Ends);

        // The field still holds "one", about 21 pixels wide at its left, so a click in the middle
        // lands beyond the text and puts the caret at its end. The second edit therefore ends with
        // "onetwo".
        Click(ui, f.Input.GetComponent<UiRect>()!);
        Assert.True(f.Input.IsFocused);
        Type(ui, "two");
        Click(ui, other.GetComponent<UiRect>()!);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["one", "onetwo"], f.Ends);
    }

    [Fact]
    public void A_click_places_the_caret_at_the_nearest_character_and_the_caret_draws_while_focused()
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        f.Input.Text = "abcdefghij";
        var rect = f.Input.GetComponent<UiRect>()!;
        // 0.001 of 300 pixels is 0.3 pixels from the left edge, nearest to place 0.
        Click(ui, rect, xFraction: 0.001f);
        Assert.Equal(0, f.Input.CaretPosition);

        // The null renderer measures half the size per Latin character: 14 px text, so 7 px each.
        var r = rect.ScreenRect;
        // 22 pixels in is 1 away from the place after three characters (21) and 6 away from the
        // next (28).
        ui.PointAt(r.X + 7 * 3 + 1, r.Center.Y);
        ui.Press();
        ui.Step();
        ui.Release();
        ui.Step();
        Assert.Equal(3, f.Input.CaretPosition);

        ui.Draw();
        // The caret is recognised by its width: the field's own rectangle is far wider than 2
        // pixels.
        Assert.Contains(ui.Renderer.Calls, c => c.Kind == DrawKind.Rectangle && c.Rect.Width <= 2f);
    }

    // A click anywhere along values of Latin, Chinese and characters beyond 16 bits (surrogate pairs), left and
    // centred: the caret lands where every caret place measured one by one says is nearest (the first of equals).
    [Theory]
    [InlineData("abcdefghij", Alignment.MiddleLeft)]
    [InlineData("ab中文字cd😀e😀😀f", Alignment.MiddleLeft)]
    [InlineData("中😀a b😀中中", Alignment.MiddleCenter)]
    public void A_click_places_the_caret_at_the_place_nearest_of_all(string value, Alignment alignment)
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        f.Shown.Alignment = alignment;
        f.Input.Text = value;
        var field = f.Input.GetComponent<UiRect>()!;
        Click(ui, field);
        // Offsets where a caret may stand. A surrogate pair counts as one step of two units, so
        // "a😀b" gives 0, 1, 3 and 4, and the caret is never expected inside a pair. Min keeps the
        // offset in range should a value end with half a pair.
        var places = new List<int> { 0 };
        for (var i = 0; i < value.Length; i += char.IsHighSurrogate(value[i]) ? 2 : 1) places.Add(Math.Min(value.Length, i + (char.IsHighSurrogate(value[i]) ? 2 : 1)));
        var shown = f.Shown.Rect.ScreenRect;
        var width = f.Shown.MeasureWidth(value);
        // Centred text begins after half of the free width, left-aligned text at the edge of its
        // rectangle.
        var start = alignment == Alignment.MiddleCenter ? (shown.Width - width) / 2f : 0f;

        // Steps of 2.5 pixels are finer than a character, so the clicks fall on both sides of the
        // midpoints, and also before and after the text.
        for (var x = shown.X + 0.5f; x < shown.XMax; x += 2.5f)
        {
            ui.PointAt(x, shown.Center.Y);
            ui.Press();
            ui.Step();
            ui.Release();
            ui.Step();
            var point = x - shown.X - start;
            // The tuple compares the distance first and then the offset, so at equal distance the
            // lower place wins: 3.5 pixels into "ab" is as near to 0 as to 1 and gives 0. A point
            // left of the text is negative and gives 0 as well.
            var expected = places.MinBy(p => (MathF.Abs(f.Shown.MeasureWidth(value[..p]) - point), p));
            Assert.True(expected == f.Input.CaretPosition, $"at {point}: caret {f.Input.CaretPosition}, nearest {expected}");
        }
    }

    /// <summary>Where the caret of a left-aligned field is, from the field's left edge, in screen pixels.</summary>
    private static float CaretFromLeft(Field f) =>
        f.Shown.Rect.ScreenRect.X + f.Shown.MeasureWidth(f.Input.Text[..f.Input.CaretPosition]) - f.Input.GetComponent<UiRect>()!.ScreenRect.X;

    [Fact]
    public void A_value_wider_than_the_field_is_clipped_and_slides_to_keep_the_caret_in_view_and_Enter_ends_the_edit()
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        // NewField adds no Mask, so the input field itself must have provided it.
        Assert.NotNull(f.Input.GetComponent<Mask>());
        Click(ui, f.Input.GetComponent<UiRect>()!);
        Type(ui, "short");
        Assert.Equal(0f, f.Shown.Rect.AnchoredPosition.X);

        // 85 characters of 7 pixels make 595, against a field of 300. To show the caret at the
        // end, the text must slide left by about 295, which puts the caret at the right edge.
        Type(ui, new string('w', 80));
        ui.Canvas.UpdateLayout();
        var caret = CaretFromLeft(f);
        Assert.True(f.Shown.Rect.AnchoredPosition.X < -100f, $"the text did not slide ({f.Shown.Rect.AnchoredPosition.X})");
        Assert.InRange(caret, 299f, 300.5f);

        Tap(ui, Key.Home);
        ui.Canvas.UpdateLayout();
        Assert.Equal(0f, f.Shown.Rect.AnchoredPosition.X);
        Assert.InRange(CaretFromLeft(f), -0.5f, 0.5f);
        // From the end, two characters back is 14 pixels left of the right edge, still in view, so
        // the caret moves and the text stays.
        Tap(ui, Key.End);
        Tap(ui, Key.Left, Key.Left);
        ui.Canvas.UpdateLayout();
        // A move inside the view does not slide the text.
        Assert.InRange(CaretFromLeft(f), 200f, 300.5f);

        // What lies outside the field is cut off: nothing of the text draws beyond its right edge.
        var backend = new NullRenderBackend();
        backend.Open("t", 1280, 720);
        backend.BeginFrame();
        new UiCanvasDrawer(ui.World).Draw(backend);
        // The value is drawn whole and cut by its scissor rectangle, so the clip shows in the
        // scissor's width and not in the text.
        var drawn = Assert.Single(backend.Calls, c => c.Kind == DrawKind.Text && c.Text != null && c.Text.StartsWith("shortww", StringComparison.Ordinal));
        Assert.NotNull(drawn.Scissor);
        Assert.Equal(300f, drawn.Scissor!.Value.Width, 1);

        Tap(ui, Key.Enter);
        Assert.False(f.Input.IsFocused);
        Assert.Single(f.Ends);
    }

    // Far wider than the field, the value slides more than the field's width: the part at the caret still draws,
    // and so does the caret.
    [Fact]
    public void A_value_many_times_wider_than_the_field_still_draws_around_the_caret()
    {
        using var ui = new UiFixture();
        var f = NewField(ui);
        Click(ui, f.Input.GetComponent<UiRect>()!);
        // 300 characters of 7 pixels make 2100, so the text slides by about 1800, six times the
        // field's width. Most of its rectangle is then outside the field, and culling must not
        // drop it.
        Type(ui, new string('w', 300));
        ui.Canvas.UpdateLayout();
        Assert.True(f.Shown.Rect.AnchoredPosition.X < -1000f, $"the text did not slide far ({f.Shown.Rect.AnchoredPosition.X})");

        ui.Draw();
        var text = Assert.Single(ui.Renderer.Calls, c => c.Kind == DrawKind.Text && c.Text == f.Input.Text);
        var field = f.Input.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(field.Width, text.Scissor!.Value.Width, 1);
        var caret = Assert.Single(ui.Renderer.Calls, c => c.Kind == DrawKind.Rectangle && c.Rect.Width <= 2f);
        // The caret sits at the end of the text, so it must draw at the field's right edge: from 3
        // pixels inside to 1 outside.
        Assert.InRange(caret.Rect.X, field.X + field.Width - 3f, field.X + field.Width + 1f);
    }
}
