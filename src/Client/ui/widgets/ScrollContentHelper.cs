/*
 * Scrolls one text item upwards through a box too low to show it whole. Awake and SetText both run
 * Rebuild, which replaces the item under Content and resets the counters, and then ShowItem, which
 * measures and places the item and may start the scroll. Update moves the items in itemList and
 * counts the distance of the current round in scrollTrip against scrollLength. ShowItem has to
 * follow Rebuild, because StartScroll decides by the height measured there.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// A text box whose text, when taller than the box, scrolls up at 10 × <see cref="speed"/> units per second;
    /// looping, a second copy starts (half the item height + the box height) below the template's own position,
    /// a box height behind the first, and scrolls its whole length in turn.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public sealed class ScrollContentHelper : Component
    {
        public enum Directions { Vertical = 0, Horizontal = 1 }

        private const float UnitsPerSpeed = 10f;

        public Directions direction = Directions.Vertical;
        public SceneObject? template;
        public bool autoStart = true;
        public bool isLoop;
        public float speed = 1;
        public UiRect? boxRT;
        public float boxWidth, boxHeight;
        public string textStr = "";
        public SceneObject? itemGo, itemGoPrev, itemGoNext;
        public UiRect? itemRT;
        public float itemWidth, itemHeight;
        public List<SceneObject> itemList = new();
        public Transform? contentTF;
        public bool scrollStart;
        /// <summary>
        /// An item 300 high in a box 100 high gives a scrollLength of 200; scrollTrip counts from 0
        /// towards it and, when looping, on to 300.
        /// </summary>
        public float scrollLength, scrollTrip, scrollStep;

        protected override void Awake()
        {
            contentTF = Transform.Find("Content");
            boxRT = GetComponent<UiRect>();
            if (boxRT != null) (boxWidth, boxHeight) = (boxRT.Width, boxRT.Height);
            Rebuild();
            ShowItem();
        }

        public void SetText(string text)
        {
            textStr = text;
            Rebuild();
            // NewItem skips an empty text and leaves the template's own words, so the label is
            // written again here to let an empty text clear it.
            if (itemGo?.GetComponentInChildren<Text>(true) is { } label) label.Value = text;
            ShowItem();
        }

        public void StartScroll()
        {
            // The height compared is the one ShowItem measured last; a text exactly as high as the
            // box stays still.
            if (direction != Directions.Vertical || itemHeight <= boxHeight) return;
            scrollLength = itemHeight - boxHeight;
            scrollStart = true;
        }

        private void Rebuild()
        {
            itemList.Clear();
            itemGoPrev = null;
            // Counting down keeps the indices of the children still to visit valid even if a
            // destroyed child leaves the list at once.
            if (contentTF != null)
                for (var i = contentTF.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(contentTF.GetChild(i).SceneObject);
            scrollStart = false;
            scrollLength = scrollTrip = scrollStep = 0;
            itemGo = null;
            itemRT = null;
            if (template == null || contentTF == null) return;
            itemGo = NewItem();
            itemRT = itemGo.GetComponent<UiRect>();
            itemList.Add(itemGo);
        }

        private SceneObject NewItem()
        {
            var item = SceneObject.Instantiate(template!, contentTF);
            item.SetActive(true);
            if (item.GetComponentInChildren<Text>(true) is { } label && textStr.Length > 0) label.Value = textStr;
            return item;
        }

        private void ShowItem()
        {
            if (itemGo == null || itemRT == null) return;
            // The layout is rebuilt before measuring so that the sizes belong to the text just
            // set. Without a fitter the preferred size is used.
            UiLayout.Rebuild(itemRT);
            var fitter = itemGo.GetComponent<ContentSizeFitter>();
            itemWidth = fitter?.HorizontalFit == FitMode.MinSize ? LayoutSizes.Min(itemGo, 0) : LayoutSizes.Preferred(itemGo, 0);
            itemHeight = fitter?.VerticalFit == FitMode.MinSize ? LayoutSizes.Min(itemGo, 1) : LayoutSizes.Preferred(itemGo, 1);
            var position = itemRT.AnchoredPosition;
            position.Y -= itemHeight * 0.5f;
            itemRT.AnchoredPosition = position;
            if (autoStart) StartScroll();
        }

        protected override void Update()
        {
            if (!scrollStart) return;
            var step = World.Time.DeltaTime * speed * UnitsPerSpeed;
            scrollStep = step;
            // At speed 1 the steps add up to 10 units per second, so a scrollLength of 200 takes
            // about 20 seconds.
            if (scrollTrip < scrollLength) scrollTrip += step;
            else if (isLoop)
            {
                // A null itemGoPrev means that this round has no follower yet; filling it makes
                // the block run once per round.
                if (itemGoPrev == null && itemGo != null)
                {
                    itemGoPrev = itemGo;
                    itemGo = NewItem();
                    itemRT = itemGo.GetComponent<UiRect>();
                    itemList.Add(itemGo);
                    // The new clone stands at the template's position; the shown item had already moved down half its height.
                    if (itemRT != null)
                    {
                        var position = itemRT.AnchoredPosition;
                        // With an item height of 300 and a box height of 100 the clone starts 150
                        // + 100 = 250 lower. The height measured for the first item serves here,
                        // as the clone is not measured.
                        itemRT.AnchoredPosition = position with { Y = position.Y - (itemHeight * 0.5f + boxHeight) };
                    }
                }
                scrollTrip += step;
                // With a scrollLength of 200 and a box height of 100 the leaving item is destroyed
                // at a trip of 300; the trip then restarts at 0 for the clone.
                if (scrollTrip >= scrollLength + boxHeight && itemGoPrev != null)
                {
                    itemList.Remove(itemGoPrev);
                    SceneObject.Destroy(itemGoPrev);
                    itemGoPrev = null;
                    scrollTrip = 0;
                }
            }
            else
            {
                scrollTrip = 0;
                scrollStart = false;
            }
            // During the hand-over both items move by the same step, which keeps the distance
            // between them constant.
            foreach (var item in itemList)
                if (item.GetComponent<UiRect>() is { } rect)
                    rect.AnchoredPosition = rect.AnchoredPosition with { Y = rect.AnchoredPosition.Y + step };
        }
    }
}
