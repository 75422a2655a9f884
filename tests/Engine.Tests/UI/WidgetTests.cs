/*
 * Exercises the UI widgets (dropdown, slider, toggle, toggle group, button) and the UiSignal
 * behind their change events. Widget tests build a fresh UiFixture, then either set properties
 * directly or drive the pointer through whole frames, and read back the value, the notifications
 * and the resulting objects. Signal tests need no world and call Invoke themselves. Pointer
 * changes only take effect in a following Step, so each press and release is paired with one.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Lays the canvas out first, because ScreenRect is read right after and must reflect the
    /// objects just added. Press and release each get a frame of their own, so the event system
    /// meets them as two separate states.
    /// </summary>
    private static void Click(UiFixture ui, UiRect target)
    {
        ui.Canvas.UpdateLayout();
        var center = target.ScreenRect.Center;
        ui.PointAt(center.X, center.Y);
        ui.Press();
        ui.Step();
        ui.Release();
        ui.Step();
    }

    /// <summary>
    /// The listener is added after the options, so the returned list holds only the changes a test
    /// causes itself. The list is live: it goes on filling after this method returns.
    /// </summary>
    private static (Dropdown Dropdown, List<int> Changes) NewDropdown(UiFixture ui)
    {
        var obj = ui.Add("Choice", position: new Vector2(0, 100), size: new Vector2(160, 30));
        obj.AddComponent<Image>();
        var caption = ui.Add("Label", obj).AddComponent<Text>();
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["A", "B", "C"]);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        return (dropdown, changes);
    }

    [Fact]
    public void Dropdown_shows_its_options_under_the_list_path_with_the_template_first()
    {
        using var ui = new UiFixture();
        var (dropdown, _) = NewDropdown(ui);
        dropdown.Value = 1;
        dropdown.Show();

        var content = dropdown.Transform.Find(Dropdown.ContentPath);
        Assert.NotNull(content);
        // Three options plus the template, which stays as child 0 and is inactive. The toggle
        // search below finds three, so the template is not among its results.
        Assert.Equal(4, content.ChildCount);
        Assert.False(content.GetChild(0).SceneObject.ActiveSelf);
        var toggles = content.SceneObject.GetComponentsInChildren<Toggle>();
        Assert.Equal(3, toggles.Length);
        // Value was set to 1 before Show, so the second option comes up ticked.
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal(["A", "B", "C"], toggles.Select(t => t.GetComponentInChildren<Text>()!.Value));
        Assert.True(dropdown.IsExpanded);

        // Showing an open dropdown must not build a second list; Single fails on two as well as on
        // none.
        dropdown.Show();
        Assert.Single(dropdown.Transform.Children, c => c.Name == Dropdown.ListName);
    }

    [Fact]
    public void Choosing_an_option_sets_the_value_once_and_closes_the_list()
    {
        using var ui = new UiFixture();
        var (dropdown, changes) = NewDropdown(ui);
        Click(ui, dropdown.GetComponent<UiRect>()!);
        Assert.True(dropdown.IsExpanded);

        // Item names carry the zero-based index and the option's text, so the third option is
        // "Item 2: C".
        var item = dropdown.Transform.Find(Dropdown.ContentPath + "/Item 2: C")!;
        Click(ui, item.SceneObject.GetComponent<UiRect>()!);

        Assert.Equal(2, dropdown.Value);
        // One entry proves that the choice was reported once, and that opening the list reported
        // nothing.
        Assert.Equal([2], changes);
        Assert.False(dropdown.IsExpanded);
        Assert.Null(dropdown.Transform.Find(Dropdown.ListName));
        Assert.Equal("C", dropdown.CaptionText!.Value);
    }

    [Fact]
    public void The_open_list_draws_and_takes_hits_above_the_form_it_belongs_to()
    {
        using var ui = new UiFixture();
        var form = ui.Add("Form", size: new Vector2(800, 600));
        var formCanvas = form.AddComponent<Canvas>();
        formCanvas.OverrideSorting = true;
        formCanvas.SortingOrder = 40905;
        var (dropdown, _) = NewDropdown(ui);
        dropdown.Transform.SetParent(form.Transform);
        // A root canvas sorted one above the form. The list has to beat this one too, not just its
        // own form at 40905, hence the comparison with 40906 below.
        var above = new SceneObject("Above", ui.World);
        above.AddComponent<Canvas>().SortingOrder = 40906;
        dropdown.Show();

        var list = dropdown.Transform.Find(Dropdown.ListName)!.SceneObject.GetComponent<Canvas>()!;
        Assert.True(list.EffectiveSortingOrder > 40906);
        // The list was built after any earlier layout, so its items need one before their
        // ScreenRect can be used as a raycast point.
        ui.Canvas.UpdateLayout();
        var item = dropdown.Transform.Find(Dropdown.ContentPath + "/Item 1: B")!.SceneObject;
        var hits = new List<UiRaycastHit>();
        ui.Events.RaycastAll(item.GetComponent<UiRect>()!.ScreenRect.Center, hits);
        // The first hit is the one that receives the pointer, so the item itself must come before
        // the form and anything else at that point.
        Assert.Same(item, hits[0].Target);
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_without_a_change()
    {
        using var ui = new UiFixture();
        var (dropdown, changes) = NewDropdown(ui);
        dropdown.Show();
        // The dropdown is centred 100 above the middle of an 800 x 600 screen and covers x 320 to
        // 480, y 385 to 415; this corner is far from it.
        ui.PointAt(5, 5);
        ui.Press();
        ui.Step();
        ui.Release();
        ui.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(changes);
    }

    [Fact]
    public void Dropdown_value_stays_within_the_options()
    {
        using var ui = new UiFixture();
        var (dropdown, changes) = NewDropdown(ui);
        dropdown.Value = 7;
        dropdown.Value = -3;
        // 7 is held to the last index, 2, and -3 to 0. Both differ from the value before them, so
        // both are reported, and with the clamped number.
        Assert.Equal([2, 0], changes);
    }

    [Fact]
    public void Slider_clamps_rounds_and_reports_only_changes()
    {
        using var ui = new UiFixture();
        var obj = ui.Add("Slider", size: new Vector2(200, 20));
        var fill = ui.Add("Fill", obj).GetComponent<UiRect>()!;
        var slider = obj.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = 3.6f;
        slider.Value = 4.2f;
        slider.Value = 20f;
        slider.SetValueWithoutNotify(5f);

        // 3.6 rounds to 4 and is reported; 4.2 also rounds to 4, which is no change; 20 is held to
        // the maximum, 10. The silent set to 5 leaves no entry but still moves the value and the
        // fill.
        Assert.Equal([4f, 10f], changes);
        Assert.Equal(5f, slider.Value);
        Assert.Equal(0.5f, slider.NormalizedValue);
        // The fill's right anchor follows the normalized value, 5 / 10. The fixture created it
        // with both anchors at 0.5, so the 1 in y is the slider's doing.
        Assert.Equal(new Vector2(0.5f, 1f), fill.AnchorMax);
    }

    [Fact]
    public void Slider_follows_a_press_and_drag_along_it()
    {
        using var ui = new UiFixture();
        var obj = ui.Add("Slider", anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new Vector2(100, 100), size: new Vector2(200, 20));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        // With anchor and pivot at zero the slider spans x 100 to 300, so x 150 is 50 / 200 = 0.25
        // and x 250 is 0.75. The button stays down from here on, which makes the later moves a
        // drag.
        ui.PointAt(150, 110);
        ui.Press();
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 4);
        ui.PointAt(250, 110);
        ui.Step();
        Assert.Equal(0.75f, slider.Value, 4);
        // Past the right end at 300: the value stops at 1 instead of following the pointer.
        ui.PointAt(400, 110);
        ui.Step();
        Assert.Equal(1f, slider.Value, 4);
    }

    [Fact]
    public void Toggle_group_keeps_one_toggle_on_unless_it_allows_all_off()
    {
        using var ui = new UiFixture();
        var group = ui.Add("Group").AddComponent<ToggleGroup>();
        var a = ui.Add("A").AddComponent<Toggle>();
        var b = ui.Add("B").AddComponent<Toggle>();
        var check = ui.Add("Check", b.SceneObject).AddComponent<Image>();
        b.Graphic = check;
        a.Group = group;
        b.Group = group;
        var log = new List<string>();
        a.OnValueChanged.AddListener(v => log.Add($"a{v}"));
        b.OnValueChanged.AddListener(v => log.Add($"b{v}"));

        a.IsOn = true;
        b.IsOn = true;
        // Turning b on switches a off first, so a's listener hears of it before b's.
        Assert.Equal(["aTrue", "aFalse", "bTrue"], log);
        Assert.True(check.Enabled);

        // b is the only toggle on, so the group refuses to let it go until AllowSwitchOff is set.
        b.IsOn = false;
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(b.IsOn);
        Assert.False(check.Enabled);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_click_flips_a_toggle()
    {
        using var ui = new UiFixture();
        var obj = ui.Add("Toggle");
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        Click(ui, obj.GetComponent<UiRect>()!);
        Assert.True(toggle.IsOn);
        Click(ui, obj.GetComponent<UiRect>()!);
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// The button's own flag and that of the CanvasGroup above it must both be true; either one
    /// alone blocks the click.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Buttons_click_only_while_interactable(bool interactable, bool groupInteractable, int clicks)
    {
        using var ui = new UiFixture();
        var panel = ui.Add("Panel", size: new Vector2(300, 300));
        panel.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var obj = ui.Add("Button", panel);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.Interactable = interactable;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        Click(ui, obj.GetComponent<UiRect>()!);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Signals_remove_the_last_added_occurrence_and_keep_running_after_a_failing_callback()
    {
        var signal = new UiSignal<int>();
        var log = new List<int>();
        Action<int> add = log.Add;
        // The throwing listener comes first, so nothing would reach the log if its exception ended
        // the call.
        signal.AddListener(_ => throw new InvalidOperationException("boom"));
        signal.AddListener(add);
        signal.AddListener(add);
        signal.Invoke(1);
        // The same delegate was added twice and one removal takes one of them: the first call logs
        // 1 twice, the second logs 2 once.
        signal.RemoveListener(add);
        signal.Invoke(2);
        Assert.Equal([1, 1, 2], log);
    }

    [Theory]
    // What the first callback does during the first call; what each of two calls runs.
    [InlineData("remove itself", "a b | b")]
    [InlineData("remove b", "a b | a")]
    [InlineData("add c", "a b | a b c")]
    [InlineData("remove all", "a b |")]
    public void A_call_runs_the_callbacks_held_when_it_starts(string change, string expected)
    {
        var signal = new UiSignal<int>();
        var seen = new List<string>();
        Action<int> b = _ => seen.Add("b");
        // Declared before it is assigned because the lambda has to name itself in order to remove
        // itself.
        Action<int>? a = null;
        var first = true;
        a = _ =>
        {
            seen.Add("a");
            // The change is made in the first call alone; the second only shows its effect.
            if (!first) return;
            first = false;
            if (change == "remove itself") signal.RemoveListener(a!);
            else if (change == "remove b") signal.RemoveListener(b);
            else if (change == "add c") signal.AddListener(_ => seen.Add("c"));
            else signal.RemoveAllListeners();
        };
        signal.AddListener(a);
        signal.AddListener(b);
        signal.Invoke(1);
        // Separates the two calls in the joined text. After "remove all" nothing follows it, so
        // the result ends in the bar.
        seen.Add("|");
        signal.Invoke(2);
        Assert.Equal(expected, string.Join(" ", seen));
    }
}
