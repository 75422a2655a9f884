/*
 * Checks the life of a native dialog from opening to closing: which button layout its record
 * selects, which captions it shows, what a click calls and that the dialog object then goes away.
 * The tests build a world through Host, take a dialog from NativeDialog.I, open it with a
 * DialogParams record and then click a real button or call the confirm handler directly. Where an
 * outcome is read after host.Step(), the frame must run first. Mode and Labels look the parts up
 * by their names in the template, so renaming a template child breaks them.
 */
using Client.Tests.Host;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public class NativeDialogTests
{
    /// <summary>
    /// The dialog template and the font are put under the content root in the prepare callback.
    /// </summary>
    private static HostWorld Host() => new(prepare: root => GameContent.Provide(root, NativeDialogTemplate.AssetPath, GameContent.Font));

    /// <summary>
    /// Hidden texts are included, so the captions are checked in all the mode layouts and not just
    /// in the active one. A text belongs to a button when its parent is named, for example,
    /// "ConfirmButton".
    /// </summary>
    private static Text[] Labels(NativeDialog dialog, string button) =>
        dialog.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => t.Transform.Parent!.Name == button + "Button").ToArray();

    private static SceneObject Mode(NativeDialog dialog, int k) => dialog.Transform.Find("Dialog/Panel/Mode" + k)!.SceneObject;

    private static int DialogCount(HostWorld host) => host.World.FindComponents<NativeDialog>(includeInactive: true).Count();

    [Fact]
    public void Mode_two_shows_the_default_confirm_caption_and_cancel_hands_over_the_user_data_then_the_dialog_goes()
    {
        using var host = Host();
        var heard = new List<object?>();
        var dialog = NativeDialog.I;
        // A confirm and a cancel action without a third one give mode 2. The empty confirm text
        // falls back to the default caption, while the given cancel text is kept.
        dialog.OpenDialog(new DialogParams("标题", "消息", "", _ => heard.Add("confirm"), "算了", d => heard.Add(d)) { UserData = "42" });

        Assert.Equal(2, dialog.DialogMode);
        Assert.Equal(new[] { false, true, false }, new[] { 1, 2, 3 }.Select(k => Mode(dialog, k).ActiveSelf));
        Assert.All(Labels(dialog, "Confirm"), t => Assert.Equal("确认", t.Value));
        Assert.All(Labels(dialog, "Cancel"), t => Assert.Equal("算了", t.Value));
        Assert.All(Labels(dialog, "Other"), t => Assert.Equal("其他", t.Value));
        Assert.True(dialog.Transform.Find("Dialog")!.SceneObject.ActiveInHierarchy);

        GameContent.Click(host.World, dialog.Transform.Find("Dialog/Panel/Mode2/CancelButton")!.SceneObject);

        Assert.Equal(new object?[] { "42" }, heard);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(0, DialogCount(host));
    }

    [Fact]
    public void The_parameterless_record_has_mode_zero_and_shows_no_button_layout()
    {
        using var host = Host();
        var record = new DialogParams();
        Assert.Equal(0, record.Mode);

        var dialog = NativeDialog.I;
        dialog.OpenDialog(record);
        Assert.All(new[] { 1, 2, 3 }, k => Assert.False(Mode(dialog, k).ActiveSelf));
    }

    [Fact]
    public void A_button_without_an_action_only_closes_and_a_failing_action_still_closes()
    {
        using var host = Host();
        var plain = NativeDialog.I;
        plain.OpenDialog(new DialogParams("t", "m", null));
        // The confirm action is null here, so the click has nothing to call and only the closing
        // remains to be seen.
        plain.OnConfirmButtonClick();

        var failing = NativeDialog.I;
        failing.OpenDialog(new DialogParams("t", "m", _ => throw new InvalidOperationException("boom")));
        failing.OnConfirmButtonClick();
        host.Step();

        Assert.True(plain.IsDestroyed);
        Assert.True(failing.IsDestroyed);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void An_action_may_open_the_next_dialog_and_each_dialog_is_its_own_object()
    {
        using var host = Host();
        NativeDialog? second = null;
        var first = NativeDialog.I;
        // The second dialog is requested while the first is still handling its click. If both were
        // one object, closing the first would take the second with it.
        first.OpenDialog(new DialogParams("first", "m", _ =>
        {
            second = NativeDialog.I;
            second.OpenDialog(new DialogParams("second", "m", null));
        }));
        first.OnConfirmButtonClick();
        host.Step();

        Assert.True(first.IsDestroyed);
        Assert.NotNull(second);
        Assert.False(second!.IsDestroyed);
        Assert.Equal(1, DialogCount(host));
        Assert.Equal("second", second.Transform.Find("Dialog/Panel/Title")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Opening_no_record_logs_and_leaves_no_object_behind()
    {
        using var host = Host();
        // The getter has already made a dialog object when the null record arrives, so the count
        // of zero below shows that the refused opening also removes it.
        NativeDialog.I.OpenDialog(null);
        host.Step();

        Assert.Contains("DialogParams is invalid.", host.Errors);
        Assert.Equal(0, DialogCount(host));
    }
}
