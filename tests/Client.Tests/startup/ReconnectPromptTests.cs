/*
 * Opens the reconnect prompt that NetworkHelper holds once a host is running, and finds the
 * resulting NativeDialog in the world. The dialog must have two buttons and show both texts, and
 * confirming must run the confirm callback once, leave the cancel callback alone and close the
 * dialog.
 */
using Client.Tests.Host;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.Startup;

public class ReconnectPromptTests
{
    [Fact]
    public void The_game_server_reconnect_prompt_is_a_two_button_dialog_whose_buttons_reach_the_network_helper()
    {
        using var host = new HostWorld(prepare: root =>
        {
            HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
        });
        var confirmed = 0;
        var cancelled = 0;
        Assert.IsType<DialogReconnectPrompt>(NetworkHelper.ReconnectDialog);

        NetworkHelper.ReconnectDialog!.Open("网络断开", "是否重新连接？", () => confirmed++, () => cancelled++);
        var dialog = host.World.FindComponent<NativeDialog>()!;
        Assert.Equal(2, dialog.DialogMode);
        var texts = dialog.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains("网络断开", texts);
        Assert.Contains("是否重新连接？", texts);

        dialog.OnConfirmButtonClick();
        // Both counters and the dialog are looked at after one step, so closing may take until
        // then.
        host.Step();
        Assert.Equal((1, 0), (confirmed, cancelled));
        Assert.Null(host.World.FindComponent<NativeDialog>());
    }
}
