/*
 * Checks the mesh that MeshText builds from atlas sprites (positions, texture coordinates, colours
 * and material) and the draw calls that BetterOutline adds to a UI text. The test framework makes
 * a new MeshTextTests for each test, so the world and texture fields are never shared between
 * tests, and Dispose ends that world. The outline test uses a UiScene instead and reads the calls
 * recorded by a backend that paints nothing.
 */
using Zund.Engine.UI;
using System.Numerics;
using Zund.Engine;
using ZUND;

namespace Client.Tests.UI;

public sealed class MeshTextTests : IDisposable
{
    private readonly World _world = new();
    private readonly Texture2D _texture = new(100, 50);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The digits are square, so each is one unit wide at unit height. The w is 20 by 40, which
    /// makes it half a unit wide, and its border is given as left, bottom, right, top. There is no
    /// sprite for x, which the missing glyph test relies on.
    /// </summary>
    private MeshText Text(HorizontalAlignType align)
    {
        var atlas = new SpriteAtlas("Digits", [
            new Sprite(_texture, new Rect(0, 0, 10, 10), Vector2.Zero, name: "1"),
            new Sprite(_texture, new Rect(10, 0, 10, 10), Vector2.Zero, name: "2"),
            new Sprite(_texture, new Rect(20, 0, 10, 10), Vector2.Zero, name: "3"),
            new Sprite(_texture, new Rect(40, 10, 20, 40), Vector2.Zero, border: new Vector4(2, 4, 6, 8), name: "w"),
        ]);
        var obj = new SceneObject("Label", _world);
        var text = obj.AddComponent<MeshText>();
        text.meshFilter = obj.AddComponent<MeshFilter>();
        text.meshRenderer = obj.AddComponent<MeshRenderer>();
        text.uiAtlas = atlas;
        text.HAlignType = align;
        return text;
    }

    /// <summary>
    /// Three digits are three units wide, so right alignment starts at −3. The centred text starts
    /// at −1, a whole unit, not at −1.5.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignType.Left, 0f)]
    [InlineData(HorizontalAlignType.Center, -1f)]
    [InlineData(HorizontalAlignType.Right, -3f)]
    public void Each_character_is_a_unit_high_quad_placed_by_the_alignment(HorizontalAlignType align, float start)
    {
        var text = Text(align);
        text.Text = "123";
        var mesh = text.meshFilter!.Mesh!;
        Assert.Equal(12, mesh.VertexCount);
        for (var k = 0; k < 3; k++)
        {
            var x = start + k;
            // Each quad lists top left, bottom left, top right, bottom right and spans y from 1 to
            // 2.
            Assert.Equal([new Vector3(x, 2, 0), new Vector3(x, 1, 0), new Vector3(x + 1, 2, 0), new Vector3(x + 1, 1, 0)], mesh.Vertices[(4 * k)..(4 * k + 4)]);
        }
        // Two triangles over those corners: top left, bottom right, bottom left, then top left,
        // top right, bottom right. Both run clockwise, and a changed order would turn the glyph's
        // face away.
        Assert.Equal([0, 3, 1, 0, 2, 3], mesh.Triangles[..6]);
        Assert.Null(mesh.Problem());
    }

    [Fact]
    public void A_glyph_is_as_wide_as_its_sprite_and_shows_its_inner_rectangle_with_v_from_the_bottom()
    {
        var text = Text(HorizontalAlignType.Left);
        text.color1 = Color.Red;
        text.color2 = Color.Blue;
        text.Text = "w";
        var mesh = text.meshFilter!.Mesh!;
        // Vertex 2 is the top right corner, so its x is the width: 20 / 40 = 0.5.
        Assert.Equal(0.5f, mesh.Vertices[2].X);
        // Inner rectangle: x 42..54 of 100, rows 18..46 of 50 from the top, so v from 1 − 46/50 to 1 − 18/50.
        Assert.Equal(new Vector2(0.42f, 0.64f), mesh.Uv[0], new Vec2Tolerance());
        Assert.Equal(new Vector2(0.42f, 0.08f), mesh.Uv[1], new Vec2Tolerance());
        Assert.Equal(new Vector2(0.54f, 0.64f), mesh.Uv[2], new Vec2Tolerance());
        Assert.Equal(new Vector2(0.54f, 0.08f), mesh.Uv[3], new Vec2Tolerance());
        // color1 goes to the two top corners and color2 to the two bottom ones, which gives a
        // vertical gradient.
        Assert.Equal([Color.Red, Color.Blue, Color.Red, Color.Blue], mesh.Colors);
    }

    [Fact]
    public void A_missing_glyph_is_an_empty_quad_warned_about_once_and_the_mesh_is_reused()
    {
        var text = Text(HorizontalAlignType.Left);
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        // The log event is static, so the handler is taken off in the finally block even when an
        // assertion fails.
        Log.Written += OnLog;
        try
        {
            text.Text = "1x2x";
            var mesh = text.meshFilter!.Mesh!;
            text.Text = "x1x2";
            Assert.Same(mesh, text.meshFilter.Mesh);
            Assert.Equal(mesh.Vertices[0], mesh.Vertices[2]); // zero width
            // Vertex 4 begins the digit after the missing glyph. It is still at x = 0, so an
            // unknown character takes up no room.
            Assert.Equal(new Vector3(0, 2, 0), mesh.Vertices[4]);
        }
        finally { Log.Written -= OnLog; }
        // The x occurs four times over two texts and still gives one warning.
        Assert.Single(warnings);
        text.Text = "";
        Assert.Equal(0, text.meshFilter.Mesh!.VertexCount);
    }

    [Fact]
    public void The_renderer_draws_with_the_atlas_sprite_material_even_when_it_held_another()
    {
        var atlas = new SpriteAtlas("Digits", [new Sprite(_texture, new Rect(0, 0, 10, 10), Vector2.Zero, name: "1")]);
        var other = new Material("Other") { MainTexture = new Texture2D(4, 4) };
        MeshText Label(string name)
        {
            var obj = new SceneObject(name, _world);
            // The fields are set while the object is inactive, so that they are complete when
            // activation starts the component. Writing _text directly goes round the Text
            // property, which leaves activation as the moment when the mesh is built.
            obj.SetActive(false);
            var text = obj.AddComponent<MeshText>();
            text.meshFilter = obj.AddComponent<MeshFilter>();
            text.meshRenderer = obj.AddComponent<MeshRenderer>();
            text.meshRenderer.Material = other;
            text.uiAtlas = atlas;
            text._text = "1";
            obj.SetActive(true);
            return text;
        }

        var first = Label("First");
        var second = Label("Second");
        Assert.Same(_texture, first.meshRenderer!.Material!.MainTexture);
        Assert.Same(first.meshRenderer.Material, first.material);
        Assert.Same(first.material, second.material); // one material per atlas
        Assert.Equal(4, first.meshFilter!.Mesh!.VertexCount); // a text set before start is drawn at start
    }

    /// <summary>
    /// The coordinates come from float divisions, so they are compared by distance. Nearly equal
    /// vectors must have equal hash codes, and a constant is a simple way to ensure it.
    /// </summary>
    private sealed class Vec2Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector2 v) => 0;
    }
}

public class TextEffectTests
{
    [Fact]
    public void An_outlined_text_draws_eight_copies_in_the_effect_colour_and_itself_last_unmoved()
    {
        using var scene = new UiScene();
        var label = scene.Add("Label", null, 100, 100, 200, 40);
        var text = label.AddComponent<Text>();
        text.Value = "A";
        text.Color = new Color(1, 1, 1, 0.5f);
        var outline = label.AddComponent<BetterOutline>();
        // The red of 1.2 is clamped to 1, and 0.5 becomes 128 / 255 as a byte. Alpha 1 times the
        // text's 0.5 gives 0.5.
        outline.EffectColor = new Color(1.2f, 0.5f, 0f, 1f);
        outline.EffectDistance = new System.Numerics.Vector2(10, 20);
        var backend = new NullRenderBackend { PaintsPixels = false };
        backend.Open("test", 800, 600);
        scene.Step();
        backend.BeginFrame();
        new UiCanvasDrawer(scene.World).Draw(backend);

        var texts = backend.Calls.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(9, texts.Count);
        // The last call draws on top, so the text itself must come after its copies. Its position
        // is the origin for the shifts below.
        var own = texts[^1];
        Assert.Equal(text.Color, own.Color);
        var shifts = texts.Take(8).Select(c => (MathF.Round(c.Rect.X - own.Rect.X, 2), MathF.Round(c.Rect.Y - own.Rect.Y, 2))).ToArray();
        // The first four are diagonals, with each distance times 0.7071: 10 gives 7.07 and 20
        // gives 14.14. The other four lie on the axes at the full distance.
        Assert.Equal([(-7.07f, 14.14f), (-7.07f, -14.14f), (7.07f, 14.14f), (7.07f, -14.14f), (-10f, 0f), (10f, 0f), (0f, 20f), (0f, -20f)], shifts);
        // 8-bit channels, clamped; alpha times the text's.
        Assert.All(texts.Take(8), c => Assert.Equal(new Color(1f, 128 / 255f, 0f, 0.5f), c.Color));
    }
}
