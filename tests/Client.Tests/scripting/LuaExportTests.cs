/*
 * Runs Lua snippets in the game's own environment and checks what they can reach and what comes
 * back. The constructor initialises GameEntry.Mondel, after which Env hands out the environment of
 * the host's manager. Objects go in through SetGlobal or are made by the script, and results
 * return as .NET values: Lua integers as long, fractions as double or float. Callback tests
 * convert Lua functions to delegates and call them from C#, while frame-dependent ones step the
 * host world.
 */
using System.Numerics;
using Client.Tests.Host;
using Zund.Engine;
using Zund.Lua;
using ZUND;

namespace Client.Tests.Scripting;

/// <summary>What the game's own Lua environment reaches: the export lists, callbacks, extension methods, routines.</summary>
public sealed class LuaExportTests : IDisposable
{
    private readonly HostWorld _host = new(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });

    /// <summary>
    /// Runs after the field initialiser, so the host world and its LuaMain script exist before
    /// Init; Env is read later, by the tests.
    /// </summary>
    public LuaExportTests() => GameEntry.Mondel!.Init();

    public void Dispose() => _host.Dispose();

    private LuaEnvironment Env => _host.Manager.GetLuaEnv()!;

    /// <summary>
    /// Gives the first returned value, so the code has to return something. The leading "=" makes
    /// Lua use the chunk name as it stands, which is why error messages begin with "test:1:".
    /// </summary>
    private object? Eval(string code) => Env.Run(code, "=test")[0];

    /// <summary>
    /// Builds an index chain such as Host['Zund']['Engine']['Ray']. Quoted keys also take names
    /// that are not valid Lua identifiers.
    /// </summary>
    private static string HostPath(Type type) => "Host" + string.Concat(ExportRegistry.HostPath(type).Select(p => $"['{p}']"));

    [Fact]
    public void Every_exported_type_is_reached_by_its_full_name()
    {
        // A lookup counts as found when Lua answers exactly true. The misses are collected in a
        // list so that a failure names them together.
        var missing = MondelCustomExport.ExportedTypes.Where(type => Eval($"return {HostPath(type)} ~= nil") is not true).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Some expected values are worked out: sqrtDistance gives the squared distance, 3 * 3 + 4 * 4
    /// = 25; layer 33 wraps to 33 - 32 = 1, whose mask is 1 &lt;&lt; 1 = 2; and a Ray given the
    /// direction (0, 0, 2) holds it at length 1. The last two rows ask for classes outside the
    /// lists and expect nil.
    /// </summary>
    [Theory]
    [InlineData("return Host.ZUND.LuaUtility.GetChannelCode()", "ga_006")]
    [InlineData("return Host.ZUND.LuaUtility.ZlibInflate(Host.ZUND.LuaUtility.ZlibDeflate('lab'))", "lab")]
    [InlineData("return Host.ZUND.Extensions.sqrtDistance(Host.System.Numerics.Vector2(0, 0), Host.System.Numerics.Vector2(0, 0), Host.System.Numerics.Vector2(3, 4))", 25.0)]
    [InlineData("return Host.ZUND.AnalyticsApi.GetDeviceId() ~= ''", true)]
    [InlineData("local u = Host.ZUND.LuaUtility return u.GetTolvanMobileInfo('Model') .. '|' .. u.GetTolvanMobileInfo('SystemVersion') .. '|' .. u.GetTolvanMobileInfo('NetworkType')", "||")]
    [InlineData("return Host.Zund.Engine.LayerMasks.Of(33)", 2L)]
    [InlineData("return Host.Zund.Engine.Ray(Host.System.Numerics.Vector3(0, 0, 0), Host.System.Numerics.Vector3(0, 0, 2)).Direction.Z", 1.0)]
    [InlineData("return Host.ZUND.ExampleGenConfig == nil and Host.ZUND.MondelCustomExport == nil", true)]
    [InlineData("return Host.ZUND.ProcedurePreload == nil and Host.System.IO == nil", true)]
    public void Exported_members_answer_and_unlisted_classes_are_not_reachable(string code, object expected)
    {
        Assert.Equal(expected, Eval(code));
    }

    [Fact]
    public void Host_typeof_gives_the_type_a_host_method_takes()
    {
        // Adds the component by its exact type and finds it again by the type Collider3D, so the
        // value from Host.typeof has to work as a real Type in both calls.
        Env.Run("""
            local go = Host.Zund.Engine.SceneObject('Typed')
            go:AddComponent(Host.typeof(Host.Zund.Engine.BoxCollider3D))
            Found = go:GetComponent(Host.typeof(Host.Zund.Engine.Collider3D)).Size.X
            """, "=test");
        Assert.Equal(1.0, Convert.ToDouble(Eval("return Found")));
        // The function lives under Host alone: a bare typeof is nil, and going through luanet
        // raises a script error.
        Assert.Null(Eval("return typeof"));
        Assert.Throws<LuaScriptException>(() => Eval("return luanet.import_type('System.IO.File')"));
    }

    [Fact]
    public void Extension_operations_are_methods_of_their_types()
    {
        // The colon call passes the value on the left as the receiver. The result of 25 is the
        // squared distance between the two arguments; measured from the receiver (9, 9) it would
        // be 162 or 61. For DOLocalRotateLoop it is enough that the call is found and runs.
        Env.Run("""
            local go = Host.Zund.Engine.SceneObject('Spinner')
            go.Transform:DOLocalRotateLoop(Host.System.Numerics.Vector3(0, 0, 90), 1)
            Distance = Host.System.Numerics.Vector2(9, 9):sqrtDistance(Host.System.Numerics.Vector2(0, 0), Host.System.Numerics.Vector2(3, 4))
            """, "=test");
        Assert.Equal(25.0, Convert.ToDouble(Eval("return Distance")));
    }

    [Fact]
    public void A_miss_is_nil_in_lua_and_an_empty_array()
    {
        // A miss still returns a hit value whose Collider is nil, so scripts must test
        // hit.Collider and not hit itself.
        var results = Env.Run("""
            local u = Host.ZUND.LuaUtility
            local V3 = Host.System.Numerics.Vector3
            local hit = u.Raycast(V3(0, 0, 0), V3(1, 0, 0))
            local all = u.RaycastAll(V3(0, 0, 0), V3(1, 0, 0))
            return hit.Collider == nil, all.Length, u.Raycast2d(Host.System.Numerics.Vector2(0, 0)).Collider == nil
            """, "=test");
        Assert.Equal(new object?[] { true, 0L, true }, results);
    }

    [Fact]
    public void Hits_read_from_lua_and_host_arrays_index_from_zero()
    {
        // The box has side 1 and its centre at x = 5, so a ray from the origin along x enters at
        // 4.5, where the face normal points back at -1. The sphere at x = 9 lies behind it and
        // comes second in the array, which counts from 0, unlike a Lua table.
        var box = new SceneObject("Box", _host.World).AddComponent<BoxCollider3D>();
        box.Transform.Position = new Vector3(5, 0, 0);
        var far = new SceneObject("Far", _host.World).AddComponent<SphereCollider3D>();
        far.Transform.Position = new Vector3(9, 0, 0);
        var results = Env.Run("""
            local u = Host.ZUND.LuaUtility
            local V3 = Host.System.Numerics.Vector3
            local hit = u.Raycast(V3(0, 0, 0), V3(1, 0, 0))
            local all = u.RaycastAll(V3(0, 0, 0), V3(1, 0, 0))
            return hit.Collider.Name, hit.Distance, hit.Point.X, hit.Normal.X, hit.Transform.Name, all.Length, all[0].Collider.Name, all[1].Collider.Name
            """, "=test");
        // Widens float results to double so they compare equal to the expected literals; long,
        // string and double values pass unchanged.
        Assert.Equal(new object?[] { "Box", 4.5, 4.5, -1.0, "Box", 2L, "Box", "Far" }, results.Select(r => r is float f ? (double)f : r));
    }

    /// <summary>
    /// In Lua nothing but nil and false is false, so a function returning 0 or '' converts to true.
    /// "Func`3" is the runtime name of Func with three type arguments, and its integer 7 arrives as
    /// the double 7.0.
    /// </summary>
    public static TheoryData<string, object?> Conversions => new()
    {
        // Lua function source for each listed callback type; calling it with default arguments gives the value shown.
        { "LuaFuncBoolDelegate:return 0", true },
        { "LuaFuncBoolDelegate:return nil", false },
        { "LuaFuncBoolDelegate:return false", false },
        { "LuaFuncBoolDelegate:return ''", true },
        { "LuaFuncIsRaycastDelegate:return 1", true },
        { "Float2Getter:return 2.5", 2.5f },
        { "Color2Getter:return Host.Zund.Engine.Color(1, 0, 0, 1)", new Color(1, 0, 0, 1) },
        { "Func`3:return 7", 7.0 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Lua_functions_convert_to_the_listed_callback_types_with_lua_truth(string source, object? expected)
    {
        // Splits at the first colon, so the Lua body may itself contain colons.
        var colon = source.IndexOf(':');
        var (typeName, body) = (source[..colon], source[(colon + 1)..]);
        // Searches the listed types before the types nested in LuaUtility; a name found in neither
        // makes First throw.
        var type = MondelCustomExport.ListedCallbackTypes.Concat(typeof(LuaUtility).GetNestedTypes())
            .First(t => t.Name == typeName);
        var function = (Zund.Lua.LuaFunction)Env.Run($"return function() {body} end", "=test")[0]!;
        var callback = Env.CreateCallback(type, function);
        // DynamicInvoke needs one argument per parameter: a zeroed instance for a value type, null
        // for a reference type.
        var arguments = type.GetMethod("Invoke")!.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        Assert.Equal(expected, callback.DynamicInvoke(arguments));
    }

    [Fact]
    public void Every_callback_type_of_the_game_converts_and_calls_its_lua_function()
    {
        // A sample that must appear in the list, so that the loop below cannot pass merely because
        // the list has become short or empty.
        var expected = new[]
        {
            typeof(LuaUtility.LuaFuncBoolDelegate), typeof(LuaUtility.Color2Setter), typeof(LuaUtility.LuaFuncWithAudioSourceDelegate),
            typeof(Action<int, int>), typeof(Func<double, double, double>), typeof(ScrollViewEx.LuaScrollInitFuncDelegate),
            typeof(UIEventTriggerListenerBase.UIEventHandle<Zund.Engine.UI.PointerEventData>),
        };
        var types = MondelCustomExport.CallbackTypes;
        Assert.All(expected, t => Assert.Contains(t, types));
        Env.Run("Called = 0", "=test");
        foreach (var type in types)
        {
            var result = type.GetMethod("Invoke")!.ReturnType;
            // Picks a body whose result fits the delegate's return type. The bool case comes
            // before IsPrimitive, since bool is primitive too, and returns 0 to show Lua truth
            // once more.
            var value = result == typeof(void) ? "" : result == typeof(bool) ? "return 0"
                : result == typeof(Color) ? "return Host.Zund.Engine.Color(0, 0, 0, 1)" : result.IsPrimitive ? "return 1" : "return nil";
            var function = (Zund.Lua.LuaFunction)Env.Run($"return function() Called = Called + 1; {value} end", "=test")[0]!;
            var callback = Env.CreateCallback(type, function);
            // Converting the same function to the same type again gives the same delegate object,
            // so code that removes a handler by comparing delegates can find it.
            Assert.Same(callback, Env.CreateCallback(type, function));
            var arguments = type.GetMethod("Invoke")!.GetParameters()
                .Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
            var answer = callback.DynamicInvoke(arguments);
            if (result == typeof(bool)) Assert.Equal(true, answer);
        }
        // One call per type adds up to the size of the list; a callback that never reached its Lua
        // function would leave the count short.
        Assert.Equal((long)types.Count, (long)Eval("return Called")!);
    }

    [Fact]
    public void Asset_loads_answer_lua_through_the_success_or_the_failure_callback()
    {
        var art = Path.Combine(_host.Root, "Assets", "GameArt");
        Directory.CreateDirectory(art);
        File.WriteAllBytes(Path.Combine(art, "dot.png"), new Texture2D(2, 2).EncodeToPng());
        // Each call gets its own pair of tagged closures, and Seen is global so that the later
        // Eval calls can read it. The texture loads as a sprite and as a Texture2D but not as an
        // atlas, and the prefab file does not exist: two successes and two failures.
        Env.Run("""
            Seen = {}
            local u = Host.ZUND.LuaUtility
            local function ok(tag) return function(asset) Seen[#Seen + 1] = tag .. ' ok ' .. asset.Name end end
            local function failed(tag) return function(message) Seen[#Seen + 1] = tag .. ' failed' end end
            u.LoadAsset('Assets/GameArt/dot.png', ok('sprite'), failed('sprite'))
            u.LoadAnyAsset('Assets/GameArt/dot.png', Host.typeof(Host.Zund.Engine.Texture2D), ok('any'), failed('any'))
            u.LoadAtlasAsset('Assets/GameArt/dot.png', ok('atlas'), failed('atlas'))
            u.LoadPrefabAsset('Assets/GameArt/missing.prefab', ok('prefab'), failed('prefab'))
            """, "=test");
        // The answers may take several frames, so the world is stepped until four have arrived.
        _host.StepUntil(() => (long)Eval("return #Seen")! == 4, "four load answers");
        // Sorted by ordinal value, because the test does not depend on the order in which the
        // loads finish.
        var seen = Enumerable.Range(1, 4).Select(i => (string)Eval($"return Seen[{i}]")!).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(["any ok dot", "atlas failed", "prefab failed", "sprite ok dot"], seen);
    }

    [Theory]
    [InlineData("local d = Host.Zund.Engine.SceneObject('D'):AddComponent(Host.typeof(Host.Zund.Engine.UI.Dropdown))\n" +
        "d.OnValueChanged:AddListener(f); d.OnValueChanged:Invoke(1); d.OnValueChanged:RemoveListener(f); d.OnValueChanged:Invoke(2)")]
    [InlineData("local l = Host.ZUND.UIEventTriggerListener.Get(Host.Zund.Engine.SceneObject('L'))\n" +
        "l.onClick:AddListener(f); l.onClick:Invoke(nil, nil); l.onClick:RemoveListener(f); l.onClick:Invoke(nil, nil)")]
    public void A_handler_added_from_lua_is_removed_from_lua(string code)
    {
        // The case's code is placed between the definition of f and the return, so it can use both
        // locals. It invokes the event once before and once after the removal: a total of 2 would
        // mean the handler stayed, 0 that it was never added.
        var calls = Env.Run("local calls = 0\nlocal function f() calls = calls + 1 end\n" + code + "\nreturn calls", "=test");
        Assert.Equal(1L, calls[0]);
    }

    [Fact]
    public void A_lua_table_drives_a_routine_one_step_per_frame()
    {
        var owner = new SceneObject("Owner", _host.World).AddComponent<RoutineOwner>();
        // Reaches the script as a global, since the component is made in C# and the snippet has no
        // other way to name it.
        Env.SetGlobal("owner", owner);
        Env.Run("""
            Steps = 0
            local routine = { Current = nil }
            function routine:MoveNext() Steps = Steps + 1; return Steps < 3 end
            owner:StartRoutine(Host.Zund.Lua.LuaRoutine(routine))
            """, "=test");
        var seen = new List<long>();
        // Steps is read before each frame. The first value is already 1 because StartRoutine calls
        // MoveNext at once; two frames bring it to 3, where 3 < 3 is false, the routine ends and
        // the count stays put.
        for (var i = 0; i < 5; i++)
        {
            seen.Add((long)Eval("return Steps")!);
            _host.Step();
        }
        Assert.Equal([1L, 2L, 3L, 3L, 3L], seen);
    }

    public sealed class RoutineOwner : Component;

    [Fact]
    public void Global_classes_are_reached_by_their_bare_names_and_their_namespaced_ones_alike()
    {
        // Comparing the two lookups with == shows that both names lead to the same thing, not
        // merely that neither is nil.
        foreach (var name in new[] { "LuaFormHelper", "LuaSceneHelper", "Extensions", "Logger", "AnimatorExtend", "AnimatorOverCallMgr" })
            Assert.Equal(true, Eval($"return Host.{name} ~= nil and Host.{name} == Host.ZUND.{name}"));
    }

    /// <summary>
    /// An enum member reads as a plain Lua integer, hence 4L for PointerClick.
    /// </summary>
    [Theory]
    [InlineData("return Host.Zund.Engine.UI.EventTriggerType.PointerClick", 4L)]
    [InlineData("return Host.Zund.Engine.ParticleSystem ~= nil and Host.Zund.Engine.UI.EventTrigger ~= nil", true)]
    [InlineData("Host.Zund.Engine.UI.UiLayout.MarkChanged() return Host.Zund.Engine.UI.UiLayout.Version > 0", true)]
    public void The_engine_kinds_the_lists_name_are_exported(string code, object expected) => Assert.Equal(expected, Eval(code));

    [Fact]
    public void The_play_extension_is_reached_beside_the_animators_own_play_and_listeners_are_removed_from_lua()
    {
        var animator = new SceneObject("Hero", _host.World).AddComponent<Animator>();
        animator.Controller = new AnimatorController("hero", [new AnimatorLayer("Base", [new AnimatorState("attack", new AnimationClip("attack", 1f))])]);
        Env.SetGlobal("animator", animator);
        // Calls both forms of Play: the extension takes a function as its second argument, the
        // animator's own a layer number. OnOver is registered twice on purpose, to show that a
        // repeated registration still gives one call.
        Env.Run("""
            Ended, Persistent, OneShot = 0, 0, 0
            animator:Play('attack', function() Ended = Ended + 1 end, 0)
            animator:Play('attack', 0)
            function OnOver(layer, hash) Persistent = Persistent + 1 end
            local mgr = Host.AnimatorOverCallMgr.I
            mgr:AddListener(animator, OnOver)
            mgr:AddListener(animator, OnOver)
            mgr:AddListener(animator, function() OneShot = OneShot + 1 end)
            """, "=test");
        string key = AnimatorOverCallMgr.KeyOf(animator);
        // Raises the end event by hand instead of playing the clip out. This first call brings the
        // three counters to 1. The second must change none of them, as OnOver is removed and the
        // other two callbacks are spent. The third follows an AddOverCall and RemoveOverCall pair,
        // so OnOver stays at 1.
        AnimatorOverCallMgr.I.HandleEvent(key);
        Env.Run("Host.AnimatorOverCallMgr.I:RemoveListener(animator, OnOver)", "=test");
        AnimatorOverCallMgr.I.HandleEvent(key);
        Env.Run("animator:AddOverCall(OnOver); animator:RemoveOverCall(OnOver)", "=test");
        AnimatorOverCallMgr.I.HandleEvent(key);
        Assert.Equal(new object?[] { 1L, 1L, 1L }, Env.Run("return Ended, Persistent, OneShot", "=test"));
    }

    [Fact]
    public void A_navigation_failure_reads_as_its_fixed_text()
    {
        var plain = new SceneObject("N", _host.World);
        Env.SetGlobal("plain", plain);
        // The object has no navigation surface, so the build fails. pcall turns the error into
        // false plus a message, and the check looks at the end of that message to allow text in
        // front of the member name.
        var results = Env.Run("return pcall(Host.ZUND.LuaUtility.BuildNavMesh, plain)", "=test");
        Assert.Equal(false, results[0]);
        Assert.EndsWith("LuaUtility.BuildNavMesh: BuildNavMesh Error !!!", (string)results[1]!);
    }

    [Theory]
    [InlineData("return dead.Name", "SceneObject.Name: called on the destroyed SceneObject 'Gone'")]
    [InlineData("return dead:GetComponent(Host.Zund.Engine.Transform)", "SceneObject.GetComponent: called on the destroyed SceneObject 'Gone'")]
    [InlineData("dead.Name = 'x'", "SceneObject.Name: called on the destroyed SceneObject 'Gone'")]
    public void A_member_of_a_destroyed_scene_object_is_an_error_naming_it(string code, string expected)
    {
        // DestroyImmediate takes effect without a step, while Lua still holds its reference. The
        // wrapping function lets pcall catch a failing assignment as well as a failing expression.
        var dead = new SceneObject("Gone", _host.World);
        Env.SetGlobal("dead", dead);
        SceneObject.DestroyImmediate(dead);
        var results = Env.Run($"return pcall(function() {code} end)", "=test");
        Assert.Equal(false, results[0]);
        Assert.Equal("test:1: " + expected, results[1]);
    }
}
