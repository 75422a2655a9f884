/*
 * Starts directly in ProcedureCheckResources in updatable mode, without the version steps that
 * normally come before it. The check cannot run, and the procedure must then log an error and open
 * the native dialog instead of waiting for an answer.
 */
using Client.Tests.Host;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

public class CheckResourcesProcedureTests
{
    [Fact]
    public void A_resource_check_that_cannot_run_offers_retry_or_exit_instead_of_waiting()
    {
        using var host = new HostWorld(editorResourceMode: false, resourceMode: ResourceMode.Updatable,
            prepare: root =>
            {
                // The dialog's prefab and font are copied from the game because the failure is
                // shown with them, before any resources are available.
                HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
                HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
            },
            procedures: new Procedure[] { new ProcedureCheckResources(), new ProcedureUpdateResources(), new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() });
        // One frame is enough: the failure is reported at once, not after a timeout.
        host.Step();

        Assert.Contains(host.Errors, e => e.StartsWith("Start-up stopped: the resources could not be checked", StringComparison.Ordinal));
        Assert.NotNull(host.World.FindComponent<NativeDialog>());
        Assert.IsType<ProcedureCheckResources>(host.CurrentProcedure);
    }
}
