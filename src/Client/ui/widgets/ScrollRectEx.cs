/*
 * Keeps the referenced scroll bar hidden from Awake on, activates it on a drag event and hides it
 * when the drag ends; with no scroll bar set the handlers do nothing.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>Shows a scroll rectangle's scroll bar only while the user drags.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class ScrollRectEx : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public ScrollRectangle? thisScrollRect;
        public SceneObject? scrollbar;

        protected override void Awake()
        {
            thisScrollRect = GetComponent<ScrollRectangle>();
            if (scrollbar != null && scrollbar.ActiveSelf) scrollbar.SetActive(false);
        }

        public void OnBeginDrag(PointerEventData eventData) { }

        public void OnDrag(PointerEventData eventData)
        {
            // Drag events repeat during one drag, so the check leaves the work to the first of
            // them.
            if (scrollbar != null && !scrollbar.ActiveSelf) scrollbar.SetActive(true);
        }

        public void OnEndDrag(PointerEventData eventData) => scrollbar?.SetActive(false);
    }
}
