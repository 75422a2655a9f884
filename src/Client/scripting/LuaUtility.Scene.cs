using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace ZUND
{
    /// <summary>The scripts' facade: asset loads, children of scene objects, null tests, physics queries, navigation and capture.</summary>
    public static partial class LuaUtility
    {
        /// <summary>Largest side of a camera capture, so a script cannot ask for a picture that exhausts memory.</summary>
        public const int MaxCaptureSide = 8192;

        public static void LoadAsset(string assetName, LuaFuncWithObjectDelegate scallback, LuaFuncWithStrDelegate fcallback) =>
            LoadAnyAsset(assetName, typeof(Sprite), scallback, fcallback);

        public static void LoadPrefabAsset(string assetName, LuaFuncWithObjectDelegate scallback, LuaFuncWithStrDelegate fcallback) =>
            LoadAnyAsset(assetName, typeof(Prefab), scallback, fcallback);

        public static void LoadTextureAsset(string assetName, LuaFuncWithObjectDelegate scallback, LuaFuncWithStrDelegate fcallback) =>
            LoadAnyAsset(assetName, typeof(Texture2D), scallback, fcallback);

        public static void LoadMaterialAsset(string assetName, LuaFuncWithObjectDelegate scallback, LuaFuncWithStrDelegate fcallback) =>
            LoadAnyAsset(assetName, typeof(Material), scallback, fcallback);

        /// <summary>Loads a sprite atlas; an asset of another kind reaches <paramref name="fcallback"/>.</summary>
        public static void LoadAtlasAsset(string assetName, LuaFuncWithObjectDelegate scallback, LuaFuncWithStrDelegate fcallback) =>
            LoadAnyAsset(assetName, typeof(SpriteAtlas), scallback, fcallback);

        /// <summary>Loads the asset as <paramref name="type"/>; one of the callbacks is called on a later frame.</summary>
        public static void LoadAnyAsset(string assetName, Type type, LuaFuncWithObjectDelegate scallback, LuaFuncWithStrDelegate fcallback)
        {
            var resource = GameEntry.Resource ?? throw new InvalidOperationException($"Cannot load '{assetName}': the resource component is not running.");
            resource.LoadAsset(assetName, type, ResourceComponent.DefaultPriority, new AssetLoadCallbacks(
                (name, asset, duration, userData) =>
                {
                    if (type.IsInstanceOfType(asset)) scallback(asset);
                    else fcallback($"Asset '{name}' is a {asset.GetType().Name}, not a {type.Name}.");
                },
                (name, status, errorMessage, userData) => fcallback(errorMessage)));
        }

        public static void GoRemoveAll(SceneObject go) => GoRemoveAll(go.Transform);

        /// <summary>Destroys every direct child at the end of the frame.</summary>
        public static void GoRemoveAll(Transform tf)
        {
            foreach (var child in tf.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        }

        public static void GoShowAll(SceneObject go) => GoShowAll(go.Transform);

        public static void GoShowAll(Transform tf)
        {
            foreach (var child in tf.Children.ToArray()) child.SceneObject.SetActive(true);
        }

        public static void GoHideAll(SceneObject go) => GoHideAll(go.Transform);

        public static void GoHideAll(Transform tf)
        {
            foreach (var child in tf.Children.ToArray()) child.SceneObject.SetActive(false);
        }

        /// <summary>
        /// The child named <paramref name="childName"/> (or at that path) of <paramref name="parentTF"/>; otherwise the
        /// first match found searching each direct child's subtree in order; none when there is none.
        /// </summary>
        public static Transform? GetChild(Transform parentTF, string childName)
        {
            var direct = parentTF.Find(childName);
            if (direct != null) return direct;
            foreach (var child in parentTF.Children)
            {
                var found = GetChild(child, childName);
                if (found != null) return found;
            }
            return null;
        }

        public static bool IsNullGameObject(SceneObject? target) => EngineObject.IsNull(target);
        public static bool IsNullTransform(Transform? target) => EngineObject.IsNull(target);
        public static bool IsNullObject(EngineObject? target) => EngineObject.IsNull(target);

        private static World QueryWorld() => World.Current ?? throw new InvalidOperationException("No world is running: physics queries need one.");

        /// <summary>The 2D collider at the point (a ray of zero length); an empty record when there is none.</summary>
        public static Hit2D Raycast2d(Vector2 v2) => QueryWorld().Physics2D.HitAt(v2);

        /// <summary>The same on the one layer <paramref name="layer"/> (modulo 32).</summary>
        public static Hit2D Raycast2d(Vector2 v2, int layer) => QueryWorld().Physics2D.HitAt(v2, LayerMasks.Of(layer));

        public static Hit3D Raycast(Ray ray) => Cast(ray, 0f, LayerMasks.All);
        public static Hit3D Raycast(Ray ray, int layer) => Cast(ray, 0f, LayerMasks.Of(layer));
        public static Hit3D Raycast(Vector3 origin, Vector3 direction) => Cast(new Ray(origin, direction), 0f, LayerMasks.All);
        public static Hit3D Raycast(Vector3 origin, Vector3 direction, int layer) => Cast(new Ray(origin, direction), 0f, LayerMasks.Of(layer));

        public static Hit3D[] RaycastAll(Ray ray) => CastAll(ray, 0f, LayerMasks.All);
        public static Hit3D[] RaycastAll(Ray ray, int layer) => CastAll(ray, 0f, LayerMasks.Of(layer));
        public static Hit3D[] RaycastAll(Vector3 origin, Vector3 direction) => CastAll(new Ray(origin, direction), 0f, LayerMasks.All);
        public static Hit3D[] RaycastAll(Vector3 origin, Vector3 direction, int layer) => CastAll(new Ray(origin, direction), 0f, LayerMasks.Of(layer));

        public static Hit3D SphereCast(Ray ray, float radius) => Cast(ray, radius, LayerMasks.All);
        public static Hit3D SphereCast(Ray ray, float radius, int layer) => Cast(ray, radius, LayerMasks.Of(layer));
        public static Hit3D SphereCast(Vector3 origin, Vector3 direction, float radius) => Cast(new Ray(origin, direction), radius, LayerMasks.All);
        public static Hit3D SphereCast(Vector3 origin, Vector3 direction, float radius, int layer) => Cast(new Ray(origin, direction), radius, LayerMasks.Of(layer));

        public static Hit3D[] SphereCastAll(Ray ray, float radius) => CastAll(ray, radius, LayerMasks.All);
        public static Hit3D[] SphereCastAll(Ray ray, float radius, int layer) => CastAll(ray, radius, LayerMasks.Of(layer));
        public static Hit3D[] SphereCastAll(Vector3 origin, Vector3 direction, float radius) => CastAll(new Ray(origin, direction), radius, LayerMasks.All);
        public static Hit3D[] SphereCastAll(Vector3 origin, Vector3 direction, float radius, int layer) => CastAll(new Ray(origin, direction), radius, LayerMasks.Of(layer));

        private static Hit3D Cast(Ray ray, float radius, int mask)
        {
            var physics = QueryWorld().Physics3D;
            var hit = radius > 0f ? physics.CastSphere(ray, radius, out var h, layerMask: mask) : physics.CastRay(ray, out h, layerMask: mask);
            return hit ? h : default;
        }

        private static Hit3D[] CastAll(Ray ray, float radius, int mask)
        {
            var physics = QueryWorld().Physics3D;
            var hits = new List<Hit3D>();
            if (radius > 0f) physics.CastSphereAll(ray, radius, hits, layerMask: mask);
            else physics.CastRayAll(ray, hits, layerMask: mask);
            return hits.ToArray();
        }

        /// <summary>Builds the navigation grid of the navigation surface on <paramref name="go"/>.</summary>
        public static void BuildNavMesh(SceneObject go) =>
            Navigation("BuildNavMesh", () => Surface(go).Build());

        /// <summary>Drops the built navigation data of the surface on <paramref name="go"/>, then destroys the surface.</summary>
        public static void ClearNavMesh(SceneObject go) => Navigation("ClearNavMesh", () =>
        {
            var surface = Surface(go);
            surface.Clear();
            SceneObject.Destroy(surface);
        });

        public static NavigationAgent AddNavMeshAgent(SceneObject go) =>
            Navigation("AddNavMeshAgent", () => go.AddComponent<NavigationAgent>());

        public static NavigationObstacle AddNavMeshObstacle(SceneObject go) =>
            Navigation("AddNavMeshObstacle", () => go.AddComponent<NavigationObstacle>());

        private static NavigationSurface Surface(SceneObject go) =>
            go.GetComponent<NavigationSurface>() ?? throw new InvalidOperationException($"'{go.Name}' has no navigation surface.");

        private static void Navigation(string operation, Action body) => Navigation(operation, () => { body(); return 0; });

        private static T Navigation<T>(string operation, Func<T> body)
        {
            try { return body(); }
            catch (Exception e)
            {
                // The scripts see the fixed text; the cause goes to the log so it is not lost.
                Logger.Warn($"{operation} failed: {e.Message}");
                throw new InvalidOperationException(operation + " Error !!!", e);
            }
        }

        /// <summary>
        /// What <paramref name="camera"/> sees, drawn once into a new texture of <paramref name="width"/> x
        /// <paramref name="height"/> (upright, point filtered); the render target that was active before stays active.
        /// </summary>
        public static Texture2D CameraCaptureTexture(Camera camera, int width, int height)
        {
            if (width < 1 || height < 1 || width > MaxCaptureSide || height > MaxCaptureSide)
                throw new ArgumentOutOfRangeException(nameof(width), $"A capture of {width} x {height} is outside 1 to {MaxCaptureSide} pixels a side.");
            return camera.RenderToTexture(width, height);
        }

        public static byte[] CameraCapturePNG(Camera camera, int width, int height) => CameraCaptureTexture(camera, width, height).EncodeToPng();

        /// <summary>Sets the amount of the profile's blur, its first effect, to a new parameter of value 1.</summary>
        public static void CameraPostProfileSetValue(PostProcessingProfile? profile)
        {
            if (EngineObject.IsNull(profile)) return;
            if (profile!.Settings.Count == 0)
                throw new InvalidOperationException($"Post-processing profile '{profile.Name}' has no effects; its first must be a blur.");
            if (profile.Settings[0] is not BlurEffect blur)
                throw new InvalidCastException($"The first effect of post-processing profile '{profile.Name}' is {profile.Settings[0].GetType().Name}, not a blur.");
            blur.Amount = new FloatParameter(1f);
        }

        public static void SetSRMode(SpriteRenderer sr, SpriteDrawMode drawMode) => sr.DrawMode = drawMode;

        public static void SetSRSize(SpriteRenderer sr, Vector2 v2) => sr.Size = v2;
    }
}
