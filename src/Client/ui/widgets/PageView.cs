/*
 * Turns drags and calls into a page index and moves a scroll rectangle to the position that
 * belongs to that page. BuildPages fills posList with one normalised position per page, and drags
 * and pageTo do nothing while that list is empty. OnEndDrag picks the page, sets the target and
 * clears stopMove; Update then eases the view frame by frame until it sets stopMove again. pageTo
 * skips the easing and writes the position at once.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace CustomUI
{
    /// <summary>
    /// A horizontally paged scroll view: a drag of more than 20 pixels turns one page, and the view eases to the
    /// current page's position. A view without pages ignores drags.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public sealed class PageView : Component, IBeginDragHandler, IEndDragHandler, IPointerClickHandler
    {
        private const float DragToTurn = 20f;

        public ScrollRectangle? scrollRect;
        public float targethorizontal;
        public bool isDrag;
        public List<float> posList = new();
        /// <summary>
        /// Stays -1 until a drag, pageTo or SetPageIndex chooses a page; a click before that
        /// reports -1.
        /// </summary>
        public int currentPageIndex = -1;
        public Action<int>? OnPageChanged;
        public Action<int>? OnPageClick;
        public UiRect? content;
        public bool stopMove = true;
        /// <summary>
        /// Ease rate per second: progress is startTime * smooting, so 4 ends the move after 0.25
        /// seconds.
        /// </summary>
        public float smooting = 4;
        public float sensitivity;
        /// <summary>
        /// Seconds eased so far, not a clock reading: OnEndDrag zeroes it and Update adds to it.
        /// </summary>
        public float startTime;
        public float startDragHorizontal;
        public float startDragX;
        public Transform? toggleList;
        public int curChildCount;

        protected override void Start()
        {
            scrollRect = GetComponent<ScrollRectangle>();
            // A non-zero count given through SetChildCount before Start is kept; only 0 is
            // replaced by the number of children.
            if (curChildCount == 0 && content != null) curChildCount = content.Transform.ChildCount;
            BuildPages();
        }

        public void SetChildCount(int childCount)
        {
            curChildCount = childCount;
            BuildPages();
        }

        private void BuildPages()
        {
            var count = Math.Max(0, curChildCount);
            if (content != null && GetComponent<UiRect>() is { } own)
            {
                var size = own.Size;
                content.SetSize(0, size.X * count);
                content.SetSize(1, size.Y);
            }
            posList.Clear();
            // Positions run evenly from 0 to 1: three pages give 0, 0.5 and 1. A single page is a
            // case of its own because 0 / 0 would give NaN.
            for (var i = 0; i < count; i++) posList.Add(count == 1 ? 0 : i / (float)(count - 1));
        }

        public void pageTo(int index)
        {
            if (index < 0 || index >= posList.Count) return;
            if (scrollRect != null) scrollRect.HorizontalNormalizedPosition = posList[index];
            // Asking for the current page still snaps the view to it, but listeners hear only of a
            // change.
            if (index == currentPageIndex) return;
            currentPageIndex = index;
            OnPageChanged?.Invoke(index);
        }

        internal void SetPageIndex(int index) => currentPageIndex = index;

        public void GetIndex(int index) { }

        public void SetOnPageChanged(Action<int>? onPageChanged) => OnPageChanged = onPageChanged;
        public void SetOnPageClick(Action<int>? onPageClick) => OnPageClick = onPageClick;

        public void OnBeginDrag(PointerEventData eventData)
        {
            if (posList.Count == 0) return;
            isDrag = true;
            startDragHorizontal = scrollRect?.HorizontalNormalizedPosition ?? 0;
            startDragX = eventData.Position.X;
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (posList.Count == 0) return;
            var d = eventData.Position.X - startDragX;
            // Dragging right (d > 0) goes back a page, dragging left goes forward. At either end
            // the index stays and the view eases back to that page.
            if (MathF.Abs(d) > DragToTurn)
            {
                var page = currentPageIndex;
                // No page set yet: a drag either way lands on the first page.
                if (page < 0) page = 0;
                else if (d > 0 && page > 0) page--;
                else if (d < 0 && page < posList.Count - 1) page++;
                if (page != currentPageIndex)
                {
                    currentPageIndex = page;
                    OnPageChanged?.Invoke(page);
                }
                // SetChildCount leaves currentPageIndex alone, so it can lie past a shortened
                // list; the cap then picks the last position.
                targethorizontal = posList[Math.Min(currentPageIndex, posList.Count - 1)];
                startTime = 0;
                stopMove = false;
            }
            isDrag = false;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!isDrag) OnPageClick?.Invoke(currentPageIndex);
        }

        protected override void Update()
        {
            if (isDrag || stopMove || scrollRect == null) return;
            startTime += World.Time.DeltaTime;
            var t = startTime * smooting;
            var position = scrollRect.HorizontalNormalizedPosition;
            // Covers the fraction t of the distance still left, so the view lands on the target
            // once t reaches 1.
            scrollRect.HorizontalNormalizedPosition = position + Math.Clamp(t, 0, 1) * (targethorizontal - position);
            if (t >= 1) stopMove = true;
        }
    }
}
