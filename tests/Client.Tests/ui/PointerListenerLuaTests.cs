/*
 * Runs Lua scripts that add and remove handlers on the pointer-event listeners, then presses a box
 * on a canvas and compares what the scripts printed. The constructor builds the scene and hands
 * the box to Lua as the global "box", which the scripts pass to the listener's Get. Handlers
 * report through Lua's print, so _host.LuaPrints holds their calls in order.
 */
using System.Numerics;
using Client.Tests.Host;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

/// <summary>The pointer-event listeners as the game's scripts use them, pressed through the event system.</summary>
public sealed class PointerListenerLuaTests : IDisposable
{
    private readonly HostWorld _host = new(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
    private readonly SceneObject _box;

    // The entry scene brings the event system.
    public PointerListenerLuaTests()
    {
        // This must come before the box can be pressed, because the clicks travel through the
        // event system.
        GameEntry.Mondel!.Init();
        var world = _host.World;
        (world.Screen.Width, world.Screen.Height) = (800, 600);
        var canvas = new SceneObject("Canvas", world);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRaycaster>();
        _box = new SceneObject("Box", world);
        _box.Transform.SetParent(canvas.Transform);
        var rect = _box.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(100, 100);
        _box.AddComponent<Image>();
        _host.Manager.GetLuaEnv()!.SetGlobal("box", _box);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The bar goes through Lua's print as well, so it lands in the same list as the handlers'
    /// output and marks where one press ends.
    /// </summary>
    private void Press()
    {
        _host.Pointer.Click(_box);
        print("|");
    }

    private void print(string text) => _host.Manager.GetLuaEnv()!.Run($"print('{text}')", "=test");

    [Theory]
    [InlineData("UIEventTriggerListener")]
    [InlineData("UIEventTriggerThroughListener")]
    public void A_one_shot_lua_listener_and_a_second_one_both_see_the_first_press(string listenerClass)
    {
        // In this raw string only double braces insert a value. The function is declared with
        // "local function" so that its body can name itself, and the removal works only if Lua's
        // function maps to the same handler when added and when removed.
        _host.Manager.GetLuaEnv()!.Run($$"""
            local listener = Host.ZUND.{{listenerClass}}.Get(box)
            local function once(go, data)
              print("once " .. go.Name)
              listener.onDown:RemoveListener(once)
            end
            listener.onDown:AddListener(once)
            listener.onDown:AddListener(function(go, data) print("second") end)
            """, "=test");
        Press();
        Press();
        Assert.Equal(["once Box", "second", "|", "second", "|"], _host.LuaPrints);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void After_remove_all_listeners_a_lua_long_press_handler_still_runs()
    {
        // The long-press handler receives no event data, hence the nil test. Lua's print joins its
        // arguments with a tab, which gives "press\ttrue".
        _host.Manager.GetLuaEnv()!.Run("""
            local listener = Host.ZUND.UIEventTriggerListener.Get(box)
            listener.onPress:AddListener(function(go, data) print("press", data == nil) end)
            listener.onDown:AddListener(function(go, data) print("down") end)
            listener:RemoveAllListeners()
            """, "=test");
        _host.Pointer.MoveTo(_box);
        _host.Step();
        _host.Pointer.Press();
        // The button is held over thirty frames to let the long press come due. "down" stays
        // absent from the prints because RemoveAllListeners cleared that handler.
        _host.Step(30);
        _host.Pointer.Release();
        _host.Step();
        Assert.Equal(["press\ttrue"], _host.LuaPrints);
    }
}
