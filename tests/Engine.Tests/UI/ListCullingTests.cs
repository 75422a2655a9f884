using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class ListCullingTests
{
    /// <summary>A 200 x 300 masked viewport holding a vertical list of 1000 items 50 high, 10 apart.</summary>
    private static (UiFixture Ui, ScrollRectangle Scroll, List<Text> Labels) LongList()
    {
        var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 100, 100, 200, 300);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = ui.Add("Content", viewport.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.ControlChildWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.SceneObject.AddComponent<ScrollRectangle>();
        scroll.Content = content.GetComponent<UiRect>();
        scroll.Horizontal = false;
        var labels = new List<Text>();
        for (var i = 0; i < 1000; i++)
        {
            var item = ui.Add("Item" + i, content, size: new Vector2(0, 50));
            var text = item.AddComponent<Text>();
            text.Value = "#" + i;
            labels.Add(text);
        }
        return (ui, scroll, labels);
    }

    private static List<string> DrawnTexts(UiFixture ui)
    {
        ui.Draw();
        return ui.Renderer.Calls.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToList();
    }

    [Fact]
    public void Only_the_items_inside_the_viewport_are_drawn()
    {
        var (ui, scroll, _) = LongList();
        using var __ = ui;
        Assert.Equal(["#0", "#1", "#2", "#3", "#4"], DrawnTexts(ui));
        Assert.Equal(5, ui.Drawer.DrawnGraphics);

        // Item k spans 60k .. 60k + 50 below the content's top: at 6000 the view shows items 100 to 104 and the top of 105.
        scroll.Content!.AnchoredPosition = new Vector2(0, 6000);
        Assert.Equal(["#100", "#101", "#102", "#103", "#104"], DrawnTexts(ui));
        scroll.Content.AnchoredPosition = new Vector2(0, 6030);
        Assert.Equal(["#100", "#101", "#102", "#103", "#104", "#105"], DrawnTexts(ui));
    }

    [Fact]
    public void Hidden_and_resized_items_are_taken_into_account_at_the_next_frame()
    {
        var (ui, scroll, labels) = LongList();
        using var __ = ui;
        labels[1].SceneObject.SetActive(false);
        labels[0].Rect.SizeDelta = new Vector2(0, 110);
        Assert.Equal(["#0", "#2", "#3", "#4"], DrawnTexts(ui));
        Assert.Equal(60 * 999 - 10 + 60, scroll.Content!.Height, 2);
    }

    [Fact]
    public void A_pointer_hits_the_visible_item_under_it()
    {
        var (ui, scroll, labels) = LongList();
        using var __ = ui;
        scroll.Content!.AnchoredPosition = new Vector2(0, 6000);
        var hits = new List<UiRaycastHit>();
        ui.Events.RaycastAll(new Vector2(150, 400 - 60 - 25), hits);
        Assert.Same(labels[101].SceneObject, hits[0].Target);
    }
}
