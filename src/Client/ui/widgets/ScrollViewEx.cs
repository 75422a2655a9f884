/*
 * Shows a long list or grid with a small set of reused visuals. RefreshCellAndContent turns the
 * item count, template size, spacing and padding into one light descriptor per item and sizes the
 * content. ShowVisibleCells, run on every LateUpdate, compares those descriptors with the
 * viewport, returns visuals that left it to cellPool and spawns those that entered, calling
 * luaCallback to fill them. _born holds the descriptors that have a visual. Awake or
 * InitScrollViewEx makes the first layout; the layout setters only set isDirty, and RefreshList
 * must follow for them to take effect.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>The enumerations of the recycling scroll list.</summary>
    [Zund.Lua.ExportToLua]
    public static class ScrollViewExHelper
    {
        public enum ListType { Horizontal = 0, Vertical = 1, Grid = 2 }
        public enum ScrollType { Common = 0, RollBack = 1, FullLine = 2, BannerLike = 3 }
        public enum CellAnim { None = 0, LeftToRight = 1, RightToLeft = 2, UpToDown = 3, DownToUp = 4, DoAlpha = 5 }
        /// <summary>
        /// A descriptor starts as Common, is Born while it has a visual and Recycled after
        /// scrolling out, from where it can be Born again. Destroyed marks one whose list was
        /// replaced by a new layout.
        /// </summary>
        public enum CellState { Common = 0, Born = 1, Recycled = 2, Destroyed = 3 }
    }

    /// <summary>The light descriptor of one list item: its index, its top-left position in the content and its visual while shown.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class ScrollViewExCell
    {
        public int index;
        /// <summary>
        /// Measured from the content's top-left corner with Y pointing up, so items further down
        /// have a more negative Y.
        /// </summary>
        public Vector2 pos;
        public SceneObject? go;
        internal ScrollViewExHelper.CellState state;
        // Whether this item had its first-show call since the first show was armed.
        internal bool initShown;

        public ScrollViewExCell(int index, Vector2 position, Vector2 size)
        {
            this.index = index;
            pos = position;
            state = ScrollViewExHelper.CellState.Common;
        }

        public ScrollViewExHelper.CellState State => state;
    }

    /// <summary>
    /// A scroll view for long lists and grids: only the items inside the viewport have visuals, clones of one
    /// template taken from and returned to a pool as they scroll in and out; the scripts fill a visual when it is
    /// shown. Dragging, wheel, inertia and elasticity are the scroll rectangle's.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class ScrollViewEx : ScrollRectangle, IRunTimeObjectOwner
    {
        public delegate void LuaScrollInitFuncDelegate(SceneObject go, int index);

        private const float SlideTime = 0.2f;
        private const float FadeTime = 0.6f;

        public int listNum = 10;
        public UiRect? cell;
        public ScrollViewExHelper.ListType listType = ScrollViewExHelper.ListType.Vertical;
        public int cellMaxColumn = 3;
        public Vector2 cellSpace = new(20, 20);
        /// <summary>Padding: x up, y down, z left, w right.</summary>
        public Vector4 contentPedding;
        public ScrollViewExHelper.CellAnim cellAnim;
        public string? cellName;
        public LuaScrollInitFuncDelegate? luaCallback;
        public LuaScrollInitFuncDelegate? initCellLuaCallback;
        public float cellWidth, cellHeight;
        // Run-time state: a copy of the list lays out and makes its own.
        [NonSerialized] public List<ScrollViewExCell>? cellList;
        [NonSerialized] public List<SceneObject>? cellPool;
        public bool isDirty;
        /// <summary>
        /// Counts down the first-show calls still to make, while _initShowLimit keeps the number
        /// fixed when they were armed.
        /// </summary>
        public int lastInitShowCellNum;

        /// <summary>
        /// Lets ShowVisibleCells check the shown items for leaving without walking the whole of
        /// cellList.
        /// </summary>
        private readonly List<ScrollViewExCell> _born = new();
        // Items below this index get the first-show call once each after the first show was armed.
        private int _initShowLimit;

        /// <summary>The template; unset, the content's first child becomes it.</summary>
        public UiRect? Cell
        {
            get
            {
                // The clones become children of the content too, so the template has to be adopted
                // before the first one is spawned; Initialise reads this property for that reason.
                if (cell == null && Content is { } content && content.Transform.ChildCount > 0)
                {
                    var first = content.Transform.GetChild(0).SceneObject.GetComponent<UiRect>();
                    if (first != null) Prepare(first);
                }
                return cell;
            }
            set
            {
                if (value != null) Prepare(value);
                else cell = null;
            }
        }

        /// <summary>
        /// Anchors and pivot are put at the top left because Spawn uses a descriptor's position
        /// directly as the visual's local position; clones take these settings over from the
        /// template.
        /// </summary>
        private void Prepare(UiRect template)
        {
            cell = template;
            template.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            template.Pivot = new Vector2(0, 1);
            template.AnchoredPosition = Vector2.Zero;
            template.Transform.LocalScale = Vector3.One;
            cellName = template.SceneObject.Name;
        }

        /// <summary>The visuals this list made, shown and pooled; copies of the list leave them out.</summary>
        public IEnumerable<SceneObject> RunTimeObjects
        {
            get
            {
                foreach (var c in _born)
                    if (c.go != null) yield return c.go;
                if (cellPool != null)
                    foreach (var pooled in cellPool) yield return pooled;
            }
        }

        /// <summary>Columns of a grid; a count below one lays out one column.</summary>
        private int Columns => Math.Max(1, cellMaxColumn);

        protected override void Awake()
        {
            base.Awake();
            Initialise();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (cellPool != null)
                foreach (var pooled in cellPool) SceneObject.Destroy(pooled);
            cellPool = null;
            cellList = null;
        }

        /// <summary>
        /// Can be called again on a living list: the old visuals go to the pool, and since the new
        /// descriptors start without one, luaCallback runs afresh for the visible items in the next
        /// ShowVisibleCells.
        /// </summary>
        public void InitScrollViewEx(int listNum, LuaScrollInitFuncDelegate? callBack, LuaScrollInitFuncDelegate? initShowCallBack)
        {
            this.listNum = listNum;
            luaCallback = callBack;
            initCellLuaCallback = initShowCallBack;
            Initialise();
        }

        private void Initialise()
        {
            var template = Cell;
            // The template itself must not appear among the items. Its clones therefore start
            // inactive, and Spawn switches them on.
            template?.SceneObject.SetActive(false);
            isDirty = false;
            InitUI();
            RefreshCellAndContent();
        }

        /// <summary>
        /// With the content's pivot and anchors at the top left, scrolling down raises its anchored
        /// Y and scrolling right lowers its X. The visibility tests depend on these signs.
        /// </summary>
        public void InitUI()
        {
            if (Viewport is { } view)
            {
                view.SetAnchors(Vector2.Zero, Vector2.One);
                view.Pivot = new Vector2(0, 1);
            }
            if (Content is { } content)
            {
                content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                content.Pivot = new Vector2(0, 1);
            }
        }

        /// <summary>
        /// Replaces the descriptors, but creates no visuals; these follow in the next
        /// ShowVisibleCells. If the template, viewport or content is missing, the previous layout
        /// stays as it was.
        /// </summary>
        public void RefreshCellAndContent()
        {
            var template = cell;
            if (template == null || Viewport == null || Content is not { } content) return;
            // The visuals must be pooled before cellList is replaced, as the old descriptors hold
            // the references to them.
            if (cellList != null)
                foreach (var old in cellList)
                {
                    ReturnToPool(old);
                    old.state = ScrollViewExHelper.CellState.Destroyed;
                }
            _born.Clear();
            cellList = new List<ScrollViewExCell>(Math.Max(0, listNum));
            var size = template.Size;
            cellWidth = size.X;
            cellHeight = size.Y;
            var n = Math.Max(0, listNum);
            var (up, down, left, right) = (contentPedding.X, contentPedding.Y, contentPedding.Z, contentPedding.W);
            var (sx, sy) = (cellSpace.X, cellSpace.Y);
            var (w, h) = (cellWidth, cellHeight);
            // For a vertical list of 3 items 50 high with a spacing of 20 and a padding of 10
            // above and below, the height is 10 + 150 + 40 + 10 = 210. An empty list leaves the
            // content's size alone.
            if (n > 0)
            {
                content.SizeDelta = listType switch
                {
                    ScrollViewExHelper.ListType.Horizontal => new Vector2(left + w * n + sx * (n - 1) + right, up + h + down),
                    ScrollViewExHelper.ListType.Vertical => new Vector2(left + w + right, up + h * n + sy * (n - 1) + down),
                    _ => GridSize(n),
                };
            }
            for (var i = 0; i < n; i++)
            {
                // In a grid of 3 columns item 4 falls in column 4 % 3 = 1 and row 4 / 3 = 1. With
                // cells of 100 by 50, a spacing of 20 and no padding it lies at (120, -70).
                var position = listType switch
                {
                    ScrollViewExHelper.ListType.Horizontal => new Vector2(left + (w + sx) * i, -MathF.Abs(up)),
                    ScrollViewExHelper.ListType.Vertical => new Vector2(left, -MathF.Abs(up + (h + sy) * i)),
                    _ => new Vector2(left + (w + sx) * (i % Columns), -MathF.Abs(up + (h + sy) * (i / Columns))),
                };
                cellList.Add(new ScrollViewExCell(i, position, size));
            }

            Vector2 GridSize(int count)
            {
                // Two items in a grid of three columns make the content only two columns wide. The
                // row count rounds up: 7 items in 3 columns give (7 + 2) / 3 = 3 rows.
                var columns = Math.Min(Columns, count);
                var rows = (count + Columns - 1) / Columns;
                return new Vector2(left + w * columns + sx * (columns - 1) + right, up + h * rows + sy * (rows - 1) + down);
            }
        }

        /// <summary>
        /// Arms one initCellLuaCallback call for each item that fits on the first screen. It needs
        /// the callback and a finished layout, otherwise nothing changes. The calls themselves come
        /// from ShowVisibleCells, also for items that already have a visual.
        /// </summary>
        public void ResetInitShowCell()
        {
            if (initCellLuaCallback == null) return;
            var n = GetInitShowCellNum();
            if (n <= 0) return;
            // The armed items are the first ones, so the list has to stand at its start for them
            // to be visible.
            MoveToTop();
            lastInitShowCellNum = n;
            _initShowLimit = n;
            if (cellList != null)
                foreach (var c in cellList) c.initShown = false;
        }

        /// <summary>
        /// Counts the items that start within the viewport when the list is at its beginning,
        /// including a partly visible last line. In a view 200 high with a top padding of 10, cells
        /// of 50 and a spacing of 20, 190 / 70 rounds up to 3 lines; a grid of 3 columns makes that
        /// 9 items, capped at the list's length.
        /// </summary>
        public int GetInitShowCellNum()
        {
            if (cellList == null || cellList.Count == 0 || cell == null || Viewport == null) return 0;
            var view = Viewport.Size;
            var size = cell.Size;
            var (up, left) = (contentPedding.X, contentPedding.Z);
            var k = listType switch
            {
                ScrollViewExHelper.ListType.Horizontal => Fit(view.X - left, size.X + cellSpace.X),
                ScrollViewExHelper.ListType.Vertical => Fit(view.Y - up, size.Y + cellSpace.Y),
                _ => Fit(view.Y - up, size.Y + cellSpace.Y) * (long)Columns,
            };
            return (int)Math.Min(cellList.Count, k);

            // A zero-size step fits every item.
            long Fit(float length, float step) => step <= 0 ? cellList.Count : (long)MathF.Ceiling(length / step);
        }

        public void MoveToTop()
        {
            // The vertical normalized position is 1 at the top and 0 at the bottom, whereas the
            // horizontal one is 0 at the left. A grid counts as vertical.
            if (listType == ScrollViewExHelper.ListType.Horizontal) HorizontalNormalizedPosition = 0;
            else VerticalNormalizedPosition = 1;
        }

        public void MoveToBottom()
        {
            if (listType == ScrollViewExHelper.ListType.Horizontal) HorizontalNormalizedPosition = 1;
            else VerticalNormalizedPosition = 0;
        }

        public void MoveToLine(int line = 0, bool needTweenMove = false, float moveTime = 0.5f)
        {
            if (!IsValid(report: true) || cellList == null || cellList.Count == 0) return;
            var content = Content!;
            var count = cellList.Count;
            int target;
            if (listType == ScrollViewExHelper.ListType.Grid)
            {
                var lastRow = (count - 1) / Columns;
                target = Math.Clamp(line, 0, lastRow) * Columns;
            }
            else target = Math.Clamp(line, 0, count - 1);
            var item = cellList[target].pos;
            var position = content.Transform.LocalPosition;
            var contentSize = content.Size;
            var view = Viewport!.Size;
            if (listType == ScrollViewExHelper.ListType.Horizontal && contentSize.X > view.X)
                position.X = -MathF.Min(MathF.Abs(item.X), contentSize.X - view.X);
            else if (contentSize.Y > view.Y)
                position.Y = MathF.Min(MathF.Abs(item.Y), contentSize.Y - view.Y);
            // Remaining inertia would otherwise carry the content on from the chosen line.
            Velocity = Vector2.Zero;
            if (needTweenMove) content.Transform.MoveLocal(position, moveTime);
            else content.Transform.LocalPosition = position;
        }

        public void SetListType(ScrollViewExHelper.ListType listType) { this.listType = listType; isDirty = true; }
        public void SetCellSpace(float spaceX = 0, float spaceY = 0) { cellSpace = new Vector2(spaceX, spaceY); isDirty = true; }

        public void SetMaxColumn(int column)
        {
            // A count below one is ignored and leaves the current columns and isDirty as they are.
            if (column <= 0) return;
            cellMaxColumn = column;
            isDirty = true;
        }

        public void SetCellPedding(float up = 0, float down = 0, float left = 0, float right = 0)
        {
            contentPedding = new Vector4(up, down, left, right);
            isDirty = true;
        }

        public void RefreshList(bool isNeedSetTop = false)
        {
            // The new layout has to come before the move, because the normalized position relates
            // to the content's size. Writing listNum directly does not set isDirty;
            // InitScrollViewEx both sets the count and lays out.
            if (isDirty) RefreshCellAndContent();
            if (isNeedSetTop) MoveToTop();
            isDirty = false;
        }

        /// <summary>
        /// Fills the visuals already shown again after their data changed, without moving,
        /// respawning or animating them. Items out of view need nothing, as Spawn calls luaCallback
        /// when they return.
        /// </summary>
        public void RefreshCell()
        {
            if (cellList == null || luaCallback == null) return;
            foreach (var c in cellList)
                if (c.state == ScrollViewExHelper.CellState.Born && c.go != null) luaCallback(c.go, c.index);
        }

        /// <summary>
        /// After a new layout this is 0 until ShowVisibleCells has run, since every descriptor
        /// starts as Common.
        /// </summary>
        public int GetActiveCellNum()
        {
            if (cellList == null) return 0;
            var count = 0;
            foreach (var c in cellList)
                if (c.state == ScrollViewExHelper.CellState.Born) count++;
            return count;
        }

        protected override void LateUpdate()
        {
            // The base class goes first so that any movement it makes in this step is already in
            // the content position tested below.
            base.LateUpdate();
            ShowVisibleCells();
        }

        /// <summary>
        /// Gives the items inside the viewport a visual and returns the others' to the pool. Items lie in index
        /// order along the scroll axis, so only the shown ones and the run of items around the viewport are looked
        /// at: a frame costs the same for ten thousand items as for a hundred.
        /// </summary>
        public void ShowVisibleCells()
        {
            // Nothing is reported here, as an incomplete list would otherwise log an error every
            // frame.
            if (!IsValid(report: false) || cellList == null) return;
            var contentPosition = Content!.AnchoredPosition;
            var view = Viewport!.Size;
            // Leaving items go first so that the visuals they free can be reused by the items
            // entering in this same pass. The loop counts down because RemoveAt shifts the entries
            // behind the removed one.
            for (var i = _born.Count - 1; i >= 0; i--)
            {
                var c = _born[i];
                if (c.state == ScrollViewExHelper.CellState.Born && IsVisible(c.pos, contentPosition, view)) continue;
                if (c.state == ScrollViewExHelper.CellState.Born)
                {
                    ReturnToPool(c);
                    c.state = ScrollViewExHelper.CellState.Recycled;
                }
                // An entry that is no longer Born has already lost its visual and is only dropped.
                // This happens when luaCallback lays the list out again during Spawn, after which
                // the old descriptor is still added to _born.
                _born.RemoveAt(i);
            }
            // A negative top padding breaks the index order, as the layout takes the absolute
            // value: with -100 and a step of 70 the first items lie at -100, -30 and -40. The
            // binary search and the early break would then miss items, so the whole list is
            // scanned.
            var ordered = contentPedding.X >= 0 && contentPedding.Z >= 0;
            for (var i = ordered ? FirstCandidate(contentPosition) : 0; i < cellList.Count; i++)
            {
                var c = cellList[i];
                if (ordered && IsPast(c.pos, contentPosition, view)) break;
                if (!IsVisible(c.pos, contentPosition, view)) continue;
                // An item that stays in view keeps its visual and is not filled again.
                if (c.state != ScrollViewExHelper.CellState.Born)
                {
                    Spawn(c);
                    _born.Add(c);
                }
                if (lastInitShowCellNum >= 1 && initCellLuaCallback != null && !c.initShown && c.index < _initShowLimit)
                {
                    // The flag and the counter are updated before the call, so a nested pass
                    // started by the callback does not repeat this item.
                    c.initShown = true;
                    lastInitShowCellNum--;
                    initCellLuaCallback(c.go!, c.index);
                }
            }
        }

        // The first item whose far edge is beyond the viewport's start along the scroll axis.
        private int FirstCandidate(Vector2 contentPosition)
        {
            // Requires positions in index order. With cells 50 high at a step of 70, no padding
            // and the content at Y 200, items 0 to 2 are wholly above the view and the search
            // returns 3. In a grid it returns the first item of a row, and it returns the list's
            // length when every item lies before the view.
            int lo = 0, hi = cellList!.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                var pos = cellList[mid].pos;
                var before = listType == ScrollViewExHelper.ListType.Horizontal
                    ? pos.X + contentPosition.X + cellWidth <= 0
                    : pos.Y + contentPosition.Y >= cellHeight;
                if (before) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        // Whether an item starts beyond the viewport's end along the scroll axis (and so do all after it).
        private bool IsPast(Vector2 pos, Vector2 contentPosition, Vector2 view) =>
            listType == ScrollViewExHelper.ListType.Horizontal
                ? pos.X + contentPosition.X >= view.X
                : pos.Y + contentPosition.Y <= -view.Y;

        private bool IsVisible(Vector2 pos, Vector2 contentPosition, Vector2 view)
        {
            var x0 = pos.X + contentPosition.X;
            var y0 = pos.Y + contentPosition.Y;
            var x1 = x0 + cellWidth;
            var y1 = y0 - cellHeight;
            // Viewport space runs from 0 to view.X and from 0 down to -view.Y. The comparisons are
            // strict, so an item that only touches an edge is hidden; FirstCandidate and IsPast
            // treat the edges the same way and have to be changed together with this.
            return x1 > 0 && x0 < view.X && y0 > -view.Y && y1 < 0;
        }

        /// <summary>
        /// Relies on the caller having passed IsValid, which guarantees the template, content and
        /// luaCallback used here.
        /// </summary>
        private void Spawn(ScrollViewExCell c)
        {
            SceneObject visual;
            cellPool ??= new List<SceneObject>();
            if (cellPool.Count > 0)
            {
                // The visual that has been in the pool longest is taken. It still shows what its
                // last item put there, so luaCallback has to set everything that differs between
                // items.
                visual = cellPool[0];
                cellPool.RemoveAt(0);
            }
            else visual = SceneObject.Instantiate(cell!.SceneObject, Content!.Transform);
            visual.SetActive(true);
            c.go = visual;
            c.state = ScrollViewExHelper.CellState.Born;
            visual.Name = cellName + "_" + c.index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            visual.Transform.LocalPosition = new Vector3(c.pos.X, c.pos.Y, 0);
            PlayEntry(visual, c.pos);
            // Comes last so that the script receives a visual that is active, named and placed,
            // with the descriptor already Born.
            luaCallback!(visual, c.index);
        }

        private void ReturnToPool(ScrollViewExCell c)
        {
            // A descriptor without a visual is skipped, which lets RefreshCellAndContent pass the
            // whole list. Clearing go below keeps one visual from belonging to two items.
            if (c.go == null) return;
            cellPool ??= new List<SceneObject>();
            c.go.SetActive(false);
            cellPool.Add(c.go);
            c.go = null;
        }

        private void PlayEntry(SceneObject visual, Vector2 pos)
        {
            if (cellAnim == ScrollViewExHelper.CellAnim.None) return;
            var transform = visual.Transform;
            // A reused visual may still be moving to its previous item's position, and that tween
            // would pull it away from the new one.
            Tweens.Kill(transform);
            var rect = visual.GetComponent<UiRect>();
            // A slide starts one visual's size away from the end: for an item at X 120 with a
            // width of 100, LeftToRight runs from 20 to 120. Without a UiRect the offset is zero
            // and start and end coincide.
            var size = rect?.Size ?? Vector2.Zero;
            var end = new Vector3(pos.X, pos.Y, 0);
            switch (cellAnim)
            {
                case ScrollViewExHelper.CellAnim.LeftToRight: Slide(new Vector3(pos.X - size.X, pos.Y, 0)); break;
                case ScrollViewExHelper.CellAnim.RightToLeft: Slide(new Vector3(pos.X + size.X, pos.Y, 0)); break;
                case ScrollViewExHelper.CellAnim.UpToDown: Slide(new Vector3(pos.X, pos.Y + size.Y, 0)); break;
                case ScrollViewExHelper.CellAnim.DownToUp: Slide(new Vector3(pos.X, pos.Y - size.Y, 0)); break;
                case ScrollViewExHelper.CellAnim.DoAlpha:
                    // A pooled visual keeps the group added on its first fade, so it is looked up
                    // before another is added.
                    var group = visual.GetComponent<CanvasGroup>() ?? visual.AddComponent<CanvasGroup>();
                    group.Alpha = 0;
                    Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeTime, transform);
                    break;
            }

            void Slide(Vector3 start)
            {
                transform.LocalPosition = start;
                transform.MoveLocal(end, SlideTime);
            }
        }

        /// <summary>
        /// Stops at the first missing requirement, and a list of zero items counts as one. Callers
        /// depend on a true result when they use Content, Viewport, cell and luaCallback without
        /// checking again.
        /// </summary>
        private bool IsValid(bool report)
        {
            string? problem = null;
            if (listNum <= 0) problem = "当前列表没有lua绑定或列表数量为0！";
            else if (luaCallback == null) problem = "当前列表没有lua绑定生成回调！";
            else if (cell == null) problem = "当前列表没有cell元素！";
            else if (Viewport == null) problem = "当前列表没有ViewPort！";
            else if (Content == null) problem = "当前列表没有content！";
            if (problem != null && report) Log.Error(problem);
            return problem == null;
        }
    }
}
