/*
 * Opens real dialog forms in a FormWorld and checks their layout, captions, button actions, game
 * pause and the queue of waiting dialogs. Each test builds its own world, opens a dialog through
 * UIExtension and then moves time by hand: Settle waits for a form to load, while Step(20) gives a
 * fade time to end. Only one dialog shows at a time, so looking up DialogForm by its id gives the
 * one whose turn it is.
 */
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public class DialogFormTests
{
    /// <summary>
    /// EnterGame comes first because the start-up stage asks for native dialogs, and these tests
    /// need the dialog form. The three strings are the default captions that a button shows when
    /// its record gives none.
    /// </summary>
    private static FormWorld World()
    {
        var world = new FormWorld();
        world.EnterGame();
        GameEntry.Localization!.AddRawString("Dialog.ConfirmButton", "好的");
        GameEntry.Localization.AddRawString("Dialog.CancelButton", "不要");
        GameEntry.Localization.AddRawString("Dialog.OtherButton", "别的");
        return world;
    }

    /// <summary>
    /// Hidden texts are included because the layouts of the other modes are inactive. A button name
    /// can occur in several layouts, hence an array rather than one caption.
    /// </summary>
    private static string[] Captions(DialogForm form, string button) =>
        form.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => t.Transform.Parent!.Name == button + "Button").Select(t => t.Value).ToArray();

    /// <summary>
    /// Active flags in the order Mode1, Mode2, Mode3, so mode 2 gives false, true, false.
    /// </summary>
    private static bool[] Modes(DialogForm form) =>
        new[] { 1, 2, 3 }.Select(k => form.Transform.Find("Dialog/Panel/Mode" + k)!.SceneObject.ActiveSelf).ToArray();

    private static DialogForm OpenDialog(FormWorld world, DialogParams record)
    {
        UIExtension.OpenDialog(world.UI, record);
        world.Settle();
        return (DialogForm)UIExtension.GetUIForm(world.UI, UIFormId.DialogForm)!;
    }

    /// <summary>
    /// Modes 0 and 4 have no layout of their own: all three stay hidden, yet the form still reports
    /// the number it was given.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, true, false })]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(4, new[] { false, false, false })]
    public void Only_the_layout_of_the_mode_shows(int mode, bool[] shown)
    {
        using var world = World();
        var form = OpenDialog(world, new DialogParams { Mode = mode, Title = "t", Message = "m" });
        Assert.Equal(shown, Modes(form));
        Assert.Equal(mode, form.DialogMode);
    }

    [Fact]
    public void Empty_captions_show_the_translated_defaults_and_given_ones_show_as_given()
    {
        using var world = World();
        // Only CancelText is given, so Cancel must show it while Confirm and Other fall back to
        // the localized strings.
        var form = OpenDialog(world, new DialogParams { Mode = 3, Title = "标题", Message = "消息", CancelText = "算了" });

        Assert.All(Captions(form, "Confirm"), c => Assert.Equal("好的", c));
        Assert.All(Captions(form, "Cancel"), c => Assert.Equal("算了", c));
        Assert.All(Captions(form, "Other"), c => Assert.Equal("别的", c));
        Assert.Equal("标题", form.Transform.Find("Dialog/Panel/Title")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Confirm_calls_only_its_action_once_with_the_user_data_and_the_dialog_fades_out_and_closes()
    {
        using var world = World();
        var heard = new List<string>();
        var form = OpenDialog(world, new DialogParams("t", "m", d => heard.Add("confirm " + d), d => heard.Add("cancel " + d))
        {
            UserData = "42",
            OnClickOther = d => heard.Add("other " + d),
        });
        // Lets the fade-in end before the click goes through the event system.
        world.Step(20);

        GameContent.Click(world.World, form.Transform.Find("Dialog/Panel/Mode2/ConfirmButton")!.SceneObject);
        Assert.Equal(new[] { "confirm 42" }, heard);
        // The action has already run at the click; these frames cover the fade-out, and the second
        // check of the list shows that closing does not run it again.
        world.Step(20);
        Assert.False(UIExtension.HasUIFormById(world.UI, UIFormId.DialogForm));
        Assert.Equal(new[] { "confirm 42" }, heard);
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("cancel")]
    public void A_dialog_that_pauses_the_game_fades_in_and_resumes_the_game_whichever_button_closes_it(string button)
    {
        using var world = World();
        var form = OpenDialog(world, new DialogParams("t", "m", (Action<object?>?)null, null) { PauseGame = true });
        Assert.True(GameEntry.Base!.IsGamePaused);
        // The game is paused during these frames, so the fade must reach full alpha without
        // relying on game time going on.
        world.Step(20);
        Assert.Equal(1f, form.CanvasGroup!.Alpha);

        // Both actions are null, so the buttons must close the dialog and lift the pause with
        // nothing to call.
        if (button == "confirm") form.OnConfirmButtonClick(); else form.OnCancelButtonClick();
        world.Step(20);

        Assert.False(form.Available);
        Assert.False(GameEntry.Base.IsGamePaused);
        Assert.Equal(1f, world.World.Time.TimeScale);
    }

    [Fact]
    public void A_dialog_opened_by_a_button_action_while_the_dialog_fades_out_is_shown_after_it()
    {
        using var world = World();
        // The confirm action asks for the second dialog while the first is still on its way out,
        // so the request has to wait and must not be lost or reuse the closing form.
        var first = OpenDialog(world, new DialogParams("first", "m", _ => UIExtension.OpenDialog(world.UI, new DialogParams("second", "m", null))));
        world.Step(20);

        first.OnConfirmButtonClick();
        world.Step(20);
        // The second form starts to load only once the first has gone, so its load is awaited
        // after the fade frames.
        world.Settle();

        var second = (DialogForm)UIExtension.GetUIForm(world.UI, UIFormId.DialogForm)!;
        Assert.NotSame(first, second);
        Assert.Equal("second", second.Transform.Find("Dialog/Panel/Title")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Dialogs_asked_for_while_one_is_open_wait_their_turn_in_order()
    {
        using var world = World();
        var titles = new List<string>();
        OpenDialog(world, new DialogParams("one", "m", null));
        UIExtension.OpenDialog(world.UI, new DialogParams("two", "m", null));
        UIExtension.OpenDialog(world.UI, new DialogParams("three", "m", null));

        // Each round reads the title on show and closes that dialog, which brings up the next:
        // one, then two, then three, and after the third close nothing is left.
        for (var i = 0; i < 3; i++)
        {
            var form = (DialogForm)UIExtension.GetUIForm(world.UI, UIFormId.DialogForm)!;
            titles.Add(form.Transform.Find("Dialog/Panel/Title")!.SceneObject.GetComponent<Text>()!.Value);
            form.Close(true);
            world.Settle();
        }
        Assert.Equal(new[] { "one", "two", "three" }, titles);
        Assert.False(UIExtension.HasUIFormById(world.UI, UIFormId.DialogForm));
    }

    [Fact]
    public void A_reconnect_prompt_asked_for_twice_and_then_dismissed_on_connecting_leaves_no_copy_but_keeps_other_dialogs()
    {
        using var world = World();
        var prompt = new DialogReconnectPrompt();
        prompt.Open("连接关闭", "连接关闭,重新连接？", () => { }, () => { });
        world.Settle();
        UIExtension.OpenDialog(world.UI, new DialogParams("other", "m", null));
        // The prompt is now asked for on both sides of the other dialog: one copy is open, "other"
        // waits, and a second copy waits behind it.
        prompt.Open("连接关闭", "连接关闭,重新连接？", () => { }, () => { });

        prompt.CloseDialogForm();
        world.Settle();

        var form = (DialogForm)UIExtension.GetUIForm(world.UI, UIFormId.DialogForm)!;
        Assert.Equal("other", form.Transform.Find("Dialog/Panel/Title")!.SceneObject.GetComponent<Text>()!.Value);
        // Had the second prompt stayed in the queue, it would open here and the last assert would
        // fail.
        form.Close(true);
        world.Settle();
        Assert.False(UIExtension.HasUIFormById(world.UI, UIFormId.DialogForm));
    }
}
