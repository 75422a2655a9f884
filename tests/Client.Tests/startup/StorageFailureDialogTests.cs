/*
 * Makes settings saves fail with a real disk-full error and follows the dialog shown to the
 * player. The temporary path that the store writes to is linked to /dev/full before each save, so
 * the test needs a system that has that device. Dismissing the dialog allows the next failure to
 * show one again.
 */
using Client.Tests.Host;
using Zund.Engine.UI;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

public class StorageFailureDialogTests
{
    [Fact]
    public void A_settings_save_on_a_full_disk_shows_the_player_one_dialog_until_it_is_dismissed_and_the_game_goes_on()
    {
        using var host = new HostWorld(prepare: root =>
        {
            HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
        });
        var setting = GameEntry.Setting!;
        // /dev/full stands in for a full file system: the write of this process's temporary file fails with ENOSPC.
        Directory.CreateDirectory(Path.GetDirectoryName(setting.FilePath)!);
        // A second store on the same path is built only to learn the temporary file's name.
        var temporary = new SettingsStore(setting.FilePath).TempFilePath;

        File.CreateSymbolicLink(temporary, "/dev/full");
        setting.SetFloat("Setting.MusicVolume", 0.5f);
        Assert.False(setting.Save());
        // Creating a link throws if the path exists, so this also requires the failed save to have
        // removed its temporary file.
        File.CreateSymbolicLink(temporary, "/dev/full");
        Assert.False(setting.Save()); // a second failure while the dialog is up asks nothing more

        var dialog = host.World.FindComponent<NativeDialog>()!;
        Assert.Equal(1, dialog.DialogMode);
        var message = Assert.Single(dialog.GetComponentsInChildren<Text>().Select(t => t.Value), t => t.StartsWith("设置无法保存："));
        Assert.Contains("No space left on device", message);
        dialog.OnConfirmButtonClick();
        host.Step();
        Assert.Null(host.World.FindComponent<NativeDialog>());

        File.CreateSymbolicLink(temporary, "/dev/full");
        Assert.False(setting.Save());
        Assert.NotNull(host.World.FindComponent<NativeDialog>());
        // The value stays readable in memory although no save succeeded.
        Assert.Equal(0.5f, setting.GetFloat("Setting.MusicVolume"));
    }
}
