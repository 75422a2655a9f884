/*
 * Starts a host in package mode whose project folder holds the built-in dialog and its font but no
 * package list. The test waits for the failure dialog, writes the list and presses confirm, and
 * the same host must then go on to preload.
 */
using Client.Tests.Host;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

public class InitResourcesProcedureTests
{
    [Fact]
    public void A_missing_package_list_is_logged_and_its_retry_goes_on_to_preload_once_the_list_is_there()
    {
        using var host = new HostWorld(editorResourceMode: false, resourceMode: ResourceMode.Package,
            prepare: root =>
            {
                HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
                HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
            },
            procedures: new Procedure[] { new ProcedureInitResources(), new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() });
        host.StepUntil(() => StartupContent.Dialog(host) != null, "the failure dialog");

        Assert.IsType<ProcedureInitResources>(host.CurrentProcedure);
        Assert.Contains(host.Errors, e => e.Contains(ResourceListFile.PackageListFileName));

        // The list is written only once the failure is on screen, so the confirm click has to make
        // the procedure read it again. A list without resources is enough to go on.
        var readOnly = AppEnvironment.Current.ReadOnlyPath;
        Directory.CreateDirectory(readOnly);
        ResourceListFile.Write(Path.Combine(readOnly, ResourceListFile.PackageListFileName), new ResourceList(1));
        StartupContent.Dialog(host)!.OnConfirmButtonClick();
        host.StepUntil(() => host.CurrentProcedure is ProcedurePreload, "preload");

        Assert.NotNull(GameEntry.Resource!.ResourceList);
    }
}
