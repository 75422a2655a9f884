/*
 * Checks the behaviour that UGuiForm gives to forms: translating texts, fitting the screen ratio,
 * ordering by depth, fading on open and close, and choosing fonts. World writes two prefabs,
 * extends the form table and adds strings; a test then opens a ProbeForm by its table id and steps
 * time. Closing normally takes two stages, a fade and then the real close, and several tests
 * interrupt it in between. Screen ratio and fonts are static state, so the tests that touch them
 * restore it in a finally block.
 */
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public class UGuiFormTests
{
    /// <summary>
    /// Each child object is one case for the tests below, found by name, so renaming one breaks its
    /// lookup. The two dollar signs make single braces plain JSON and double braces an
    /// interpolation.
    /// </summary>
    private static string TestForm(bool ignoreLocalization = false) => $$"""
        { "name": "TestForm", "components": [
            { "type": "Canvas", "fields": { "sortingOrder": 5 } },
            { "type": "Client.Tests.UI.ProbeForm", "fields": { "m_IgnoreLocalization": {{(ignoreLocalization ? "true" : "false")}} } } ],
          "children": [
            { "name": "Hello", "components": [ { "type": "Text", "fields": { "text": "#Hello#" } } ] },
            { "name": "Key", "components": [ { "type": "Text", "fields": { "text": "A#B" } } ] },
            { "name": "Empty", "components": [ { "type": "Text", "fields": { "text": "" } } ] },
            { "name": "Title_NL", "components": [ { "type": "Text", "fields": { "text": "Greeting" } } ] },
            { "name": "Missing", "components": [ { "type": "Text", "fields": { "text": "No.Such.Key" } } ] },
            { "name": "Marked", "components": [ { "type": "Text", "fields": { "text": "Greeting" } }, { "type": "TranslatedText", "fields": { "Key": "Not.In.Package" } } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Text", "fields": { "text": "Greeting" } } ] },
            { "name": "Nested", "components": [
                { "type": "Canvas", "fields": { "sortingOrder": 7, "overrideSorting": true } },
                { "type": "SpriteRenderer", "fields": { "sortingOrder": 1 } },
                { "type": "SortingGroup", "fields": { "sortingOrder": 2 } } ],
              "children": [
                { "name": "Effect", "active": false, "components": [
                    { "type": "ParticleSystemRenderer", "fields": { "sortingOrder": 3 } },
                    { "type": "SpriteMask", "fields": { "frontSortingOrder": 4, "backSortingOrder": -4 } } ] } ] },
            { "name": "Fitter", "components": [ { "type": "AspectRatioFitter", "fields": { "aspectMode": "WidthControlsHeight", "aspectRatio": 1 } } ] },
            { "name": "Envelope", "components": [ { "type": "AspectRatioFitter", "fields": { "aspectMode": "EnvelopeParent", "aspectRatio": 0.5 } } ] }
          ] }
        """;

    private static FormWorld World(bool ignoreLocalization = false)
    {
        // Row 904 is appended to the shared table so that a second kind of form can be opened over
        // TestForm.
        var world = new FormWorld(prepare: root =>
        {
            FormWorld.WritePrefab(root, "TestForm", TestForm(ignoreLocalization));
            FormWorld.WritePrefab(root, "CoverForm", """{ "name": "CoverForm", "components": [ { "type": "Client.Tests.UI.ProbeForm" } ] }""");
        }, formTable: FormWorld.FormTable + "\n\t904\tCover\tCoverForm\tDefault\tFalse\tTrue");
        // Strings have to be in place before a form opens, since texts are translated during its
        // initialisation.
        GameEntry.Localization!.AddRawString("A#B", "translated");
        GameEntry.Localization.AddRawString("Greeting", "你好");
        return world;
    }

    private static string TextOf(UGuiForm form, string path) => form.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// "#Hello#" loses its marks and is not looked up, while "A#B" is an ordinary key. An object
    /// name ending in _NL and a TranslatedText component both keep "Greeting" as it is. An unknown
    /// key is shown with a &lt;NoKey&gt; prefix, and the inactive object is translated too.
    /// </summary>
    [Fact]
    public void Init_translates_every_text_once_by_the_escape_rules()
    {
        using var world = World();
        var form = world.Open<ProbeForm>(900);

        Assert.Equal("Hello", TextOf(form, "Hello"));
        Assert.Equal("translated", TextOf(form, "Key"));
        Assert.Equal("", TextOf(form, "Empty"));
        Assert.Equal("Greeting", TextOf(form, "Title_NL"));
        Assert.Equal("<NoKey>No.Such.Key", TextOf(form, "Missing"));
        Assert.Equal("Greeting", TextOf(form, "Marked"));
        Assert.Equal("你好", TextOf(form, "Hidden"));
    }

    [Fact]
    public void The_ignore_flag_leaves_every_text_as_designed()
    {
        using var world = World(ignoreLocalization: true);
        var form = world.Open<ProbeForm>(900);

        Assert.Equal("#Hello#", TextOf(form, "Hello"));
        Assert.Equal("A#B", TextOf(form, "Key"));
        Assert.Equal("Greeting", TextOf(form, "Hidden"));
    }

    /// <summary>
    /// A 2340 x 1080 screen has a raw ratio of about 2.167 but yields about 2.0, and 1944 x 1080
    /// comes down from 1.8 to 16/9. 1920 x 1080 and the narrower 1.25 keep their own ratio. The
    /// EnvelopeParent fitter keeps its designed 0.5.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1.99983335f)]
    [InlineData(1920, 1080, 16f / 9f)]
    [InlineData(1944, 1080, 16f / 9f)]
    [InlineData(1280, 1024, 1.25f)]
    public void The_screen_ratio_is_computed_once_and_given_to_fitters_but_not_to_envelope_ones(int width, int height, float expected)
    {
        using var world = World();
        // The ratio is cached in a static field and -1 makes it be computed again. It is reset
        // before the form opens and again at the end, so that no other test inherits this screen.
        UGuiForm.ScreenAspectRatio = -1f;
        try
        {
            world.World.Screen.Width = width;
            world.World.Screen.Height = height;
            var form = world.Open<ProbeForm>(900);

            Assert.Equal(expected, UGuiForm.GetScreenAspectRatio(), 4);
            Assert.Equal(expected, form.Transform.Find("Fitter")!.SceneObject.GetComponent<AspectRatioFitter>()!.AspectRatio, 4);
            Assert.Equal(0.5f, form.Transform.Find("Envelope")!.SceneObject.GetComponent<AspectRatioFitter>()!.AspectRatio);

            // Changing the screen to a square afterwards has no effect, because the cached value
            // is returned.
            world.World.Screen.Width = 800;
            world.World.Screen.Height = 800;
            Assert.Equal(expected, UGuiForm.GetScreenAspectRatio(), 4);
        }
        finally { UGuiForm.ScreenAspectRatio = -1f; }
    }

    [Fact]
    public void A_depth_change_moves_every_canvas_and_renderer_by_the_same_amount_and_a_repeat_changes_nothing()
    {
        using var world = World();
        var form = world.Open<ProbeForm>(900);
        var nested = form.Transform.Find("Nested")!.SceneObject;
        var effect = form.Transform.Find("Nested/Effect")!.SceneObject;

        // ChangeDepth(2, 3) adds 2 x 10000 + 3 x 300 = 20900 to each designed order: 5 becomes
        // 20905 and -4 becomes 20896. The second pass repeats the call, so an implementation that
        // added the offset again instead of applying the difference would fail. The inactive
        // Effect object has to move as well.
        for (var pass = 0; pass < 2; pass++)
        {
            form.ChangeDepth(2, 3);
            Assert.Equal(5, form.OriginalDepth);
            Assert.Equal(20905, form.Depth);
            Assert.Equal(20907, nested.GetComponent<Canvas>()!.SortingOrder);
            Assert.Equal(20901, nested.GetComponent<SpriteRenderer>()!.SortingOrder);
            Assert.Equal(20902, nested.GetComponent<SortingGroup>()!.SortingOrder);
            Assert.Equal(20903, effect.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
            Assert.Equal(20904, effect.GetComponent<SpriteMask>()!.FrontSortingOrder);
            Assert.Equal(20896, effect.GetComponent<SpriteMask>()!.BackSortingOrder);
        }
    }

    [Fact]
    public void The_manager_places_a_form_by_group_and_depth()
    {
        using var world = World();
        var first = world.Open<ProbeForm>(901);
        var second = world.Open<ProbeForm>(901);

        // Group "Default" has depth 1: the bottom form is depth 1, the one above it depth 2.
        Assert.Equal(5 + 10000 + 300, first.Depth);
        Assert.Equal(5 + 10000 + 600, second.Depth);
        // The group's own canvas sits at 10000, below the forms it holds.
        Assert.Equal(10000, first.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void A_form_fades_in_on_open_and_out_before_it_closes()
    {
        using var world = World();
        var form = world.Open<ProbeForm>(900);
        var group = form.CanvasGroup!;
        Assert.InRange(group.Alpha, 0f, 0.2f);

        world.Step(20, 0.02f);
        Assert.Equal(1f, group.Alpha);

        form.Close();
        // Close merely starts the fade; the form remains available until the fade has ended. After
        // 0.1 s the alpha is partway, and 0.4 s later the form is gone.
        Assert.True(form.Available);
        world.Step(5, 0.02f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        world.Step(20, 0.02f);
        Assert.False(form.Available);
        Assert.False(UIExtension.HasUIFormById(world.UI, 900));
    }

    [Fact]
    public void Closing_during_the_fade_in_fades_out_from_where_the_fade_in_was()
    {
        using var world = World();
        var form = world.Open<ProbeForm>(900);
        world.Step(5, 0.02f);
        var reached = form.CanvasGroup!.Alpha;
        Assert.InRange(reached, 0.1f, 0.9f);

        form.Close();
        world.Step(1, 0.02f);
        // One step after Close the alpha must already be lower than where the fade-in had got to.
        // A fade-out starting from 1, or a fade-in still running beside it, would push it above
        // that value.
        Assert.True(form.CanvasGroup.Alpha < reached);
        world.Step(20, 0.02f);
        Assert.False(form.Available);
    }

    /// <summary>
    /// Fades have to progress on time that the pause does not stop; otherwise the form would stay
    /// transparent and never finish closing.
    /// </summary>
    [Fact]
    public void Forms_fade_and_close_while_the_game_is_paused()
    {
        using var world = World();
        GameEntry.Base!.PauseGame();
        var form = world.Open<ProbeForm>(900);
        world.Step(20, 0.02f);
        Assert.Equal(1f, form.CanvasGroup!.Alpha);

        form.Close();
        world.Step(20, 0.02f);
        Assert.False(form.Available);
    }

    [Fact]
    public void A_form_paused_while_it_fades_out_closes_instead_of_staying_hidden_for_ever()
    {
        using var world = World();
        var below = world.Open<ProbeForm>(901);
        world.Step(20);
        below.Close();
        world.Step(2);
        // The covering form arrives two steps into the fade-out and pauses the one below. The
        // pending close must complete all the same, since nothing would resume that fade.
        world.Open<ProbeForm>(904);
        world.Step(20);

        Assert.False(below.Available);
        Assert.Empty(world.UI.GetUIForms(AssetUtility.GetUIFormAsset("TestForm")));
        Assert.True(UIExtension.HasUIFormById(world.UI, 904));
    }

    /// <summary>
    /// Each case makes the manager close a form whose own delayed close is still pending. The later
    /// steps give that pending close the chance to run a second time, which the Closes count and
    /// the log would reveal.
    /// </summary>
    [Theory]
    [InlineData("by id")]
    [InlineData("all loaded")]
    [InlineData("by serial id")]
    public void A_form_closed_by_the_manager_while_it_fades_out_is_closed_once(string how)
    {
        using var world = World();
        var form = world.Open<ProbeForm>(900);
        world.Step(20);
        form.Close();
        world.Step(2);

        switch (how)
        {
            case "by id": UIExtension.CloseUIFormById(world.UI, 900); break;
            case "all loaded": world.UI.CloseAllLoadedUIForms(); break;
            default: world.UI.CloseUIForm(form.UIForm.SerialId); break;
        }
        world.Step(20);

        Assert.Equal(1, form.Closes);
        Assert.False(form.Available);
        Assert.DoesNotContain(world.LogLines, l => l.Text.Contains("visibility cannot change", StringComparison.Ordinal));
    }

    [Fact]
    public void Close_without_fade_closes_at_once()
    {
        using var world = World();
        var form = world.Open<ProbeForm>(900);
        // Passing true skips the fade, so the form is unavailable without a single step.
        form.Close(true);
        Assert.False(form.Available);
    }

    [Fact]
    public void A_text_takes_the_font_of_the_first_registered_tag_its_object_carries()
    {
        using var world = World();
        // Fonts are registered in a static table that refuses a second font for the same tag. A
        // fresh tag avoids clashing with other entries, and the finally block removes it.
        var tag = "font-test-" + Guid.NewGuid().ToString("N");
        var font = new Font("probe", null);
        UGuiForm.AddFont(tag, font);
        try
        {
            Assert.Throws<ArgumentException>(() => UGuiForm.AddFont(tag, new Font("other", null)));
            var tagged = new SceneObject("tagged", world.World) { Tag = tag }.AddComponent<Text>();
            var plain = new SceneObject("plain", world.World).AddComponent<Text>();

            Assert.True(UGuiForm.SetTextFont(tagged));
            Assert.Same(font, tagged.Font);
            // Without a registered tag the method reports false and leaves the font untouched.
            Assert.False(UGuiForm.SetTextFont(plain));
            Assert.Null(plain.Font);
        }
        finally { UGuiForm.Fonts.Remove(tag); }
    }
}
