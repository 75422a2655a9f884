/*
 * Tests the static GameEntry and the helpers that work through it: its components, the developer
 * gesture, the built-in data, the language lookups and the search for Lua callbacks. Tests that
 * touch GameEntry first create a HostWorld, which builds the entry object and steps it once. Lua
 * runs only after GameEntry.Mondel.Init(), so a test that needs a script hands LuaMain to
 * HostWorld and then calls Init. The language is set on the localization component before anything
 * that depends on it is read.
 */
using Zund.Lua;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Host;

public class GameEntryTests
{
    [Fact]
    public void Every_property_holds_the_component_of_its_type_from_the_entry_object()
    {
        using var host = new HostWorld();
        // Reflection finds the properties, so one added to GameEntry fails the test until it is
        // listed here.
        var properties = typeof(GameEntry).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);

        Assert.Equal(26, properties.Length);
        // Compared by position, so the names follow the order in which reflection returns the
        // properties.
        Assert.Equal(new[]
        {
            "Base", "Config", "DataNode", "DataTable", "Debugger", "Download", "Entity", "Event", "FileSystem", "Fsm",
            "Localization", "Network", "ObjectPool", "Procedure", "Resource", "Scene", "Setting", "Sound", "UI", "WebRequest",
            "Brakel", "BuiltinData", "Splash", "Mondel", "Plugin", "Channel",
        }, properties.Select(p => p.Name));
        foreach (var property in properties)
        {
            var component = Assert.IsAssignableFrom<Component>(property.GetValue(null));
            // IsType asks for the exact type; a component of a derived class would fail here
            // although it could be assigned to the property.
            Assert.IsType(property.PropertyType, component);
            Assert.Same(host.Entry, component.SceneObject);
        }
    }

    [Fact]
    public void The_gesture_recogniser_is_one_persistent_object_armed_with_the_developer_listener()
    {
        using var host = new HostWorld();
        var recogniser = GestureAroundDebugger.I;

        Assert.Same(recogniser, GestureAroundDebugger.I);
        Assert.Equal("GestureAroundDebugger", recogniser.Name);
        Assert.True(recogniser.SceneObject.PersistsAcrossScenes);
        // Compares references, so a second delegate made from the same method would not pass.
        Assert.Same(GameEntry.DeveloperListener, recogniser.OnRotateFinish);
    }

    [Fact]
    public void The_developer_listener_opens_the_developer_form_through_ApiProxy_and_needs_all_three_parts()
    {
        // Prints whether self is ApiProxy, which shows that the host passes the table as the first
        // argument, as a colon call does. Without it the form name would land in self and the line
        // would read open, false, nil.
        const string main = """
            LuaMain = { ApiProxy = {} }
            function LuaMain.ApiProxy:OpenForm(name) print("open", self == LuaMain.ApiProxy, name) end
            """;
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = main });
        // LuaMain does not exist before Init, and the listener has to return without printing or
        // throwing.
        GameEntry.DeveloperListener();
        Assert.Empty(host.LuaPrints);

        GameEntry.Mondel!.Init();
        // Goes through the recogniser's own handler, so the wiring is tested along with the
        // listener.
        GestureAroundDebugger.I.OnRotateFinish!();

        Assert.Equal(new[] { "open\ttrue\tDeveloperForm" }, host.LuaPrints);

        // With ApiProxy gone the listener has nothing to call; the one line printed earlier must
        // stay the only one.
        host.Manager.SafeDoString("LuaMain.ApiProxy = nil");
        GameEntry.DeveloperListener();
        Assert.Single(host.LuaPrints);
    }

    [Fact]
    public void Built_in_data_reads_the_build_information_and_the_dictionary_of_the_current_language()
    {
        using var host = new HostWorld(prepare: root =>
        {
            Directory.CreateDirectory(Path.Combine(root, "Assets", "GameMain", "Configs"));
            File.WriteAllText(Path.Combine(root, EntryScene.BuildInfoAsset), """{"GameVersion":"1.2.3","CheckVersionUrl":"{0}{1}{2}"}""");
            // The same key has a different value in each section, so the text found at the end
            // tells which section was read.
            File.WriteAllText(Path.Combine(root, EntryScene.DefaultDictionaryAsset),
                "<Dictionaries><Dictionary Language=\"Korean\"><String Key=\"Common.Exit\" Value=\"종료\"/></Dictionary>" +
                "<Dictionary Language=\"English\"><String Key=\"Common.Exit\" Value=\"Exit\"/></Dictionary></Dictionaries>");
        });
        GameEntry.Localization!.Language = Language.Korean;

        // Starting the host does not read the build information; it stays null until InitBuildInfo
        // is called.
        Assert.Null(GameEntry.BuiltinData!.BuildInfo);
        GameEntry.BuiltinData.InitBuildInfo();
        GameEntry.BuiltinData.InitDefaultDictionary();

        Assert.Equal("1.2.3", GameEntry.BuiltinData.BuildInfo!.GameVersion);
        // The fallback differs from the Korean value, so the lookup cannot pass by falling
        // through.
        Assert.Equal("종료", LangUtility.GetLangStr("Common.Exit", "退出"));
    }

    [Fact]
    public void Empty_built_in_data_leaves_the_build_information_unset_and_adds_no_texts()
    {
        using var host = new HostWorld();
        var data = GameEntry.BuiltinData!;
        // The assets are present but hold no text, which tests the empty case and not that of an
        // absent asset.
        data.m_BuildInfoTextAsset = new TextAsset("BuildInfo", "");
        data.m_DefaultDictionaryTextAsset = new TextAsset("DefaultDictionary", "");

        data.InitBuildInfo();
        data.InitDefaultDictionary();

        Assert.Null(data.BuildInfo);
        Assert.Equal(0, GameEntry.Localization!.DictionaryCount);
    }
}

public class LanguageTests
{
    /// <summary>
    /// French shows the fallback for a language without texts of its own: name, font and path all
    /// turn to English. Korean keeps its own name and folder but shares the Main_EN font.
    /// </summary>
    [Theory]
    [InlineData(Language.French, "English", "Main_EN")]
    [InlineData(Language.Korean, "Korean", "Main_EN")]
    [InlineData(Language.ChineseSimplified, "ChineseSimplified", "Main_CN")]
    [InlineData(Language.ChineseTraditional, "ChineseTraditional", "Main_TW")]
    [InlineData(Language.English, "English", "Main_EN")]
    public void The_language_name_and_font_follow_the_supported_languages(Language language, string name, string font)
    {
        using var host = new HostWorld();
        GameEntry.Localization!.Language = language;

        Assert.Equal(name, LangUtility.GetLang());
        Assert.Equal(font, LangUtility.GetFont("Main"));
        Assert.Equal($"Assets/GameMain/AssetBundle/Lang/{name}/Default.xml", AssetUtility.GetLangAsset("Default", false));
    }

    /// <summary>
    /// German shows that the two lookups fall back differently: the code becomes "en" but the
    /// variant "zh-cn". Both take the language as an argument and not from the localization
    /// component, so no host is created.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "en", "en-us")]
    [InlineData(Language.ChineseSimplified, "cn", "zh-cn")]
    [InlineData(Language.ChineseTraditional, "tc", "zh-tw")]
    [InlineData(Language.Korean, "ko", "ko-kr")]
    [InlineData(Language.German, "en", "zh-cn")]
    public void Codes_and_variants(Language language, string code, string variant)
    {
        Assert.Equal(code, LangUtility.GetCode(language));
        Assert.Equal(variant, LangUtility.GetVariant(language));
    }

    [Fact]
    public void Localized_text_comes_from_the_package_then_the_dictionary_then_the_fallback()
    {
        using var host = new HostWorld();
        // The package is static and not part of the host, so it is cleared first; a text left in
        // it would win over both the dictionary and the fallback.
        TranslationPackage.Reset();
        Assert.Equal("退出", LangUtility.GetLangStr("Common.Exit", "退出"));

        GameEntry.Localization!.AddRawString("Common.Exit", "Exit");
        Assert.Equal("Exit", LangUtility.GetLangStr("Common.Exit", "退出"));

        // The code selected here has to be the one the text is stored under, "en", for the lookup
        // to find it.
        TranslationPackage.Instance.SetLanguageAndCode("English", "en");
        // The C# literal holds a backslash followed by n as two characters; the lookup is expected
        // to return a real line break in their place.
        TranslationPackage.Instance.DefaultSource.Set("en", "Common.Exit", "Leave\\nnow");
        Assert.Equal("Leave\nnow", LangUtility.GetLangStr("Common.Exit", "退出"));
        TranslationPackage.Reset();
    }
}

public class CallbackLookupTests
{
    [Fact]
    public void Lookups_follow_the_metatable_and_treat_an_explicit_nil_as_absent()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        GameEntry.Mondel!.Init();
        var env = host.Manager.GetLuaEnv()!;
        env.Run("function OnOpen(s) print('global open', s) end", "globals");
        // OnOpen is not in the table itself and is reached only through __index, in _G. Assigning
        // nil to OnClose stores no key, so its lookup goes on to _G as well, finds nothing there
        // and has to give null.
        var scriptEnv = (LuaTable)env.Run("local t = setmetatable({ OnClose = nil }, { __index = _G }); t.OnClose = nil; return t", "env")[0]!;

        LuaUtility.GetLuaFuncWithStrDelegate(scriptEnv, "OnOpen")!("x");

        Assert.Null(LuaUtility.GetLuaFuncWithStrDelegate(scriptEnv, "OnClose"));
        Assert.Null(LuaUtility.GetLuaFuncWithFloatDelegate(scriptEnv, "OnUpdate"));
        Assert.Equal(new[] { "global open\tx" }, host.LuaPrints);
    }

    /// <summary>
    /// Lua counts only nil and false as false, so 0 and the empty string give true. The empty body
    /// stands for a function that returns nothing, which counts as false.
    /// </summary>
    [Theory]
    [InlineData("return nil", false)]
    [InlineData("return false", false)]
    [InlineData("", false)]
    [InlineData("return true", true)]
    [InlineData("return 0", true)]
    [InlineData("return ''", true)]
    public void Bool_callbacks_follow_Lua_truth(string body, bool expected)
    {
        // Doubled braces become single ones in an interpolated string, so the body "return 0"
        // gives LuaMain = { Ask = function() return 0 end }.
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = $"LuaMain = {{ Ask = function() {body} end }}" });
        GameEntry.Mondel!.Init();

        var ask = host.Manager.GetLuaMainFun<LuaUtility.LuaFuncBoolDelegate>("Ask")!;

        Assert.Equal(expected, ask());
    }

    [Fact]
    public void The_update_callback_gets_the_physics_step_as_its_second_argument()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {} function LuaMain.OnUpdate(dt, rdt) LuaMain.got = rdt end" });
        GameEntry.Mondel!.Init();
        // A step other than the usual 0.02 shows that the value is handed over and not just the
        // frame time repeated.
        host.World.Time.FixedDeltaTime = 0.05f;

        host.Step();

        // Compared to five decimals, because 0.05f widened to double is about 0.0500000007.
        Assert.Equal(0.05, (double)host.Manager.LuaMain!["got"], 5);
    }
}
