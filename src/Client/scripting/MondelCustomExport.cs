using System.Numerics;
using Zund.Engine;
using Zund.Lua;

namespace ZUND
{
    /// <summary>
    /// The engine and package types the scripts may use beside the host's marked classes, and the callback types a
    /// Lua function converts to. The registry is built once, when the class is first used.
    /// </summary>
    public static class MondelCustomExport
    {
        public static readonly List<Type> tranzel_lua_call_cs_list = new()
        {
            typeof(SceneObject), typeof(Component), typeof(Transform), typeof(Scene),
            typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Rect),
            typeof(GameTime), typeof(Screen), typeof(TextAsset), typeof(Math), typeof(MathF), typeof(Random),
            typeof(RuntimePlatform), typeof(AppEnvironment),
            // Enumerations the framework components reached through GameEntry take as arguments.
            typeof(Zund.Framework.ShutdownType), typeof(Zund.Framework.Language), typeof(Zund.Framework.ResourceMode),
            typeof(UIExtension), typeof(SoundExtension),
            // The SDK facades' argument types: maps and lists the scripts build, and the enumerations they take.
            typeof(Dictionary<string, string>), typeof(List<string>),
            typeof(TolvanMobileBase.AdPosition), typeof(TolvanMobileBase.AdSize), typeof(TolvanMobileBase.TimeSpan),
            // Scene behaviours: animators and their end callbacks, contacts, path finding, sprites.
            typeof(Animator), typeof(Collider2D), typeof(Contact2D), typeof(Collider3D), typeof(Contact3D),
            typeof(PathSeeker), typeof(FoundPath), typeof(PathGraphs), typeof(SpriteRenderer),
            // The HTTP layer's form objects and the image a texture request returns.
            typeof(Zund.Framework.WebForm), typeof(Zund.Framework.FormSection), typeof(List<Zund.Framework.FormSection>),
            typeof(Texture2D), typeof(Sprite),
        };

        public static readonly List<Type> swoopel_lua_call_cs_list = new()
        {
            typeof(Action), typeof(Action<bool>), typeof(Action<string>), typeof(Action<double>),
            typeof(Action<string, string, float>), typeof(Func<double, double, double>),
            typeof(LuaUtility.LuaFuncWithStrDelegate), typeof(LuaUtility.LuaFuncWithStr2Delegate),
            typeof(LuaUtility.LuaFuncWithFloatDelegate), typeof(LuaUtility.LuaFuncWithFloat2Delegate),
            typeof(LuaUtility.LuaFuncUpdateDelegate), typeof(LuaUtility.LuaFuncApiDelegate),
            typeof(LuaUtility.LuaFuncLogicStrDelegate), typeof(LuaUtility.LuaFuncWithObjectDelegate),
            typeof(LuaUtility.LuaFuncWithIntDelegate), typeof(LuaUtility.LuaFuncBoolDelegate),
            typeof(LuaUtility.Float2Getter), typeof(LuaUtility.Float2Setter),
            typeof(LuaUtility.LuaFuncWithAudioSourceDelegate), typeof(LuaUtility.LuaFuncWithPointerEventDataDelegate),
            typeof(LuaUtility.LuaFuncIsRaycastDelegate), typeof(LuaUtility.Color2Getter), typeof(LuaUtility.Color2Setter),
            // The publisher SDK receiver's event signatures.
            typeof(Action<string, float>), typeof(Action<string, string>), typeof(Action<Dictionary<string, object?>?>),
            typeof(Action<List<OrderiOS>>),
            typeof(Action<int, int>),
            // Scene behaviours: contacts, found paths.
            typeof(Action<Collider2D>), typeof(Action<Contact2D>), typeof(LuaFuncWithCollisionDelegate),
            typeof(LuaFuncWithColliderDelegate), typeof(Action<FoundPath>),
            typeof(Action<ZUND.Web.Service.HttpResponse>), typeof(Action<float>),
            typeof(Action<int>), typeof(ScrollViewEx.LuaScrollInitFuncDelegate),
            typeof(UIEventTriggerListenerBase.UIEventHandle<Zund.Engine.UI.PointerEventData>),
            typeof(UIEventTriggerListenerBase.UIEventHandle<Zund.Engine.UI.BaseEventData>),
            typeof(UIEventTriggerListenerBase.UIEventHandle<Zund.Engine.UI.AxisEventData>),
        };

        private static readonly Lazy<ExportRegistry> s_Registry = new(() => new ExportRegistry()
            .AddMarkedTypes(typeof(MondelCustomExport).Assembly)
            .AddTypes(tranzel_lua_call_cs_list)
            .AddCallbackTypes(swoopel_lua_call_cs_list));

        /// <summary>Builds the Host table of a new environment and closes NLua's other ways to reach types.</summary>
        public static void Bind(LuaEnvironment env) => s_Registry.Value.Bind(env);
    }
}
