/*
 * Boots a host with a script that asks for a restart on frame 2 from inside one kind of call, then
 * reads the printed lines to see that the script was loaded a second time and is updated again.
 * The theory puts a different call path into the same script for each row.
 */
using ZUND;

namespace Client.Tests.Host;

/// <summary>A restart asked for from any kind of call out of Lua runs when that call returns; the game runs on.</summary>
public class LuaRestartTests
{
    /// <summary>
    /// TRIGGER is replaced by the row's Lua code. Frame 2 is matched exactly and the frame counter
    /// must run on across the restart; if it began again, the reloaded script would ask for another
    /// restart.
    /// </summary>
    private const string Main = """
        LuaMain = {}
        local M = Host.ZUND.GameEntry.Mondel
        local function Frame() return M.World.Time.FrameCount end
        local function Restart() M.LuaManager:Restart(); print("restart asked") end
        print("loaded")
        function LuaMain.OnUpdate()
          if Frame() > 4 then print("running") end
          if Frame() == 2 then TRIGGER end
        end
        """;

    [Theory]
    [InlineData("typed callback", "Restart()")]
    [InlineData("coroutine", "coroutine.wrap(function() Restart() end)()")]
    [InlineData("tween setter", "Host.ZUND.LuaUtility.SWoopelTo(0, 1, 1, function(v) Restart() end)")]
    [InlineData("routine", "M:StartRoutine(Host.Zund.Lua.LuaRoutine({ MoveNext = function() Restart() return false end }))")]
    [InlineData("listener", "Host.ZUND.LuaUtility.LoadAsset('Assets/GameMain/missing.asset', function() end, function(e) Restart() end)")]
    public void A_restart_from_a_call_out_of_lua_runs_after_it_and_the_game_runs_on(string kind, string trigger)
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = Main.Replace("TRIGGER", trigger) });
        GameEntry.Mondel!.Init();
        // The first "loaded" comes from the boot and the second from the restart.
        host.StepUntil(() => host.LuaPrints.Count(p => p == "loaded") == 2, "the second loading");
        // Extra frames let the new script pass frame 4 and print "running", and would also bring a
        // surplus restart to light.
        host.Step(4);

        var prints = host.LuaPrints.ToList();
        Assert.True(prints.Count(p => p == "loaded") == 2, $"{kind}: {string.Join(" | ", prints)} errors: {string.Join(" | ", host.Errors)}");
        Assert.Contains("restart asked", prints);
        // A "running" after the last "loaded" can only come from the reloaded script, so its
        // OnUpdate is being called.
        Assert.True(prints.LastIndexOf("running") > prints.LastIndexOf("loaded"), $"{kind}: {string.Join(" | ", prints)}");
        Assert.True(host.Manager.HasGameStart);
    }
}
