/*
 * Checks that channel signals reach the Lua function LuaMain.DoDispatchSignal once scripts are
 * running, and that the other channel notices have no visible effect. Lua output is collected by
 * the host and compared as text.
 */
using ZUND;

namespace Client.Tests.Host;

public class ChannelComponentTests
{
    [Fact]
    public void Signals_before_LuaMain_are_dropped_and_later_ones_reach_DoDispatchSignal_also_after_a_restart()
    {
        const string main = """
            LuaMain = {}
            function LuaMain.DoDispatchSignal(name, json) print("signal", name, json) end
            """;
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = main });
        var channel = GameEntry.Channel!;

        // LuaMain isn't loaded until Init, so this signal has no receiver; it must neither raise
        // an error nor be delivered later.
        channel.ChannelDispatchSignal2Lua("{\"early\":1}");
        GameEntry.Mondel!.Init();
        channel.ChannelDispatchSignal2Lua("{\"code\":0}");
        // The signal after this must find the new LuaMain and not one held from before the
        // restart.
        host.Manager.Restart();
        channel.ChannelDispatchSignal2Lua("{\"code\":1}");

        // Lua's print joins its arguments with tabs, which gives one line per signal.
        Assert.Equal(new[] { "signal\tEVENT_CHANNEL_MSG\t{\"code\":0}", "signal\tEVENT_CHANNEL_MSG\t{\"code\":1}" }, host.LuaPrints);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Role_heartbeat_and_online_notices_do_nothing()
    {
        using var host = new HostWorld();
        var channel = GameEntry.Channel!;
        channel.ChannelCreateRole("name", "id");
        channel.ChannelStartHeartbeat();
        channel.ChannelStopHeartbeat();
        channel.ChannelAppOnline();
        channel.ChannelAppOffline();
        channel.ChannelAppDestroy();
        Assert.Empty(host.Errors);
        Assert.Same(host.Entry, channel.go);
    }
}
