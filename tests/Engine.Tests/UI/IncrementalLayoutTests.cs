/*
 * Keeps a plain model and a live scene in step through seeded random edits and uses a second
 * scene, built from the model, as the expected result. Each round applies one to three edits to
 * both sides, runs a frame, draws, and then compares. The Scene constructor serves both the live
 * scene and the reference, so whatever an edit changes in the live scene must also be stored in
 * the model, or the two drift apart. The seed fixes the whole run, so a failing round can be
 * repeated.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas laid out pass by pass, only where something changed, must end where a canvas built from scratch in the
/// same state does: random edits of a masked vertical list and a masked grid (texts, sizes, shown and hidden items,
/// items added, removed, reordered, moved between the two or changed while out of the canvas, scrolling, resized
/// viewports) are replayed on a model, and after each frame the scene is compared with one built anew from that model,
/// rectangle by rectangle and draw call by draw call.
/// </summary>
public class IncrementalLayoutTests
{
    /// <summary>
    /// Numbers are cast to these values with i % 3 and random.Next(3), so a new kind also needs
    /// those limits raised. The grid holds Fixed items only.
    /// </summary>
    private enum Kind { Fixed, Fitted, Row }

    private sealed class ItemSpec
    {
        public required int Id;
        public required Kind Kind;
        public required string Text;
        public float Height = 40;
        public bool Active = true;
    }

    /// <summary>What the scene holds: the items of each list in order, the scroll offsets and viewport widths.</summary>
    private sealed class Model
    {
        /// <summary>
        /// Items holds the specs by id, while List and Grid hold ids in display order. An id is in
        /// exactly one of the two lists and has an entry here; edits must keep that true.
        /// </summary>
        public readonly Dictionary<int, ItemSpec> Items = new();
        public readonly List<int> List = new(), Grid = new();
        public float ListScroll, GridScroll;
        public float ListWidth = 300, GridWidth = 360;
    }

    /// <summary>
    /// Two masked viewports on a canvas: a vertical list and a grid of cells. List items are of fixed size (with a
    /// badge at the right as wide as its text), sized to their text, or rows of two texts placed by their widths.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly UiRect ListViewport, GridViewport, ListContent, GridContent;
        public readonly Dictionary<int, SceneObject> Items = new();

        /// <summary>
        /// Items are added in model order, so sibling order equals list order from the start.
        /// Scroll comes last and applies the offsets, which the viewports were not given on
        /// creation.
        /// </summary>
        public Scene(Model model)
        {
            (ListViewport, ListContent) = Viewport("List", 20, 50, model.ListWidth);
            var list = ListContent.SceneObject.AddComponent<VerticalLayout>();
            list.Padding = new UiPadding(5, 5, 5, 5);
            list.Spacing = 3;
            list.ControlChildWidth = true;
            (GridViewport, GridContent) = Viewport("Grid", 400, 50, model.GridWidth);
            var grid = GridContent.SceneObject.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(80, 50);
            grid.Spacing = new Vector2(6, 6);
            foreach (var id in model.List) Add(model.Items[id], ListContent);
            foreach (var id in model.Grid) Add(model.Items[id], GridContent);
            Scroll(model);
        }

        /// <summary>
        /// The content spans the viewport's full width along its y = 1 edge and takes its height
        /// from its children through the fitter. A new viewport width therefore reaches the items,
        /// and can change how texts wrap and how many cells fit in a row.
        /// </summary>
        private (UiRect Viewport, UiRect Content) Viewport(string name, float x, float y, float width)
        {
            var viewport = Ui.Box(name, x, y, width, 400);
            viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
            var content = Ui.Add(name + "Content", viewport.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            return (viewport.Rect, content.GetComponent<UiRect>()!);
        }

        /// <summary>
        /// Builds the item as the last child of the parent and registers it by id; a caller that
        /// wants another place follows with PlaceAt. The label is created before the other texts,
        /// because Label takes the first Text found under the item.
        /// </summary>
        public SceneObject Add(ItemSpec spec, UiRect parent)
        {
            // The width can start at 0 because the parent's layout supplies it: the list controls
            // its children's widths and the grid uses its cell size.
            var item = Ui.Add("Item" + spec.Id, parent.SceneObject, size: new Vector2(0, spec.Height));
            item.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.4f);
            var label = Ui.Add("Label", item, size: new Vector2(10, 20));
            if (spec.Kind == Kind.Row)
            {
                var row = item.AddComponent<HorizontalLayout>();
                row.Padding = new UiPadding(2, 2, 2, 2);
                row.Spacing = 4;
                row.ControlChildWidth = true;
                // Text is added here already to turn wrapping off; the shared line after the
                // branches finds this one and does not add a second.
                label.AddComponent<Text>().Wrap = false;
                Ui.Add("Tail", item, size: new Vector2(10, 20)).AddComponent<Text>().Value = "»";
            }
            else if (spec.Kind == Kind.Fitted)
            {
                // The height follows the wrapped text, so the fitter overrides spec.Height, and
                // also a height that an edit writes to the item later.
                var column = item.AddComponent<VerticalLayout>();
                column.Padding = new UiPadding(4, 4, 4, 4);
                column.ControlChildWidth = column.ControlChildHeight = true;
                item.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            }
            else
            {
                label.GetComponent<UiRect>()!.Stretch();
                // A fitter nested inside the item: a longer Count text must widen the badge, which
                // stays pinned 2 units inside the item's right edge.
                var badge = Ui.Add("Badge", item, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-2, 0), new Vector2(10, 20));
                badge.AddComponent<VerticalLayout>().ControlChildWidth = true;
                badge.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
                var count = Ui.Add("Count", badge, size: new Vector2(10, 20)).AddComponent<Text>();
                count.Wrap = false;
                count.Value = BadgeText(spec.Text);
            }
            (label.GetComponent<Text>() ?? label.AddComponent<Text>()).Value = spec.Text;
            item.SetActive(spec.Active);
            Items[spec.Id] = item;
            return item;
        }

        /// <summary>
        /// The argument true includes inactive objects, so the text of a hidden item can still be
        /// changed.
        /// </summary>
        public Text Label(int id) => Items[id].GetComponentInChildren<Text>(true)!;

        /// <summary>
        /// Fixed items alone have a Badge/Count child; for the other kinds Find yields null and
        /// just the label changes. The badge must follow the same rule as in Add, or the live scene
        /// would differ from a rebuilt one.
        /// </summary>
        public void SetText(int id, string text)
        {
            Label(id).Value = text;
            if (Items[id].Transform.Find("Badge/Count")?.SceneObject.GetComponent<Text>() is { } count) count.Value = BadgeText(text);
        }

        /// <summary>
        /// Applies the viewport widths as well as the offsets, so one call covers both kinds of
        /// edit.
        /// </summary>
        public void Scroll(Model model)
        {
            ListContent.AnchoredPosition = new Vector2(0, model.ListScroll);
            GridContent.AnchoredPosition = new Vector2(0, model.GridScroll);
            ListViewport.SizeDelta = new Vector2(model.ListWidth, 400);
            GridViewport.SizeDelta = new Vector2(model.GridWidth, 400);
        }

        public List<DrawCall> Draw()
        {
            Ui.Draw();
            return Ui.Renderer.Calls.ToList();
        }

        public void Dispose() => Ui.Dispose();
    }

    private static readonly string[] Words = ["list", "item", "long", "word", "a", "text", "that", "wraps", "over", "lines", "物品", "道具"];

    /// <summary>
    /// One plus per space, so the badge's width varies with the text: "i7: a b c" has three spaces
    /// and gives "#+++". A text without words still has the space after the colon and gives "#+".
    /// </summary>
    private static string BadgeText(string text) => "#" + new string('+', text.Count(c => c == ' '));

    /// <summary>
    /// Gives 0 to 11 words after a prefix such as "i7: ", by which the culling check later finds
    /// the label among the draw calls. The query is lazy and is read once, by Join, so the random
    /// numbers are drawn once.
    /// </summary>
    private static string RandomText(Random random, int id)
    {
        var words = Enumerable.Range(0, random.Next(0, 12)).Select(_ => Words[random.Next(Words.Length)]);
        return $"i{id}: " + string.Join(' ', words);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_edits_lay_out_and_draw_as_a_scene_built_from_scratch(int seed)
    {
        var random = new Random(seed);
        var model = new Model();
        var nextId = 0;
        // Initializers run in the order written: Id reads nextId before Text passes the same value
        // on and increments it. With Text first, the id in the text would be one lower than Id.
        ItemSpec NewSpec(Kind kind) => new() { Id = nextId, Kind = kind, Text = RandomText(random, nextId++), Height = 30 + random.Next(40) };
        for (var i = 0; i < 60; i++) model.List.Add(Register(NewSpec((Kind)(i % 3))));
        for (var i = 0; i < 40; i++) model.Grid.Add(Register(NewSpec(Kind.Fixed)));
        int Register(ItemSpec spec) { model.Items[spec.Id] = spec; return spec.Id; }

        using var live = new Scene(model);
        live.Draw();
        for (var round = 0; round < 120; round++)
        {
            for (var edits = random.Next(1, 4); edits > 0; edits--) Edit(random, model, live, NewSpec);
            // The frame must end before the comparison, so that destroyed items are gone from the
            // children.
            live.Ui.Step();
            live.Draw();
            AssertSameAsFromScratch(model, live);
        }
    }

    /// <summary>
    /// Makes one random change to the model and the same change to the live scene. A case whose
    /// condition fails does nothing, so a round may change less than its number of edits.
    /// </summary>
    private static void Edit(Random random, Model model, Scene live, Func<Kind, ItemSpec> newSpec)
    {
        var inGrid = random.Next(3) == 0 && model.Grid.Count > 0;
        var ids = inGrid || model.List.Count == 0 ? model.Grid : model.List;
        var content = ids == model.Grid ? live.GridContent : live.ListContent;
        // Next(0) returns 0, so an empty list is no error here; id then becomes -1 and the guarded
        // cases are skipped. Adding an item and scrolling or resizing still work.
        var at = random.Next(ids.Count);
        var id = ids.Count > 0 ? ids[at] : -1;
        switch (random.Next(11))
        {
            case 0 or 1 or 2 when id >= 0:
                model.Items[id].Text = RandomText(random, id);
                live.SetText(id, model.Items[id].Text);
                break;
            case 3 when id >= 0:
                model.Items[id].Height = 30 + random.Next(40);
                live.Items[id].GetComponent<UiRect>()!.SizeDelta = new Vector2(0, model.Items[id].Height);
                break;
            case 4 when id >= 0:
                model.Items[id].Active = !model.Items[id].Active;
                live.Items[id].SetActive(model.Items[id].Active);
                break;
            case 5:
            {
                var spec = newSpec(ids == model.Grid ? Kind.Fixed : (Kind)random.Next(3));
                model.Items[spec.Id] = spec;
                var index = random.Next(ids.Count + 1);
                // The id goes into the list first, because PlaceAt looks up the item before it
                // there.
                ids.Insert(index, spec.Id);
                PlaceAt(live, ids, index, live.Add(spec, content));
                break;
            }
            case 6 when id >= 0:
                ids.RemoveAt(at);
                model.Items.Remove(id);
                SceneObject.Destroy(live.Items[id]);
                live.Items.Remove(id);
                break;
            case 7 when id >= 0:
            {
                // Drawn before the removal, the range fits the shorter list: of 5 items, to is 0
                // to 4, and inserting at 4 into the remaining 4 appends.
                var to = random.Next(ids.Count);
                ids.RemoveAt(at);
                ids.Insert(to, id);
                PlaceAt(live, ids, to, live.Items[id]);
                break;
            }
            case 8 when id >= 0 && model.Items[id].Kind == Kind.Fixed:
            {
                // Into the other list, at a random place; out of the grid it keeps the cell's size.
                if (ids == model.Grid) model.Items[id].Height = 50;
                var other = ids == model.Grid ? model.List : model.Grid;
                var otherContent = ids == model.Grid ? live.ListContent : live.GridContent;
                ids.RemoveAt(at);
                // Half of the moves go to the end, a place that an even draw over a long list
                // would seldom pick.
                var to = random.Next(2) == 0 ? other.Count : random.Next(other.Count + 1);
                other.Insert(to, id);
                live.Items[id].Transform.SetParent(otherContent.Transform);
                PlaceAt(live, other, to, live.Items[id]);
                break;
            }
            case 10 when id >= 0:
            {
                // Taken out of the canvas, changed there, and put back in another place.
                var item = live.Items[id];
                // The text must change between the two SetParent calls: the canvas cannot see the
                // edit as it happens and has to pick it up when the item returns.
                item.Transform.SetParent(null);
                model.Items[id].Text = RandomText(random, id);
                live.SetText(id, model.Items[id].Text);
                var to = random.Next(ids.Count);
                ids.RemoveAt(at);
                ids.Insert(to, id);
                item.Transform.SetParent(content.Transform);
                PlaceAt(live, ids, to, item);
                break;
            }
            case 9:
                if (random.Next(2) == 0)
                {
                    model.ListScroll = random.Next(0, 2500);
                    model.GridScroll = random.Next(0, 600);
                }
                else
                {
                    // Widths are 240, 300 or 360 for the list and 260, 310 or 360 for the grid.
                    model.ListWidth = 240 + 60 * random.Next(3);
                    model.GridWidth = 260 + 50 * random.Next(3);
                }
                live.Scroll(model);
                break;
        }
    }

    // Just after the item before it in the model (removed items stay among the children until the frame ends).
    private static void PlaceAt(Scene live, List<int> ids, int index, SceneObject item)
    {
        // Moving an item forward shifts those in between back by one. In A B C D, putting A after
        // C gives after = 2 and current = 0, so the target is 2; putting D after A gives after = 0
        // and current = 3, so the target is 1. With index 0, after is -1 and the target 0.
        var after = index == 0 ? -1 : live.Items[ids[index - 1]].Transform.GetSiblingIndex();
        var current = item.Transform.GetSiblingIndex();
        var target = current <= after ? after : after + 1;
        if (target != current) item.Transform.SetSiblingIndex(target);
    }

    private static void AssertSameAsFromScratch(Model model, Scene live)
    {
        using var scratch = new Scene(model);
        // Two draws go unused, so the reference is a scene that has already been laid out and
        // drawn, as the live one has.
        scratch.Draw();
        scratch.Draw();
        var expected = scratch.Draw();
        var drawn = live.Draw();

        foreach (var id in model.List.Concat(model.Grid))
        {
            var path = live.Items[id].Transform.GetPath();
            Assert.Equal(scratch.Items[id].Transform.GetPath(), path);
            // A hidden item must still sit under the right parent, but its rectangles are not
            // compared.
            if (!model.Items[id].Active) continue;
            AssertClose(scratch.Items[id].GetComponent<UiRect>()!.ScreenRect, live.Items[id].GetComponent<UiRect>()!.ScreenRect, path);
            AssertClose(scratch.Label(id).Rect.ScreenRect, live.Label(id).Rect.ScreenRect, path + "/Label");
        }
        Assert.Equal(scratch.ListContent.Size, live.ListContent.Size);
        Assert.Equal(scratch.GridContent.Size, live.GridContent.Size);

        // Equal counts are checked first, since the loop indexes both lists by the same i.
        Assert.Equal(expected.Count, drawn.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Kind, drawn[i].Kind);
            Assert.Equal(expected[i].Text, drawn[i].Text);
            AssertClose(expected[i].Rect, drawn[i].Rect, $"draw call {i} ({drawn[i].Text})");
        }

        // Culling drew exactly the labels whose rectangles meet their viewport.
        foreach (var (ids, viewport) in new[] { (model.List, live.ListViewport), (model.Grid, live.GridViewport) })
            foreach (var id in ids)
            {
                var label = live.Label(id);
                // Visibility is worked out from the rectangles and not from the reference scene,
                // so a culling error common to both scenes is still caught. The colon in the
                // prefix keeps "i1:" from matching the text of item 12.
                var visible = model.Items[id].Active && viewport.ScreenRect.Overlaps(label.Rect.ScreenRect);
                Assert.True(visible == drawn.Any(c => c.Text != null && c.Text.StartsWith($"i{id}:", StringComparison.Ordinal)),
                    $"item {id} {(visible ? "is in view but was not drawn" : "is out of view but was drawn")}");
            }
    }

    private static void AssertClose(Rect expected, Rect actual, string what)
    {
        // Applies to position and size separately, and leaves room for float rounding when
        // positions are reached by different steps.
        const float tolerance = 0.01f;
        var close = MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
