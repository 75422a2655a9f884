/*
 * Runs a UI form from its JSON text to a working dialog: the reader turns the text into a prefab,
 * which is instantiated below the fixture's root, laid out, clicked and drawn. The one test
 * follows that order, since rectangles are valid after the layout and the click needs the button's
 * screen position.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class PrefabTests
{
    /// <summary>
    /// Shows the accepted value forms: vectors as arrays, enums by name, colours as hex text or as
    /// numbers, and references as an object path from the prefab's root plus a component type.
    /// </summary>
    private const string Form = """
    {
      "name": "DialogForm",
      "components": [
        { "type": "Canvas", "fields": { "sortingOrder": 5, "overrideSorting": true } },
        { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
        { "type": "CanvasGroup", "fields": { "alpha": 0.5 } },
        { "type": "UiRaycaster" }
      ],
      "children": [
        { "name": "Title_NL",
          "components": [
            { "type": "UiRect", "fields": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -10], "sizeDelta": [-40, 60] } },
            { "type": "Text", "fields": { "text": "标题 Title", "fontSize": 30, "alignment": "MiddleCenter", "color": "#FF0000FF" } }
          ] },
        { "name": "Ok",
          "components": [
            { "type": "UiRect", "fields": { "anchoredPosition": [0, -100], "sizeDelta": [160, 50] } },
            { "type": "Image", "fields": { "color": [0.2, 0.2, 0.2, 1] } },
            { "type": "Button", "fields": { "targetGraphic": { "ref": "DialogForm/Ok", "component": "Image" } } }
          ] }
      ]
    }
    """;

    [Fact]
    public void A_form_prefab_instantiates_with_its_rectangles_texts_and_controls()
    {
        using var ui = new UiFixture();
        var reader = new SceneFileReader(ComponentTypeRegistry.CreateWithEngineTypes(), null);
        var prefab = reader.ReadPrefab(Form, "Assets/GameMain/AssetBundle/UI/UIForms/DialogForm.prefab");
        var form = prefab.Instantiate(ui.World, ui.Root.Transform);
        ui.Canvas.UpdateLayout();

        // Canvas is listed before UiRect, and the object must still end up with a single
        // rectangle.
        Assert.Single(form.GetComponents<UiRect>());
        Assert.Equal(new Vector2(800, 600), form.GetComponent<UiRect>()!.Size);
        Assert.Equal(5, form.GetComponent<Canvas>()!.SortingOrder);
        var title = form.Transform.Find("Title_NL")!.SceneObject;
        // Stretched along the top: width 800 - 40 = 760, upper edge at 600 - 10 = 590, lower edge
        // at 530.
        RectLayoutTests.AssertRect(new Rect(20, 530, 760, 60), title.GetComponent<UiRect>()!.ScreenRect);
        var text = title.GetComponent<Text>()!;
        Assert.Equal("标题 Title", text.Value);
        Assert.Equal(Alignment.MiddleCenter, text.Alignment);
        var ok = form.Transform.Find("Ok")!.SceneObject;
        var button = ok.GetComponent<Button>()!;
        // The reference must lead to this instance's own Image.
        Assert.Same(ok.GetComponent<Image>(), button.TargetGraphic);

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var center = ok.GetComponent<UiRect>()!.ScreenRect.Center;
        Assert.Equal(new Vector2(400, 200), center);
        // Press and release each get their own step, so both are seen, and both happen over the
        // button.
        ui.PointAt(center.X, center.Y);
        ui.Press();
        ui.Step();
        ui.Release();
        ui.Step();
        Assert.Equal(1, clicks);

        ui.Draw();
        var drawnText = ui.Renderer.Calls.Single(c => c.Kind == DrawKind.Text);
        // The text's own alpha of 1 is multiplied by the group's 0.5.
        Assert.Equal(0.5f, drawnText.Color.A, 4);
        Assert.Equal("标题 Title", drawnText.Text);
    }
}
