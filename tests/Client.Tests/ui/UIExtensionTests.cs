/*
 * Opens, looks up and closes UI forms through UIExtension inside a FormWorld, then checks what the
 * UI manager holds. Each test makes and disposes its own world, and ids 900 and 901 share the one
 * TestForm prefab. Opening takes frames: OpenUIForm returns a serial id, or null when it refuses,
 * and the form is looked up only after Settle has run. Checks made before Settle therefore
 * describe the loading state.
 */
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;
using ZUND;

namespace Client.Tests.UI;

public class UIExtensionTests
{
    private const string TestForm = """
        { "name": "TestForm", "components": [ { "type": "Client.Tests.UI.ProbeForm" } ] }
        """;

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static FormWorld World()
    {
        var world = new FormWorld(prepare: root => FormWorld.WritePrefab(root, "TestForm", TestForm));
        return world;
    }

    [Fact]
    public void A_single_instance_form_opens_once_whether_it_is_loading_or_open_and_a_multiple_one_opens_again()
    {
        using var world = World();
        var first = UIExtension.OpenUIForm(world.UI, 900);
        var whileLoading = UIExtension.OpenUIForm(world.UI, 900);
        world.Settle();
        // Adding 900 to UIFormId.Undefined asks for the same form through UIFormId, so the refusal
        // is checked for that way of calling too.
        var whileOpen = UIExtension.OpenUIForm(world.UI, UIFormId.Undefined + 900);

        Assert.NotNull(first);
        Assert.Null(whileLoading);
        Assert.Null(whileOpen);

        var a = UIExtension.OpenUIForm(world.UI, 901);
        var b = UIExtension.OpenUIForm(world.UI, 901);
        world.Settle();
        Assert.NotNull(a);
        Assert.NotNull(b);
        // One form from id 900 and two from id 901 share the asset name; the two refused requests
        // left nothing behind.
        Assert.Equal(3, world.UI.GetUIForms(AssetUtility.GetUIFormAsset("TestForm")).Length);
    }

    [Fact]
    public void A_single_instance_form_opened_again_while_it_fades_out_closes_at_once_and_a_new_one_opens()
    {
        using var world = World();
        var first = world.Open<ProbeForm>(900);
        // Twenty frames of 0.02 s (0.4 s) let the form appear first. The three frames after Close
        // last only 0.06 s, too short for the fade-out to end, so the form is still Available.
        world.Step(20, 0.02f);
        first.Close();
        world.Step(3, 0.02f);
        Assert.True(first.Available);

        // As the home form's Back does when pressed within the fade: before, nothing opened and the fade then closed the
        // only one, leaving no form at all.
        var again = UIExtension.OpenUIForm(world.UI, 900);
        Assert.NotNull(again);
        Assert.False(first.Available);
        world.Settle();
        world.Step(30, 0.02f);
        var second = UIExtension.GetUIForm(world.UI, 900);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Full alpha after a further 0.6 s shows that the old form's fade has not carried over to
        // the new one.
        Assert.Equal(1f, second.CanvasGroup!.Alpha);
        Assert.Single(world.UI.GetUIForms(AssetUtility.GetUIFormAsset("TestForm")));
        // Shown, not fading: a second open still opens nothing.
        Assert.Null(UIExtension.OpenUIForm(world.UI, 900));
    }

    [Fact]
    public void A_form_opens_from_its_row_path_in_its_group_with_the_pause_rule_and_user_data()
    {
        using var world = World();
        object? heard = null;
        // Subscribed before the form is requested, so the success event cannot be missed while the
        // frames run.
        GameEntry.Event!.Subscribe(OpenUIFormSuccessEventArgs.EventId, (_, e) => heard = ((OpenUIFormSuccessEventArgs)e).UserData);
        var serialId = UIExtension.OpenUIForm(world.UI, 900, "data")!.Value;
        world.Settle();
        world.Step();

        var form = world.UI.GetUIForm(serialId)!;
        Assert.Equal("Assets/GameMain/AssetBundle/UI/UIForms/TestForm.prefab", form.UIFormAssetName);
        Assert.Equal("Default", form.UIGroup.Name);
        Assert.True(form.PauseCoveredUIForm);
        Assert.Equal("data", heard);
    }

    [Fact]
    public void Lookups_by_id_honour_the_group_and_report_missing_rows_and_tables()
    {
        using var world = World();
        UIExtension.OpenUIForm(world.UI, 900);
        world.Settle();

        Assert.NotNull(UIExtension.GetUIForm(world.UI, 900));
        Assert.NotNull(UIExtension.GetUIForm(world.UI, 900, "Default"));
        Assert.Null(UIExtension.GetUIForm(world.UI, 900, "Dialog"));
        // An unknown group gives null just as a known group without the form does, and the log
        // check below allows no line about it at any level but Info.
        Assert.Null(UIExtension.GetUIForm(world.UI, 900, "NoSuchGroup"));
        // An empty group name does not restrict the search, unlike a name that matches no group.
        Assert.True(UIExtension.HasUIFormById(world.UI, 900, ""));
        Assert.False(UIExtension.HasUIFormById(world.UI, 900, "NoSuchGroup"));
        Assert.DoesNotContain(world.LogLines, l => l.Level != LogLevel.Info && l.Text.Contains("NoSuchGroup"));

        Assert.Null(UIExtension.GetUIForm(world.UI, 4242));
        Assert.Contains("找不到配置UI id：4242", world.Errors);
        Assert.Null(UIExtension.OpenUIForm(world.UI, 4242));

        UIExtension.CloseUIFormById(world.UI, 900);
        // No frame runs in between: the lookup stops finding the form as soon as it is closed.
        Assert.False(UIExtension.HasUIFormById(world.UI, 900));
    }

    [Fact]
    public void Without_the_form_table_a_lookup_warns_with_the_id()
    {
        using var world = new FormWorld(formTable: null);
        Assert.Null(UIExtension.GetUIForm(world.UI, 101));
        Assert.Contains(world.LogLines, l => l.Level == LogLevel.Warning && l.Text == "找不到配置表：DRUIForm101");
    }

    [Fact]
    public void A_refused_loading_form_keeps_the_serial_id_of_the_one_that_is_there_and_close_waits_for_it_to_load()
    {
        using var world = World();
        var first = UIExtension.OpenLoadingUIForm(world.UI);
        var refused = UIExtension.OpenLoadingUIForm(world.UI);
        Assert.NotNull(first);
        Assert.Null(refused);
        // The refused call returned null but must not overwrite loading_sid, or the form already
        // loading could no longer be closed by it.
        Assert.Equal(first, UIExtension.loading_sid);

        UIExtension.CloseLoadingUIForm(world.UI);
        // Closing does not cancel the load: the serial id still counts as loading here, and the
        // form is gone only after the frames below.
        Assert.True(world.UI.IsLoadingUIForm(first!.Value));
        world.Settle();
        world.Step();
        Assert.False(UIExtension.HasUIFormById(world.UI, UIFormId.LoadingForm));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dialogs_use_the_built_in_dialog_while_start_up_asks_for_it_or_the_procedure_is_not_the_games_and_never_touch_the_manager(bool plainProcedure)
    {
        using var world = World();
        if (plainProcedure) world.EnterPlainProcedure();
        UIExtension.OpenDialog(world.UI, new DialogParams("标题", "消息", null));

        // No serial id is loading, so the request went to NativeDialog and not to the UI manager.
        Assert.Empty(world.UI.GetAllLoadingUIFormSerialIds());
        Assert.Single(world.World.FindComponents<NativeDialog>(includeInactive: true));
    }

    [Fact]
    public void After_start_up_dialogs_open_the_dialog_form_with_the_record_as_user_data()
    {
        using var world = World();
        world.EnterGame();
        var record = new DialogParams("t", "m", null);
        UIExtension.OpenDialog(world.UI, record);
        world.Settle();

        var dialog = (DialogForm)UIExtension.GetUIForm(world.UI, UIFormId.DialogForm)!;
        Assert.Empty(world.World.FindComponents<NativeDialog>(includeInactive: true));
        Assert.Equal(1, dialog.DialogMode);
    }
}
