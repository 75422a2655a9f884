using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// What both pointer-event listeners share: the sixteen holders the scripts add Lua functions to, the plain
    /// forwarding of every event-system notification, and the click, double click and long press made from presses
    /// and releases on unscaled time (so a paused game still has gestures).
    /// </summary>
    public abstract class UIEventTriggerListenerBase : Component, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler,
        IPointerExitHandler, IPointerUpHandler, ISelectHandler, IUpdateSelectedHandler, IDeselectHandler, IBeginDragHandler,
        IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler, IMoveHandler
    {
        public delegate void UIEventHandle<T>(SceneObject go, T eventData);

        /// <summary>
        /// Handlers of one notification, called in the order they were added; a call runs those held when it starts
        /// (one that removes itself does not skip the next), and a failing one does not stop the rest.
        /// </summary>
        public sealed class UIEvent<T>
        {
            private readonly ListenerList<UIEventHandle<T>> m_UIEventHandle = new();

            public void AddListener(UIEventHandle<T>? handle) => m_UIEventHandle.Add(handle);

            public void RemoveListener(UIEventHandle<T>? handle) => m_UIEventHandle.Remove(handle);

            public void RemoveAllListeners() => m_UIEventHandle.Clear();

            public int Count => m_UIEventHandle.Count;

            public void Invoke(SceneObject go, T eventData)
            {
                foreach (var handle in m_UIEventHandle.Current)
                {
                    try
                    {
                        if (handle == null) throw new InvalidOperationException("a listener was added without a function");
                        handle(go, eventData);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"UI listener {typeof(T).Name} on '{go.Transform.GetPath()}' failed: {e.Message}");
                    }
                }
            }
        }

        public const float PRESS_TIME = 0.5f;

        // The holders are run-time state: a copy of the object starts with its own, empty.
        [NonSerialized] public UIEvent<PointerEventData>? onClick = new();
        [NonSerialized] public UIEvent<PointerEventData>? onDoubleClick = new();
        [NonSerialized] public UIEvent<PointerEventData>? onPress = new();
        [NonSerialized] public UIEvent<PointerEventData>? onUp = new();
        [NonSerialized] public UIEvent<PointerEventData>? onDown = new();
        [NonSerialized] public UIEvent<PointerEventData>? onEnter = new();
        [NonSerialized] public UIEvent<PointerEventData>? onExit = new();
        [NonSerialized] public UIEvent<BaseEventData>? onSelect = new();
        [NonSerialized] public UIEvent<BaseEventData>? onUpdateSelect = new();
        [NonSerialized] public UIEvent<BaseEventData>? onDeselect = new();
        [NonSerialized] public UIEvent<PointerEventData>? onBeginDrag = new();
        [NonSerialized] public UIEvent<PointerEventData>? onDrag = new();
        [NonSerialized] public UIEvent<PointerEventData>? onEndDrag = new();
        [NonSerialized] public UIEvent<PointerEventData>? onDrop = new();
        [NonSerialized] public UIEvent<PointerEventData>? onScroll = new();
        [NonSerialized] public UIEvent<AxisEventData>? onMove = new();
        public float DOUBLE_CLICK_TIME;

        private float m_CurrDonwTime;
        private bool m_IsPointDown;
        private bool m_IsPress;
        private int m_ClickCount;
        private PointerEventData? m_OnUpEventData;

        /// <summary>
        /// Empties the holders, all but <see cref="onPress"/> and <see cref="onBeginDrag"/>: a long press and a drag
        /// start still reach their handlers afterwards.
        /// </summary>
        public void RemoveAllListeners()
        {
            onClick?.RemoveAllListeners();
            onDoubleClick?.RemoveAllListeners();
            onUp?.RemoveAllListeners();
            onDown?.RemoveAllListeners();
            onEnter?.RemoveAllListeners();
            onExit?.RemoveAllListeners();
            onSelect?.RemoveAllListeners();
            onUpdateSelect?.RemoveAllListeners();
            onDeselect?.RemoveAllListeners();
            onDrag?.RemoveAllListeners();
            onEndDrag?.RemoveAllListeners();
            onDrop?.RemoveAllListeners();
            onScroll?.RemoveAllListeners();
            onMove?.RemoveAllListeners();
        }

        public void SetDoubleClickTime(float value) => DOUBLE_CLICK_TIME = value;

        /// <summary>Called after each notification is handled here; the pass-through listener hands it on.</summary>
        protected virtual void PassOn<THandler>(BaseEventData eventData, Action<THandler, BaseEventData> call) where THandler : class, IUiEventHandler { }

        // Clicks come from the per-frame decision, not from the event system's click.
        public void OnPointerClick(PointerEventData eventData) => PassOn(eventData, EventDispatch.PointerClick);

        public void OnPointerDown(PointerEventData eventData)
        {
            m_IsPointDown = true;
            m_IsPress = false;
            m_CurrDonwTime = World.Time.UnscaledTime;
            onDown?.Invoke(SceneObject, eventData);
            PassOn(eventData, EventDispatch.PointerDown);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            m_OnUpEventData = eventData;
            m_IsPointDown = false;
            if (!m_IsPress) m_ClickCount++;
            onUp?.Invoke(SceneObject, eventData);
            PassOn(eventData, EventDispatch.PointerUp);
        }

        public void OnPointerEnter(PointerEventData eventData) { onEnter?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.PointerEnter); }
        public void OnPointerExit(PointerEventData eventData) { onExit?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.PointerExit); }
        public void OnSelect(BaseEventData eventData) { onSelect?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.Select); }
        public void OnUpdateSelected(BaseEventData eventData) { onUpdateSelect?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.UpdateSelected); }
        public void OnDeselect(BaseEventData eventData) { onDeselect?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.Deselect); }
        public void OnBeginDrag(PointerEventData eventData) { onBeginDrag?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.BeginDrag); }
        public void OnDrag(PointerEventData eventData) { onDrag?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.Drag); }
        public void OnEndDrag(PointerEventData eventData) { onEndDrag?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.EndDrag); }
        public void OnDrop(PointerEventData eventData) { onDrop?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.Drop); }
        public void OnScroll(PointerEventData eventData) { onScroll?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.Scroll); }
        public void OnMove(AxisEventData eventData) { onMove?.Invoke(SceneObject, eventData); PassOn(eventData, EventDispatch.Move); }

        protected override void Update()
        {
            var now = World.Time.UnscaledTime;
            if (m_IsPointDown && now - m_CurrDonwTime >= PRESS_TIME)
            {
                m_IsPointDown = false;
                m_IsPress = true;
                m_CurrDonwTime = 0;
                onPress?.Invoke(SceneObject, null!);
            }
            if (m_ClickCount < 1) return;
            var elapsed = now - m_CurrDonwTime;
            if (elapsed >= DOUBLE_CLICK_TIME)
            {
                if (m_ClickCount == 1) onClick?.Invoke(SceneObject, m_OnUpEventData!);
                m_ClickCount = 0;
                m_OnUpEventData = null;
            }
            else if (m_ClickCount >= 2)
            {
                onDoubleClick?.Invoke(SceneObject, m_OnUpEventData!);
                m_ClickCount = 0;
                m_OnUpEventData = null;
            }
        }

        protected override void OnDestroy() => RemoveAllListeners();
    }

    /// <summary>Forwards a UI object's pointer, selection, drag, scroll and move notifications to Lua functions, with click, double click and long press.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class UIEventTriggerListener : UIEventTriggerListenerBase
    {
        /// <summary>The listener on the object, added when it has none; none for none.</summary>
        public static UIEventTriggerListener? Get(SceneObject? go) =>
            go == null ? null : go.GetComponent<UIEventTriggerListener>() ?? go.AddComponent<UIEventTriggerListener>();
    }

    /// <summary>
    /// A listener that, after handling each notification itself, executes it on <see cref="parentGo"/> too, so an
    /// element reacts and the one behind it (a list that scrolls when its cell is dragged) still reacts.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public sealed class UIEventTriggerThroughListener : UIEventTriggerListenerBase
    {
        public SceneObject? parentGo;

        public static UIEventTriggerThroughListener? Get(SceneObject? go) =>
            go == null ? null : go.GetComponent<UIEventTriggerThroughListener>() ?? go.AddComponent<UIEventTriggerThroughListener>();

        public void SetParentGameObject(SceneObject? go) => parentGo = go;

        protected override void PassOn<THandler>(BaseEventData eventData, Action<THandler, BaseEventData> call)
        {
            if (parentGo != null) EventDispatch.Execute(parentGo, eventData, call);
        }
    }

    /// <summary>Decides, through a Lua function or <see cref="IsFocus"/>, whether a point on its object counts as a hit.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class UIFocus : Component, IRaycastFilter
    {
        public bool IsFocus;
        public LuaUtility.LuaFuncIsRaycastDelegate? isRaycastDelegate;

        public void SetIsRaycastFunction(LuaUtility.LuaFuncIsRaycastDelegate? isRaycastDelegate) => this.isRaycastDelegate = isRaycastDelegate;

        public bool IsRaycastLocationValid(System.Numerics.Vector2 sp, Camera? eventCamera) =>
            isRaycastDelegate != null ? isRaycastDelegate(sp, eventCamera!) : IsFocus;
    }
}
