/*
 * Tests the dropdown, paging, button and scrolling widgets on a headless UiScene. xUnit makes a
 * new WidgetTests for each test case, so the scene in _scene is fresh every time and Dispose ends
 * it. The helpers Dropdown, Pages and TextBox build a widget with the objects it needs; the tests
 * then change it, step frames and compare the result. Most pointer handlers are called directly
 * with hand-made event data, while the scroll bar test sends real pointer input through the scene.
 */
using System.Numerics;
using CustomUI;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PellumDropdown Dropdown(int options)
    {
        var obj = _scene.Add("Dropdown", null, 100, 100, 300, 40);
        obj.AddComponent<Image>();
        var dropdown = obj.AddComponent<PellumDropdown>();
        dropdown.AddOptions(Enumerable.Range(0, options).Select(i => "Option " + i));
        return dropdown;
    }

    /// <summary>
    /// Child 0 of the content is not an option, so option 0 is child 1 and option 2 is child 3.
    /// </summary>
    private static Toggle OptionToggle(Dropdown dropdown, int option) =>
        dropdown.Transform.Find(Zund.Engine.UI.Dropdown.ContentPath)!.GetChild(option + 1).SceneObject.GetComponent<Toggle>()!;

    /// <summary>
    /// In the last case the choices 2, 1, 2 set bit 2 (4), add bit 1 (6) and clear bit 2 again (2).
    /// Each choice differs from the one before, so all three are reported even without
    /// AlwaysCallback.
    /// </summary>
    [Theory]
    // always report, options chosen in order: mask after each choice and the values reported
    [InlineData(true, new[] { 1 }, new[] { 2 }, new[] { 1, 1 })]
    [InlineData(true, new[] { 1, 1 }, new[] { 2, 0 }, new[] { 1, 1, 1 })]
    [InlineData(false, new[] { 0 }, new[] { 1 }, new int[0])] // option 0 is already the value: flipped, not reported
    [InlineData(false, new[] { 2, 1, 2 }, new[] { 4, 6, 2 }, new[] { 2, 1, 2 })]
    public void Choosing_options_flips_their_bits_and_keeps_the_list_open(bool alwaysCallback, int[] choices, int[] masks, int[] reported)
    {
        var dropdown = Dropdown(3);
        dropdown.AlwaysCallback = alwaysCallback;
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        dropdown.Show();
        for (var i = 0; i < choices.Length; i++)
        {
            // Inverting IsOn acts as a click on the option, whichever state it is in.
            OptionToggle(dropdown, choices[i]).IsOn = !OptionToggle(dropdown, choices[i]).IsOn;
            Assert.Equal(masks[i], dropdown.SelectIndexBitMark);
            Assert.True(dropdown.IsExpanded);
            // The toggles of all three options must match the mask, so a choice may not switch off
            // the others as in a single-choice dropdown.
            for (var o = 0; o < 3; o++) Assert.Equal(dropdown.IsSelectedByIndex(o), OptionToggle(dropdown, o).IsOn);
        }
        Assert.Equal(reported, values);
    }

    /// <summary>
    /// C# uses only the low five bits of an int shift count: index 32 reads bit 0, which is set in
    /// mask 1, and index 33 reads bit 1, which is not. The first case covers the sign bit.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80000000), 31, true)]
    [InlineData(1, 32, true)]
    [InlineData(1, 33, false)]
    public void Bits_beyond_thirty_one_wrap(int mask, int index, bool selected)
    {
        // A single option is enough, because the answer comes from the mask and not from the
        // option count.
        var dropdown = Dropdown(1);
        dropdown.SelectIndexBitMark = mask;
        Assert.Equal(selected, dropdown.IsSelectedByIndex(index));
    }

    [Fact]
    public void More_than_thirty_two_options_are_warned_about_once()
    {
        var dropdown = Dropdown(40);
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        // Log.Written is a static event that outlives the test, so the handler is removed in the
        // finally block even when Show throws.
        Log.Written += OnLog;
        try
        {
            dropdown.Show();
            dropdown.Hide();
            // Opening the list a second time is what proves the warning is not repeated; 40
            // options exceed the 32 bits of the mask.
            dropdown.Show();
        }
        finally { Log.Written -= OnLog; }
        Assert.Single(warnings);
    }

    /// <summary>
    /// Lays out pages of 400 by 200 side by side in a view of the same size. The content and the
    /// callback are set before the first frame runs, and that frame is stepped here, so callers get
    /// a view with its positions worked out.
    /// </summary>
    private (PageView View, List<int> Changes) Pages(int count)
    {
        var obj = _scene.Add("Pages", null, 0, 0, 400, 200);
        obj.AddComponent<Image>();
        var content = _scene.Add("Content", obj, 0, 0, 400, 200);
        for (var i = 0; i < count; i++) _scene.Add("Page" + i, content, 400 * i, 0, 400, 200);
        var scroll = obj.AddComponent<ScrollRectangle>();
        scroll.Content = content.GetComponent<UiRect>();
        scroll.Vertical = false;
        // Without inertia the content does not coast after a drag, so the final position comes
        // from the page turn alone.
        scroll.Inertia = false;
        var view = obj.AddComponent<PageView>();
        view.content = content.GetComponent<UiRect>();
        var changes = new List<int>();
        view.SetOnPageChanged(changes.Add);
        _scene.Step();
        return (view, changes);
    }

    /// <summary>
    /// Positions are index / (count - 1): five pages lie 0.25 apart. A single page sits at 0, where
    /// that division would be 0 / 0, and no pages give an empty list.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(0, new float[0])]
    public void Pages_sit_at_even_positions_and_the_content_holds_them_all(int count, float[] positions)
    {
        var (view, _) = Pages(count);
        Assert.Equal(positions, view.posList);
        // The content was built 400 wide, so for other counts this width shows that the view
        // resized it.
        Assert.Equal(400 * count, view.content!.Size.X);
    }

    private static PointerEventData Pointer(float x) => new(null) { Position = new Vector2(x, 100) };

    /// <summary>
    /// Dragging left goes to the next page: from page 2, -30 leads to page 3 at 3 / 4 = 0.75. At
    /// either end the page stays and nothing is reported, and 15 pixels are too few, so the view
    /// returns to 0.5.
    /// </summary>
    [Theory]
    // start page, drag in pixels (positive to the right): page after, pages reported, position once settled
    [InlineData(4, -30f, 4, new int[0], 1f)]
    [InlineData(2, -30f, 3, new[] { 3 }, 0.75f)]
    [InlineData(2, 30f, 1, new[] { 1 }, 0.25f)]
    [InlineData(0, 30f, 0, new int[0], 0f)]
    [InlineData(2, 15f, 2, new int[0], 0.5f)]
    [InlineData(-1, -30f, 0, new[] { 0 }, 0f)] // no page yet: the first
    public void A_drag_beyond_twenty_pixels_turns_one_page(int start, float drag, int page, int[] reported, float position)
    {
        var (view, changes) = Pages(5);
        view.pageTo(start);
        // The jump to the start page is reported too and must not count as a result of the drag. A
        // start of -1 is ignored by pageTo, which leaves the view without a page.
        changes.Clear();
        view.OnBeginDrag(Pointer(200));
        view.OnEndDrag(Pointer(200 + drag));
        _scene.Step(30);
        Assert.Equal(page, view.currentPageIndex);
        Assert.Equal(reported, changes);
        Assert.Equal(position, view.scrollRect!.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Pages_out_of_range_and_drags_without_pages_are_ignored()
    {
        var (view, changes) = Pages(5);
        view.pageTo(7);
        view.pageTo(-1);
        // Valid pages are 0 to 4; the index stays -1 until the first accepted turn.
        Assert.Equal(-1, view.currentPageIndex);
        view.pageTo(2);
        view.pageTo(2);
        // Going to the page already shown is not reported again.
        Assert.Equal([2], changes);

        var (empty, emptyChanges) = Pages(0);
        empty.OnBeginDrag(Pointer(200));
        empty.OnEndDrag(Pointer(100));
        _scene.Step();
        Assert.False(empty.isDrag);
        Assert.Empty(emptyChanges);
    }

    [Fact]
    public void The_on_screen_button_has_one_frame_edges()
    {
        var obj = _scene.Add("Button", null, 0, 0, 100, 100);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<VirtualButton>();
        _scene.Step();
        var seen = new List<string>();
        // Steps first and reads afterwards, so each entry holds pressed, down and up as they stand
        // in the frame following the pointer call.
        void Frame() { _scene.Step(); seen.Add($"{button.GetPressed()}{button.GetPressedDown()}{button.GetPressedUp()}"); }
        button.OnPointerDown(Pointer(0));
        Frame(); Frame(); Frame();
        button.OnPointerUp(Pointer(0));
        Frame(); Frame();
        Assert.Equal(["TrueTrueFalse", "TrueFalseFalse", "TrueFalseFalse", "FalseFalseTrue", "FalseFalseFalse"], seen);
    }

    /// <summary>A layout element of a fixed preferred height, standing in for a text that tall.</summary>
    private sealed class TallBlock : Component, ILayoutElement
    {
        public float height;
        public float MinWidth => 0;
        public float PreferredWidth => 0;
        public float MinHeight => 0;
        public float PreferredHeight => height;
    }

    /// <summary>
    /// The box stays inactive until the template and isLoop are set, so the helper first becomes
    /// active with both in place. The template is created 10 high and takes its real height from
    /// TallBlock.
    /// </summary>
    private ScrollContentHelper TextBox(float boxHeight, float itemHeight, bool loop)
    {
        var box = _scene.Add("Box", null, 0, 0, 200, boxHeight);
        box.SetActive(false);
        _scene.Add("Content", box, 0, 0, 200, boxHeight);
        var template = _scene.Add("Template", box, 0, 0, 200, 10);
        template.SetActive(false);
        template.AddComponent<TallBlock>().height = itemHeight;
        var helper = box.AddComponent<ScrollContentHelper>();
        helper.template = template;
        helper.isLoop = loop;
        box.SetActive(true);
        return helper;
    }

    /// <summary>
    /// Rounding to two decimals absorbs the float error that builds up over hundreds of small
    /// steps.
    /// </summary>
    private static float[] ItemYs(ScrollContentHelper helper) =>
        helper.itemList.Select(item => MathF.Round(item.GetComponent<UiRect>()!.AnchoredPosition.Y, 2)).ToArray();

    [Fact]
    public void A_text_taller_than_its_box_scrolls_the_difference_at_ten_units_per_second_then_stops()
    {
        var helper = TextBox(300, 500, loop: false);
        Assert.Equal([-250f], ItemYs(helper)); // shown half its height down
        // 100 frames of 0.1 s at 10 units per second move the text up by 100, from -250 to -150.
        _scene.Step(100, 0.1f);
        Assert.Equal([-150f], ItemYs(helper));
        // Only the first 101 of these 150 frames move the text; after that scrollStart is false
        // and the rest change nothing.
        _scene.Step(150, 0.1f);
        Assert.Equal([-49f], ItemYs(helper)); // 200 units, and the step of the frame that stops
        Assert.False(helper.scrollStart);

        var small = TextBox(300, 200, loop: false);
        _scene.Step(10, 0.1f);
        // A text of 200 fits into the box of 300, so it stays at half its height.
        Assert.Equal([-100f], ItemYs(small));
    }

    /// <summary>
    /// One pass takes 200 + 1 + 299 = 500 frames of one unit, the length of the text. The first
    /// item ends at 250 while its copy travels from -550 to -250, exactly where the first began, so
    /// the second pass must give the same numbers.
    /// </summary>
    [Fact]
    public void A_looping_text_is_followed_a_box_height_behind_and_every_pass_scrolls_its_whole_length()
    {
        var helper = TextBox(300, 500, loop: true);
        for (var pass = 0; pass < 2; pass++)
        {
            Assert.Equal([-250f], ItemYs(helper));
            _scene.Step(200, 0.1f);
            Assert.Equal([-50f], ItemYs(helper));
            // The copy starts half an item and a box below the template (y 0), then moves with the first.
            _scene.Step(1, 0.1f);
            Assert.Equal([-49f, -549f], ItemYs(helper));
            _scene.Step(299, 0.1f);
        }
        Assert.Equal([-250f], ItemYs(helper));
        // Items that have been destroyed are left out of the count; one live item must remain
        // after two passes.
        Assert.Single(helper.Transform.Find("Content")!.Children, c => !c.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_selecting_and_selected_actions_follow_the_dropdowns_own_click_and_select()
    {
        var obj = _scene.Add("Custom", null, 100, 100, 300, 40);
        obj.AddComponent<Image>();
        var dropdown = obj.AddComponent<CustomUIDropdown>();
        dropdown.AddOptions(["a", "b"]);
        var seen = new List<string>();
        dropdown.OnPointerClick(Pointer(150));
        Assert.True(dropdown.IsExpanded); // no action set: the click still opens the list
        dropdown.Hide();
        // Recording IsExpanded inside the action shows the order: the list is already open when
        // the selecting action runs.
        dropdown.SetOnSelecting(() => seen.Add("selecting " + dropdown.IsExpanded));
        dropdown.SetOnSelected(() => seen.Add("selected"));
        dropdown.OnPointerClick(Pointer(150));
        dropdown.OnSelect(new BaseEventData(null));
        Assert.Equal(["selecting True", "selected"], seen);
    }

    [Fact]
    public void The_scroll_bar_shows_only_while_the_list_is_dragged()
    {
        var obj = _scene.Add("List", null, 0, 0, 400, 400);
        obj.AddComponent<Image>();
        var content = _scene.Add("Content", obj, 0, 0, 400, 1200);
        var scroll = obj.AddComponent<ScrollRectangle>();
        scroll.Content = content.GetComponent<UiRect>();
        var bar = _scene.Add("Bar", null, 400, 0, 20, 400);
        // Made inactive so that the scrollbar can be assigned before ScrollRectEx becomes active.
        obj.SetActive(false);
        var ex = obj.AddComponent<ScrollRectEx>();
        ex.scrollbar = bar;
        obj.SetActive(true);
        Assert.Same(scroll, ex.thisScrollRect);
        var seen = new List<bool> { bar.ActiveSelf };
        // The list covers y 200 to 600 of the 600-high screen, so the points from 300 to 400 all
        // lie on it.
        _scene.PointAt(200, 300);
        _scene.Step();
        _scene.Input.PressButton(MouseButton.Left);
        _scene.Step();
        seen.Add(bar.ActiveSelf);
        // The press alone leaves the bar hidden; the first move of 10 units already counts as a
        // drag and shows it, and the release hides it again.
        foreach (var y in new[] { 310f, 350f, 400f })
        {
            _scene.PointAt(200, y);
            _scene.Step();
            seen.Add(bar.ActiveSelf);
        }
        _scene.Input.ReleaseButton(MouseButton.Left);
        _scene.Step();
        seen.Add(bar.ActiveSelf);
        Assert.Equal([false, false, true, true, true, false], seen);
    }
}
