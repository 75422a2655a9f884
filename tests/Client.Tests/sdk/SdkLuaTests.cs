/*
 * Runs small Lua scripts against the SDK bridges and checks what they print, what is logged and
 * which Java calls are made. Where a LuaMain script is given, its body has run by the time
 * GameEntry.Mondel.Init returns, so its handlers are in place before an event is raised. Events
 * come from direct calls on a receiver or listener, or from an engine message, and the host is
 * stepped where delivery waits for a frame. Tests that need Java register the fake classes first
 * and then start the backends for Android.
 */
using Client.Tests.Host;
using Zund.Engine;
using ZUND;

namespace Client.Tests.sdk;

/// <summary>The SDK bridges as the scripts see them.</summary>
public class SdkLuaTests
{
    [Fact]
    public void Scripts_subscribe_to_receiver_events_of_every_signature_and_unsubscribe()
    {
        // Add returns the handler object that Remove needs later, so the script keeps it in
        // loadedHandler. Passing the plain Lua function to Remove is not what this test covers.
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = """
                LuaMain = {}
                local receiver = Host.TolvanMobileManger.Instance
                local function loaded(id, value) print("loaded", id, value) end
                local loadedHandler = receiver.MOnAdLoadedEvent:Add(loaded)
                receiver.MOnRewardedVideoFailedEvent:Add(function(id, reason) print("failed", id, reason) end)
                receiver.MhasRewardedVideoEvent:Add(function(map) print("ready", map == nil and "none" or tostring(map["ready"])) end)
                receiver.RestoreResultEvent:Add(function(list) print("orders", list.Count, list.Count > 0 and list[0].productId or "") end)
                function LuaMain.Unsubscribe() receiver.MOnAdLoadedEvent:Remove(loadedHandler) end
                """,
        });
        GameEntry.Mondel!.Init();
        var receiver = TolvanMobileManger.Instance!;
        receiver.bannerDidLoadAd("b1");
        receiver.onRewardedVideoLoadFailure("no fill");
        // The event hands Lua a map only when the text is a JSON object. The array on the next
        // line reaches the handler as nil, which the script prints as "none".
        receiver.hasRewardedVideo("{\"ready\":true}");
        receiver.hasRewardedVideo("[1]");
        receiver.restoreResult("""[{"orderId":"o","purchaseTime":"t","productId":"p1"}]""");
        // After this call the "b2" event must print nothing, which is why the expected list ends
        // with the orders line.
        host.Manager.GetLuaEnv()!.Run("LuaMain.Unsubscribe()", "test");
        receiver.bannerDidLoadAd("b2");

        // Each receiver method here takes a single text, and the remaining event arguments are
        // filled in: the loaded value arrives as the number 0, printed "0.0", and the failure
        // reason as an empty text after the tab.
        Assert.Equal(["loaded\tb1\t0.0", "failed\tno fill\t", "ready\ttrue", "ready\tnone", "orders\t1\tp1"], host.LuaPrints);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_rewarded_video_simulator_reaches_a_script_on_the_following_frames()
    {
        // No backend is started here, so the script talks to the simulator that is active by
        // default. The script asks for the video while it loads, before the first frame is
        // stepped.
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = """
                LuaMain = {}
                local receiver = Host.TolvanMobileManger.Instance
                receiver.MOnRewardedVideoShownEvent:Add(function(id) print("shown") end)
                receiver.MOnRewardedVideoReceivedRewardEvent:Add(function(id, kind, amount) print("reward", amount) end)
                receiver.MOnRewardedVideoClosedEvent:Add(function(id) print("closed") end)
                print("ready", Host.ZUND.TolvanMobileUtility._HasRewardedVideo())
                Host.ZUND.TolvanMobileUtility._ShowRewardedVideoAd()
                """,
        });
        GameEntry.Mondel!.Init();
        // The show call has already returned, yet only "ready" is printed: the simulator defers
        // its events to later frames, so a script may still add handlers right after showing.
        Assert.Equal(["ready\ttrue"], host.LuaPrints);
        host.Step();
        Assert.Equal(["ready\ttrue", "shown"], host.LuaPrints);
        // The reward must come before the close, since both arrive in this one frame and a script
        // may settle the reward when the video closes.
        host.Step();
        Assert.Equal(["ready\ttrue", "shown", "reward\t1.0", "closed"], host.LuaPrints);
    }

    [Fact]
    public void A_Java_throw_reaches_the_calling_script()
    {
        // The script wraps the call in pcall, so the error becomes a message it can search. The
        // last argument of string.find turns off pattern matching, and "false, true" then means
        // that the call failed and the Java text survived.
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = """
                LuaMain = {}
                function LuaMain.Show()
                  local ok, message = pcall(function() Host.ZUND.TolvanMobileUtility._ShowInterstitialAd() end)
                  print(ok, string.find(message, "no ad loaded", 1, true) ~= nil)
                end
                """,
        });
        var java = new FakeJavaRuntime(host.World);
        // RegisterSdk sets up the classes the backend needs; the next line then makes one method
        // of the ad manager throw. Both come before Start, which gets this runtime.
        PublisherBridgeTests.RegisterSdk(java);
        java.Register(TolvanMobileAndroid.AdManagerClassName).Throws("showInterstitialAd", "no ad loaded");
        SdkBackends.Start(host.World, java, RuntimePlatform.Android);
        GameEntry.Mondel!.Init();
        host.Manager.GetLuaEnv()!.Run("LuaMain.Show()", "test");
        Assert.Equal(["false\ttrue"], host.LuaPrints);
    }

    [Fact]
    public void On_desktop_China_edition_calls_fail_with_the_bridge_message_and_its_callbacks_reach_Lua()
    {
        // The login call runs in the script body, so its failure is printed before the signal.
        // DoDispatchSignal is the global entry point through which the listener reaches Lua.
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = """
                LuaMain = {}
                function LuaMain.DoDispatchSignal(name, json) print("signal", name, json) end
                local ok, message = pcall(function() Host.ZUND.GameEntry.Channel:ChannelLogin() end)
                print(ok, string.find(message, "Java is not available on this system", 1, true) ~= nil)
                """,
        });
        GameEntry.Mondel!.Init();
        // The message is addressed by object name and method name, the way a native SDK reaches
        // the engine, so renaming either one breaks the delivery.
        EngineMessages.Send(host.World, KXSDKCallbackListerner.ObjectName, "OnKXSdkCallback", """{"callbackType":"pay","code":0,"out_trade_no":"t1"}""");
        host.Step();

        // The JSON reaches Lua exactly as it was sent, including out_trade_no, which the listener
        // itself does not need for its own type and code check.
        Assert.Equal(["false\ttrue", "signal\tEVENT_CHANNEL_MSG\t{\"callbackType\":\"pay\",\"code\":0,\"out_trade_no\":\"t1\"}"], host.LuaPrints);
        Assert.False(host.World.IsQuitting);
    }

    /// <summary>
    /// Each case gives the callback, the log line expected after the Lua signal (null for none),
    /// the resulting isInit and whether the world quits. For init, code 3 logs the error and leaves
    /// isInit false, while code 0 sets it; quit and exit both end the world.
    /// </summary>
    [Theory]
    [InlineData("""{"callbackType":"init","code":3}""", "showToast OnInitCallbackError  code: 3", false, false)]
    [InlineData("""{"callbackType":"init","code":0}""", null, true, false)]
    [InlineData("""{"callbackType":"quit","code":0}""", "OnQuitCallback", false, true)]
    [InlineData("""{"callbackType":"exit","code":0}""", "OnExitCallback", false, true)]
    public void The_listener_forwards_to_Lua_first_then_handles_init_and_quitting(string json, string? after, bool initialised, bool quits)
    {
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = "LuaMain = {}\nfunction LuaMain.DoDispatchSignal(name, json) print('signal', name) end",
        });
        GameEntry.Mondel!.Init();
        // isInit is static and outlives the host, so it is cleared before the call and again at
        // the end to keep the cases independent.
        ChannelComponent.isInit = false;
        host.World.Find(KXSDKCallbackListerner.ObjectName)!.GetComponent<KXSDKCallbackListerner>()!.OnKXSdkCallback(json);

        var lines = host.LogLines.Select(l => l.Text).ToList();
        // IndexOf gives -1 for a missing line, so a signal that never reached Lua fails the next
        // comparison.
        var signal = lines.IndexOf("LUA: signal\tEVENT_CHANNEL_MSG");
        Assert.True(signal > lines.IndexOf("OnKXSdkCallback message: jsonstr=" + json));
        // A later position in the log proves the order: Lua hears of the callback before the
        // listener acts on it.
        if (after != null) Assert.True(lines.IndexOf(after) > signal);
        Assert.Equal(initialised, ChannelComponent.isInit);
        Assert.Equal(quits, host.World.IsQuitting);
        ChannelComponent.isInit = false;
    }

    /// <summary>
    /// The three cases are text that is no JSON, an object without callbackType, and a code written
    /// as a text instead of a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"code":0}""")]
    [InlineData("""{"callbackType":"init","code":"0"}""")]
    public void A_callback_without_its_type_and_code_is_refused_before_Lua_hears_it(string json)
    {
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = "LuaMain = {}\nfunction LuaMain.DoDispatchSignal(name, json) print('signal', name) end",
        });
        GameEntry.Mondel!.Init();
        var listener = host.World.Find(KXSDKCallbackListerner.ObjectName)!.GetComponent<KXSDKCallbackListerner>()!;
        // The exception leaves OnKXSdkCallback itself, and the empty print list below shows that
        // the check comes before the dispatch to Lua.
        Assert.Throws<FormatException>(() => listener.OnKXSdkCallback(json));
        Assert.Empty(host.LuaPrints);
    }

    [Fact]
    public void Channel_calls_reach_the_bridge_class_with_their_arguments()
    {
        // No script is needed, because the channel component is called from C# directly.
        using var host = new HostWorld();
        var java = new FakeJavaRuntime(host.World);
        java.Register(KXSdkInterface.BridgeClassName);
        java.Register("com.example.Tool");
        SdkBackends.Start(host.World, java, RuntimePlatform.Android);
        var channel = GameEntry.Channel!;

        channel.ChannelInit();
        channel.ChannelNotifyZone("r1", "Rin", "s1", "South", "10", "head.png");
        channel.Pay("{\"id\":1}", "wx");
        // This call names its own Java class, so the tool class is registered beside the bridge
        // class and the class name is checked separately below.
        ChannelComponent.callAndroidClassApi("com.example.Tool", "ping", "one text");
        // The Java side picks a method by argument types, so the first number must go out as a
        // Long and the two amounts as Integers, as the expected signature shows.
        KXSdkInterface.androidPay(7, "u", "r", "s", 600, 60, "t", "sub", "b", "e", "n", "sig");

        Assert.Equal([
            "registerGame(String \"10001\", String \"landscape\")",
            "setRoleInfo(String \"r1\", String \"Rin\", String \"s1\", String \"South\", String \"10\", String \"head.png\")",
            "showPayView(String \"{\"id\":1}\", String \"wx\")",
            "ping(String \"one text\")",
            "pay(Long 7, String \"u\", String \"r\", String \"s\", Integer 600, Integer 60, String \"t\", String \"sub\", String \"b\", String \"e\", String \"n\", String \"sig\")",
        ], java.Calls.Select(c => c.Signature));
        Assert.Equal("com.example.Tool", java.CallsOf("ping").Single().ClassName);
        // Zero live handles after five calls means that each Java reference taken on the way was
        // released.
        Assert.Equal(0, java.LiveHandles);
    }
}
