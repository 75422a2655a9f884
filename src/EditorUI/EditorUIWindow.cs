using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace EditorUI
{
    /// <summary>A callback of a window's button.</summary>
    public delegate void EventHandler();

    /// <summary>Told the content object of a window that was just made.</summary>
    public delegate void LoadEventHandler(SceneObject content);

    /// <summary>Making a window from its template and finding its parts; a missing template or part is an error naming both.</summary>
    internal static class EditorUITemplates
    {
        private const string Folder = "EditorUIPrefabs/";

        /// <summary>A copy of the template under <paramref name="parent"/> (none: where new objects go), at the origin and scale 1.</summary>
        public static SceneObject Instantiate(string templateName, Transform? parent)
        {
            var world = parent?.SceneObject.World ?? World.Current ?? throw new InvalidOperationException("No world is current.");
            // A window may be the first template the game makes, before any form has opened.
            if (FrameworkRegistry.GetComponent<ResourceComponent>() is { } resource) FrameworkRegistry.GetComponent<UIComponent>()?.EnsurePrefabLoader(resource);
            var prefab = world.Module<EngineResources>().Load<Prefab>(Folder + templateName);
            var instance = prefab.Instantiate(world, parent);
            if (parent != null) PlaceAtOrigin(instance.Transform);
            Localize(instance);
            return instance;
        }

        /// <summary>Every text under <paramref name="root"/> that holds a key of the game's dictionary shows the key's text.</summary>
        public static void Localize(SceneObject root)
        {
            if (FrameworkRegistry.GetComponent<LocalizationComponent>() is not { } localization) return;
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                if (localization.GetRawString(text.Value) is { } translated) text.Value = translated;
        }

        /// <summary>The dictionary's text of <paramref name="key"/>, or the key where there is no dictionary or no such key.</summary>
        public static string Translate(string key) =>
            FrameworkRegistry.GetComponent<LocalizationComponent>()?.GetRawString(key) ?? key;

        public static void PlaceAtOrigin(Transform transform)
        {
            transform.LocalPosition = Vector3.Zero;
            transform.LocalScale = Vector3.One;
            if (transform.SceneObject.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        }

        public static Transform Child(SceneObject root, string path) =>
            root.Transform.Find(path) ?? throw new InvalidOperationException($"Window template '{root.Name}' has no child '{path}'.");

        public static T Part<T>(SceneObject root, string path) where T : Component =>
            Child(root, path).SceneObject.GetComponent<T>()
            ?? throw new InvalidOperationException($"'{path}' of window template '{root.Name}' has no {typeof(T).Name}.");

        public static UiRect RectOf(SceneObject root) =>
            root.GetComponent<UiRect>() ?? throw new InvalidOperationException($"Window template '{root.Name}' has no rectangle.");
    }

    /// <summary>The kit's constants and the application's end.</summary>
    public static class Utils
    {
        public const string UILayerName = "UI";

        /// <summary>The engine layer named "UI".</summary>
        public static readonly int UILayerId = Layers.NameToLayer(UILayerName);

        /// <summary>Ends the application.</summary>
        public static void Quit() => World.Current?.RequestQuit();
    }
}
