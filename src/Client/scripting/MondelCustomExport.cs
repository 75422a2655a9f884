using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;
using Zund.Lua;

namespace ZUND
{
    /// <summary>
    /// The engine and package types the scripts may use beside the host's marked classes, and the callback types a
    /// Lua function converts to. The registry is built once, when the class is first used. Keep one type per line
    /// under its group so additions merge cleanly.
    /// </summary>
    public static class MondelCustomExport
    {
        /// <summary>Engine types (and the framework types the scripts name).</summary>
        public static readonly List<Type> tranzel_lua_call_cs_list = new()
        {
            // Scene graph, values and time.
            typeof(SceneObject),
            typeof(Component),
            typeof(Transform),
            typeof(Scene),
            typeof(Vector2),
            typeof(Vector3),
            typeof(Vector4),
            typeof(Quaternion),
            typeof(Plane),
            typeof(Color),
            typeof(Rect),
            typeof(GameTime),
            typeof(Screen),
            typeof(TextAsset),
            typeof(Math),
            typeof(MathF),
            typeof(Random),
            typeof(RuntimePlatform),
            typeof(AppEnvironment),
            typeof(Touch),
            typeof(TouchPhase),
            typeof(Key),
            // Rendering.
            typeof(Canvas),
            typeof(Camera),
            typeof(Renderer),
            typeof(SpriteRenderer),
            typeof(SpriteDrawMode),
            typeof(Material),
            typeof(RenderTarget),
            typeof(Texture2D),
            typeof(PostProcessingProfile),
            typeof(BlurEffect),
            typeof(FloatParameter),
            // UI events and widgets.
            typeof(Dropdown),
            typeof(UiEventSystem),
            typeof(EventTrigger),
            typeof(EventTriggerType),
            // The layout rebuilder and the rectangle transform, whose members convert between world and rectangle-local points.
            typeof(UiLayout),
            typeof(UiRect),
            typeof(EventDispatch),
            typeof(PointerEventData),
            // 2D physics: point queries, bodies, colliders and hit records.
            typeof(Physics2DScene),
            typeof(PhysicsBody2D),
            typeof(BodyKind),
            typeof(Collider2D),
            typeof(BoxCollider2D),
            typeof(CircleCollider2D),
            typeof(CapsuleCollider2D),
            typeof(Hit2D),
            typeof(Contact2D),
            // 3D physics: colliders, queries and hit records.
            typeof(Physics3DScene),
            typeof(PhysicsBody),
            typeof(Collider3D),
            typeof(BoxCollider3D),
            typeof(SphereCollider3D),
            typeof(CapsuleCollider3D),
            typeof(Ray),
            typeof(Hit3D),
            typeof(Contact3D),
            typeof(LayerMasks),
            // Navigation and the grid path finder.
            typeof(NavigationSurface),
            typeof(NavigationAgent),
            typeof(NavigationObstacle),
            typeof(NavigationGrid),
            typeof(GridPathFinder),
            typeof(GridPlane),
            // Enumerations the framework components reached through GameEntry take as arguments.
            typeof(ShutdownType),
            typeof(Language),
            typeof(ResourceMode),
            // Host classes the scripts call by name without an export mark.
            typeof(UIExtension),
            typeof(SoundExtension),
            // The SDK facades' argument types: maps and lists the scripts build, and the enumerations they take.
            typeof(Dictionary<string, string>),
            typeof(List<string>),
            typeof(TolvanMobileBase.AdPosition),
            typeof(TolvanMobileBase.AdSize),
            typeof(TolvanMobileBase.TimeSpan),
            // Scene behaviours: animators and their end callbacks, path finding.
            typeof(Animator),
            typeof(PathSeeker),
            typeof(FoundPath),
            typeof(PathGraphs),
            typeof(GridGraph),
            // The HTTP layer's form objects and the image a texture request returns.
            typeof(WebForm),
            typeof(FormSection),
            typeof(List<FormSection>),
            typeof(Sprite),
        };

        /// <summary>Tween engine and extras; its delegate types are callback types as well.</summary>
        public static readonly List<Type> swoopel_lua_call_cs_list = new()
        {
            typeof(Tweens),
            typeof(Tween),
            typeof(TweenRunner),
            typeof(FloatTween),
            typeof(LocalMoveTween),
            typeof(LocalRotateTween),
            typeof(Ease),
            typeof(Easing),
            typeof(LoopKind),
            typeof(RotateMode),
            typeof(Routine),
            typeof(SpriteAtlas),
            typeof(TranslationPackage),
            typeof(Action<Vector2>),
            typeof(Action<int, int>),
            // Scene behaviours: contacts, found paths.
            typeof(Action<Collider2D>),
            typeof(Action<Contact2D>),
            typeof(LuaFuncWithCollisionDelegate),
            typeof(LuaFuncWithColliderDelegate),
            typeof(Action<FoundPath>),
            // The publisher SDK receiver's event signatures.
            typeof(Action<string, float>),
            typeof(Action<string, string>),
            typeof(Action<Dictionary<string, object?>?>),
            typeof(Action<List<OrderiOS>>),
            typeof(Action<ZUND.Web.Service.HttpResponse>),
            typeof(Action<float>),
            typeof(Action<int>),
            typeof(ScrollViewEx.LuaScrollInitFuncDelegate),
            typeof(UIEventTriggerListenerBase.UIEventHandle<PointerEventData>),
            typeof(UIEventTriggerListenerBase.UIEventHandle<BaseEventData>),
            typeof(UIEventTriggerListenerBase.UIEventHandle<AxisEventData>),
        };

        private static readonly Lazy<ExportRegistry> s_Registry = new(() => new ExportRegistry()
            .UseGeneratedBindings(typeof(MondelCustomExport).Assembly)
            .AddMarkedTypes(typeof(MondelCustomExport).Assembly)
            .AddTypes(tranzel_lua_call_cs_list)
            .AddTypes(swoopel_lua_call_cs_list.Where(type => !typeof(Delegate).IsAssignableFrom(type)))
            .AddCallbackTypes(swoopel_lua_call_cs_list.Where(type => typeof(Delegate).IsAssignableFrom(type)))
            .AddTypes(ExampleGenConfig.LuaCallCSharp)
            .AddCallbackTypes(ExampleGenConfig.CSharpCallLua)
            .RefuseCallsOn(value => value is EngineObject { IsDestroyed: true } destroyed ? $"the destroyed {destroyed.GetType().Name} '{destroyed.Name}'" : null));

        /// <summary>The registry of these lists (its generated bindings are scripting/GeneratedLuaBindings.g.cs).</summary>
        public static ExportRegistry Registry => s_Registry.Value;

        /// <summary>Every type the scripts can name under <c>Host</c>.</summary>
        public static IReadOnlyList<Type> ExportedTypes => s_Registry.Value.Types;

        /// <summary>The callback types listed; those in exported signatures and declared in exported classes join at binding.</summary>
        public static IReadOnlyList<Type> ListedCallbackTypes => s_Registry.Value.CallbackTypes;

        /// <summary>Every callback type a Lua function converts to in the game's environment.</summary>
        public static IReadOnlyList<Type> CallbackTypes => s_Registry.Value.AllCallbackTypes();

        /// <summary>Builds the Host table of a new environment (nothing else reaches a type by name).</summary>
        public static void Bind(LuaEnvironment env) => s_Registry.Value.Bind(env);
    }

    /// <summary>General types the scripts use and the general callback types a Lua function converts to.</summary>
    public static class ExampleGenConfig
    {
        public static readonly List<Type> LuaCallCSharp = new()
        {
            typeof(object),
            typeof(EngineObject),
            typeof(Asset),
            typeof(Prefab),
            typeof(Font),
            typeof(AudioClip),
            typeof(AudioSource),
            typeof(AnimationClip),
            typeof(ParticleSystemRenderer),
            typeof(ParticleSystem),
            typeof(List<int>),
            typeof(Log),
            typeof(LuaRoutine),
        };

        public static readonly List<Type> CSharpCallLua = new()
        {
            typeof(Action),
            typeof(Action<bool>),
            typeof(Action<string>),
            typeof(Action<double>),
            typeof(Action<string, string, float>),
            typeof(Func<double, double, double>),
        };
    }
}
