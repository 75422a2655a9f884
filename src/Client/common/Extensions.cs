using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>Small extension helpers shared by the host and offered to the scripts.</summary>
    [Zund.Lua.ExportToLua(Global = true)]
    public static class Extensions
    {
        public static void InvokeIfNotNull(this Action? action) => action?.Invoke();
        public static void InvokeIfNotNull<T1>(this Action<T1>? action, T1 a1) => action?.Invoke(a1);
        public static void InvokeIfNotNull<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2) => action?.Invoke(a1, a2);
        public static void InvokeIfNotNull<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3) => action?.Invoke(a1, a2, a3);
        public static void InvokeIfNotNull<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 a1, T2 a2, T3 a3, T4 a4) => action?.Invoke(a1, a2, a3, a4);

        public static void InvokeIfNotNull(this UiSignal? signal) => signal?.Invoke();
        public static void InvokeIfNotNull<T1>(this UiSignal<T1>? signal, T1 a1) => signal?.Invoke(a1);

        public static TResult? InvokeIfNotNull<T1, TResult>(this Func<T1, TResult>? func, T1 a1) => func == null ? default : func(a1);

        /// <summary>Squared distance between a and b; the first argument only carries the call.</summary>
        public static float sqrtDistance(this Vector2 point, Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

        public static void Initialize(this Transform transform) { }

        public static List<Transform> GetChildren(this Transform transform) => new(transform.Children);

        /// <summary>Destroys, at the end of the frame, every direct child but <paramref name="keep"/>.</summary>
        public static void ClearChildrenBut(this Transform transform, SceneObject? keep)
        {
            foreach (var child in transform.GetChildren())
                if (child.SceneObject != keep) SceneObject.Destroy(child.SceneObject);
        }

        public static void ClearChildrenImmediate(this Transform transform, SceneObject? keep)
        {
            foreach (var child in transform.GetChildren())
                if (child.SceneObject != keep) SceneObject.DestroyImmediate(child.SceneObject);
        }

        /// <summary>Puts the renderer on the sorting layer of that name at <paramref name="order"/> within it.</summary>
        public static void SetSortingLayer(this Renderer renderer, string layerName, int order)
        {
            renderer.SortingLayerName = layerName;
            renderer.SortingOrder = order;
        }

        public static void SetWorldCamera(this Canvas canvas, Camera camera) => canvas.WorldCamera = camera;

        /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
        public static T Instantiate<T>(this EngineObject obj, T original) where T : Component => SceneObject.Instantiate(original);

        /// <summary>Components of type T on the object's active children and below, leaving out the object's own.</summary>
        public static T[] GetComponentsInChildrenWithoutSelf<T>(this SceneObject obj) where T : class
        {
            var own = obj.GetComponents<T>();
            return obj.GetComponentsInChildren<T>().Where(c => Array.IndexOf(own, c) < 0).ToArray();
        }
    }
}
