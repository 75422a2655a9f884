/*
 * Tests how the procedure component starts and switches its procedures. Launch, the entrance,
 * records the frame and a setting when it is entered, then stores a value on the machine and
 * changes to Login, which reads that value as it is entered. Stepping the host once therefore
 * shows the entrance and stepping it again shows the change.
 */
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Fsm;

[Collection("FrameworkRegistryCollection")]
public sealed class ProcedureComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Launch : Procedure
    {
        public int? LanguageSeen;
        /// <summary>
        /// Null until OnEnter has run, so "not entered" cannot be mistaken for a frame number.
        /// </summary>
        public int? FrameEntered;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            FrameEntered = machine.Owner.World.Time.FrameCount;
            // The fallback of -1 shows settings that were not loaded yet, as the file holds 42.
            LanguageSeen = FrameworkRegistry.GetComponent<SettingComponent>()!.GetInt("Setting.Probe", -1);
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float e, float r)
        {
            // The value must be set before the change, because Login reads it in OnEnter, which
            // runs inside ChangeState.
            machine.SetValue("NextSceneId", 2);
            ChangeState<Login>(machine);
        }
    }

    private sealed class Login : Procedure
    {
        public int NextSceneId;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine) =>
            NextSceneId = machine.GetValue<int>("NextSceneId");
    }

    [Fact]
    public void Entrance_is_entered_after_every_component_started_and_procedures_share_values()
    {
        File.WriteAllText(Path.Combine(_host.Folder, SettingComponent.FileName), "{ \"Setting.Probe\": \"42\" }");
        // The procedure component comes first on purpose: the entrance must still see the loaded settings.
        var procedures = _host.Add<ProcedureComponent>();
        _host.Add<FsmComponent>();
        _host.Add<SettingComponent>().Folder = _host.Folder;
        var launch = new Launch();
        var login = new Login();
        procedures.Configure([launch, login], typeof(Launch));

        // The first step enters Launch without updating it; an update would already have moved on
        // to Login. The second step runs that update.
        _host.Step();
        Assert.Same(launch, procedures.CurrentProcedure);
        Assert.Equal(1, launch.FrameEntered);
        Assert.Equal(42, launch.LanguageSeen);

        _host.Step();
        Assert.Same(login, procedures.CurrentProcedure);
        Assert.Equal(2, login.NextSceneId);
        Assert.Same(login, procedures.GetProcedure<Login>());
    }

    [Fact]
    public void Configure_refuses_an_entrance_that_is_not_listed()
    {
        var procedures = _host.Add<ProcedureComponent>();
        // The check happens in Configure itself, so the mistake surfaces before any frame is run.
        var error = Assert.Throws<FrameworkException>(() => procedures.Configure([new Login()], typeof(Launch)));
        Assert.Contains("Launch", error.Message);
    }
}
