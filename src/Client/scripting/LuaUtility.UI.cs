using System.Numerics;
using CustomUI;
using Zund.Lua;
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// The UI part of the facade: conversions between UI, screen and world positions, Lua callbacks on drags,
    /// dropdowns and the page view, a value tween that drives a Lua function, and the preparation of a sub-UI made by
    /// a script. UI world positions under a screen-space canvas are screen pixels (y up), so a UI camera only matters
    /// to world cameras.
    /// </summary>
    public static partial class LuaUtility
    {
        public static Vector2 UIPosToScreenPos(SceneObject ui_go)
        {
            var canvas = ui_go.GetComponentInParent<Canvas>()
                ?? throw new InvalidOperationException($"'{ui_go.Transform.GetPath()}' has no canvas at or above it.");
            var canvasRect = canvas.GetComponent<UiRect>()
                ?? throw new InvalidOperationException($"The canvas '{canvas.Transform.GetPath()}' has no rectangle.");
            var position = ui_go.Transform.Position;
            var local = canvasRect.WorldToLocal(new Vector2(position.X, position.Y));
            var size = canvasRect.Size;
            return new Vector2(local.X + size.X / 2, local.Y + size.Y / 2);
        }

        public static Vector2 WorldPosToUIPos(Camera world_cam, Vector3 world_pos, Camera? ui_cam, UiRect ui_rect)
        {
            var screen = world_cam.WorldToScreenPoint(world_pos);
            return ui_rect.WorldToLocal(new Vector2(screen.X, screen.Y));
        }

        public static Vector3 UIPosToWorldPos(Camera? ui_cam, Vector3 world_pos, Camera? world_cam, float planeZ)
        {
            var camera = world_cam is { IsDestroyed: false } ? world_cam : MainCamera()
                ?? throw new InvalidOperationException("UIPosToWorldPos needs a world camera and the scene has none.");
            return camera.ScreenToWorldPoint(new Vector3(world_pos.X, world_pos.Y, planeZ));
        }

        /// <summary>The four world corners: lower left, upper left, upper right, lower right.</summary>
        public static Vector3[] GetWorldCorners(UiRect rt)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rt.GetWorldCorners(corners);
            var z = rt.Transform.Position.Z;
            var result = new Vector3[4];
            for (var i = 0; i < 4; i++) result[i] = new Vector3(corners[i], z);
            return result;
        }

        /// <summary>Replaces the object's event-trigger entries by begin drag, drag and end drag calling the three functions.</summary>
        public static void AddDragListener(SceneObject gameObject, LuaFuncWithPointerEventDataDelegate? beginDragCallback,
            LuaFuncWithPointerEventDataDelegate? dragCallback, LuaFuncWithPointerEventDataDelegate? endDragCallback)
        {
            var trigger = gameObject.GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
            trigger.Triggers = new List<EventTrigger.Entry>
            {
                DragEntry(EventTriggerType.BeginDrag, beginDragCallback),
                DragEntry(EventTriggerType.Drag, dragCallback),
                DragEntry(EventTriggerType.EndDrag, endDragCallback),
            };

            static EventTrigger.Entry DragEntry(EventTriggerType kind, LuaFuncWithPointerEventDataDelegate? callback)
            {
                var entry = new EventTrigger.Entry { EventId = kind };
                entry.Callback.AddListener(data => Required(callback, kind.ToString())((PointerEventData)data));
                return entry;
            }
        }

        public static void AddDropdownListener(Dropdown drop, LuaFuncWithIntDelegate? listener) =>
            drop.OnValueChanged.AddListener(value => Required(listener, "dropdown value changed")(value));

        public static void AddPageViewListener(PageView pageView, LuaFuncWithIntDelegate? listener) =>
            pageView.SetOnPageChanged(index => Required(listener, "page changed")(index));

        public static void AddPageViewListener2(PageView pageView, LuaFuncWithIntDelegate? listener, LuaFuncWithIntDelegate? clickListener)
        {
            AddPageViewListener(pageView, listener);
            pageView.SetOnPageClick(index => Required(clickListener, "page click")(index));
        }

        /// <summary>A float tween from start to to whose every step calls the Lua function with the value.</summary>
        public static FloatTween SWoopelTo(float start, float to, float duration, LuaFunction setter) =>
            Tweens.To(() => start, value => setter.Call((double)value), to, duration);

        /// <summary>Aspect ratios of the fitters below, then the sorting orders below raised by the nearest canvas's order.</summary>
        public static void InitSubUI(Transform? uiInstance)
        {
            if (uiInstance == null) return;
            var root = uiInstance.SceneObject;
            foreach (var fitter in root.GetComponentsInChildren<AspectRatioFitter>(includeInactive: true))
                if (fitter.AspectMode != AspectMode.EnvelopeParent) fitter.AspectRatio = UGuiForm.GetScreenAspectRatio();
            var canvas = root.GetComponentInParent<Canvas>();
            if (canvas == null) return;
            var a = canvas.SortingOrder;
            foreach (var c in root.GetComponentsInChildren<Canvas>(includeInactive: true)) c.SortingOrder += a;
            foreach (var r in root.GetComponentsInChildren<ParticleSystemRenderer>(includeInactive: true)) r.SortingOrder += a;
            foreach (var mask in root.GetComponentsInChildren<SpriteMask>(includeInactive: true))
            {
                if (a < 0)
                {
                    mask.BackSortingOrder += a;
                    mask.FrontSortingOrder += a;
                }
                else
                {
                    mask.FrontSortingOrder += a;
                    mask.BackSortingOrder += a;
                }
            }
            foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.SortingOrder += a;
            foreach (var g in root.GetComponentsInChildren<SortingGroup>(includeInactive: true)) g.SortingOrder += a;
        }

        public static void SetChildTextsFont(Transform? parentTF)
        {
            if (parentTF == null) return;
            foreach (var text in parentTF.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) UGuiForm.SetTextFont(text);
        }

        public static void SetChildParticleSize(Transform? parentTF, float size)
        {
            if (parentTF == null) return;
            foreach (var particles in parentTF.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                particles.StartSize *= size;
                particles.ShapeRadius *= size;
            }
        }

        private static Camera? MainCamera()
        {
            var world = World.Current;
            if (world == null) return null;
            var cameras = world.Module<CameraSet>().Cameras;
            foreach (var camera in cameras)
                if (camera.SceneObject.Tag == "MainCamera") return camera;
            return cameras.Count > 0 ? cameras[0] : null;
        }

        // A listener given without a function fails when its event fires; the signal logs it and runs the others.
        private static T Required<T>(T? callback, string eventName) where T : Delegate =>
            callback ?? throw new InvalidOperationException($"The Lua listener for {eventName} was given no function.");
    }
}
