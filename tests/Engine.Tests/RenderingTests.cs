/*
 * Checks rendering and the frame loop without a window. NullRenderBackend records the draw calls
 * of the latest frame in Calls and can also give back pixels, so a typical test sets up a world
 * with a camera and sprites, runs a frame through RenderLoop and reads positions, tints or order
 * from the records. The tests of slicing, scissors and text speak to the backend with no world at
 * all. Expected pixels rest on the size given to NewLoop and the camera's OrthographicSize.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// At 100 pixels per unit the default square is one unit wide, with its pivot in the centre.
    /// </summary>
    private static Sprite Square(int pixels = 100, Vector4 border = default) =>
        new(new Texture2D(pixels, pixels, "sq"), new Rect(0, 0, pixels, pixels), new Vector2(0.5f, 0.5f), 100f, border);

    private static (World, NullRenderBackend, RenderLoop) NewLoop(int width = 200, int height = 100)
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var backend = new NullRenderBackend();
        backend.Open("test", width, height);
        return (world, backend, new RenderLoop(world, backend));
    }

    /// <summary>
    /// Each renderer gets an object of its own and is enabled as it is added, so the order of these
    /// calls settles ties in layer and order.
    /// </summary>
    private static SpriteRenderer AddSprite(World world, string name, Sprite sprite, Vector3 position)
    {
        var r = new SceneObject(name, world).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.LocalPosition = position;
        return r;
    }

    [Fact]
    public void Sprites_draw_by_layer_then_order_then_enabling()
    {
        var (world, backend, loop) = NewLoop();
        // Listed from the back to the front: a later layer draws over an earlier one whatever the
        // order, so back stays first even with 100.
        world.Module<SortingLayers>().Set("Back", "Default", "Front");
        new SceneObject("Camera", world).AddComponent<Camera>();
        var sprite = Square();
        var front = AddSprite(world, "front", sprite, Vector3.Zero);
        front.SortingLayerName = "Front";
        var late = AddSprite(world, "late", sprite, Vector3.Zero);
        late.SortingOrder = 5;
        var early = AddSprite(world, "early", sprite, Vector3.Zero);
        early.SortingOrder = -1;
        var back = AddSprite(world, "back", sprite, Vector3.Zero);
        back.SortingLayerName = "Back";
        back.SortingOrder = 100;
        var unknownLayer = AddSprite(world, "unknown", sprite, Vector3.Zero);
        unknownLayer.SortingLayerName = "NoSuchLayer";
        // The red value marks the renderer by its place in the array: front 0, late 0.1, early
        // 0.2, back 0.3, unknown 0.4.
        foreach (var (r, i) in new[] { front, late, early, back, unknownLayer }.Select((r, i) => (r, i))) r.Color = new Color(i / 10f, 0, 0);
        var hidden = AddSprite(world, "hidden", sprite, Vector3.Zero);
        hidden.SceneObject.SetActive(false);

        loop.RunFrame(0.1f);
        var tints = backend.Calls.Where(c => c.Kind == DrawKind.Texture).Select(c => c.Color.R).ToArray();
        // back (layer Back), early (-1), unknown (Default, 0), late (5), front (layer Front); hidden is skipped.
        float[] expected = [0.3f, 0.2f, 0.4f, 0.1f, 0f];
        Assert.Equal(expected, tints.Select(t => MathF.Round(t * 10f) / 10f));
    }

    /// <summary>
    /// The three frames run on the same renderers, so a draw order kept from an earlier frame must
    /// be renewed when a sorting value or the layer list changes.
    /// </summary>
    [Fact]
    public void A_changed_order_or_layer_list_takes_effect_on_the_next_frame()
    {
        var (world, backend, loop) = NewLoop();
        new SceneObject("Camera", world).AddComponent<Camera>();
        var a = AddSprite(world, "a", Square(), Vector3.Zero);
        a.Color = Color.Red;
        var b = AddSprite(world, "b", Square(), Vector3.Zero);
        b.Color = Color.Green;
        Color[] Order() => backend.Calls.Where(c => c.Kind == DrawKind.Texture).Select(c => c.Color).ToArray();

        loop.RunFrame(0.1f);
        Assert.Equal([Color.Red, Color.Green], Order());
        a.SortingOrder = 1;
        loop.RunFrame(0.1f);
        Assert.Equal([Color.Green, Color.Red], Order());
        // Top is not known yet when it is assigned; once the list is set, b lies in the later
        // layer and draws over a, although a has the higher order.
        b.SortingLayerName = "Top";
        world.Module<SortingLayers>().Set("Default", "Top");
        loop.RunFrame(0.1f);
        Assert.Equal([Color.Red, Color.Green], Order());
    }

    [Fact]
    public void A_sorting_group_sorts_its_renderers_as_one_unit()
    {
        var (world, backend, loop) = NewLoop();
        new SceneObject("Camera", world).AddComponent<Camera>();
        var groupObject = new SceneObject("Group", world);
        var group = groupObject.AddComponent<SortingGroup>();
        group.SortingOrder = 10;
        var inner1 = AddSprite(world, "in1", Square(), Vector3.Zero);
        // Orders 50 and -50 would fall outside the neighbours at 0 and 20 if they were not held
        // inside the group.
        inner1.SortingOrder = 50;
        inner1.Color = Color.Red;
        var inner2 = AddSprite(world, "in2", Square(), Vector3.Zero);
        inner2.SortingOrder = -50;
        inner2.Color = Color.Green;
        inner1.Transform.SetParent(groupObject.Transform);
        inner2.Transform.SetParent(groupObject.Transform);
        var outside = AddSprite(world, "out", Square(), Vector3.Zero);
        outside.SortingOrder = 20;
        outside.Color = Color.Blue;
        var below = AddSprite(world, "below", Square(), Vector3.Zero);
        below.SortingOrder = 0;
        below.Color = Color.White;
        Color[] Order() => backend.Calls.Where(c => c.Kind == DrawKind.Texture).Select(c => c.Color).ToArray();

        loop.RunFrame(0.1f);
        // Group at 10: between 0 and 20, its own members ordered inside it.
        Assert.Equal([Color.White, Color.Green, Color.Red, Color.Blue], Order());
        // Without the group the members count by their own orders: -50, 0, 20, 50.
        group.Enabled = false;
        loop.RunFrame(0.1f);
        Assert.Equal([Color.Green, Color.White, Color.Blue, Color.Red], Order());
    }

    [Fact]
    public void The_camera_maps_world_units_to_pixels()
    {
        var (world, backend, loop) = NewLoop(200, 100);
        var camera = new SceneObject("Camera", world).AddComponent<Camera>();
        camera.OrthographicSize = 5f; // 100 px high view of 10 units: 10 px per unit
        camera.Transform.LocalPosition = new Vector3(1, 0, -10);
        var r = AddSprite(world, "s", Square(), new Vector3(3, 2, 0)); // 1 unit wide
        r.Transform.LocalScale = new Vector3(2, 1, 1);

        loop.RunFrame(0.1f);
        var call = backend.Calls.Single(c => c.Kind == DrawKind.Texture);
        // The rectangle's position is the pivot point, not the top-left corner; the corner follows
        // by taking Origin away, here (110, 25).
        Assert.Equal(new Rect(120, 30, 20, 10), call.Rect);   // pivot point at (100 + 2*10, 50 - 2*10)
        Assert.Equal(new Vector2(10, 5), call.Origin);       // centre pivot
        Assert.Equal(0f, call.Rotation);
        Assert.Equal(camera.BackgroundColor, backend.Calls.First(c => c.Kind == DrawKind.Clear && c.Color != Color.Black).Color);
        // The same point as the draw call's, and then the way back: 20 px right of the centre is 2
        // units, and the camera's x of 1 makes it 3. Screen y runs down, world y up.
        Assert.Equal(new Vector2(120, 30), WorldRenderer.WorldToScreen(camera, new Vector3(3, 2, 0), 200, 100));
        Assert.Equal(new Vector3(3, 2, 0), WorldRenderer.ScreenToWorld(camera, new Vector2(120, 30), 200, 100));
    }

    /// <summary>
    /// A mirrored sprite is drawn with a negative source size while its rectangle stays positive.
    /// The two causes multiply: flipX with a scale of -1 gives 100 again.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f, 100f, 100f)]
    [InlineData(true, false, 1f, -100f, 100f)]
    [InlineData(false, true, 1f, 100f, -100f)]
    [InlineData(false, false, -1f, -100f, 100f)]  // a negative scale mirrors like a flip
    [InlineData(true, false, -1f, 100f, 100f)]    // and cancels one
    public void Flips_mirror_the_source(bool flipX, bool flipY, float scaleX, float sourceWidth, float sourceHeight)
    {
        var (world, backend, loop) = NewLoop();
        new SceneObject("Camera", world).AddComponent<Camera>();
        var r = AddSprite(world, "s", Square(), Vector3.Zero);
        (r.FlipX, r.FlipY) = (flipX, flipY);
        r.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        loop.RunFrame(0.1f);
        var call = backend.Calls.Single(c => c.Kind == DrawKind.Texture);
        Assert.Equal((sourceWidth, sourceHeight), (call.Source.Width, call.Source.Height));
        Assert.True(call.Rect.Width > 0);
    }

    [Fact]
    public void A_turned_sprite_turns_clockwise_on_screen_for_a_positive_angle()
    {
        var (world, backend, loop) = NewLoop();
        new SceneObject("Camera", world).AddComponent<Camera>();
        var r = AddSprite(world, "s", Square(), Vector3.Zero);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        loop.RunFrame(0.1f);
        // Screen y runs down where world y runs up, so the angle's sign turns round: 30 becomes
        // -30, compared to three decimals.
        Assert.Equal(-30f, backend.Calls.Single(c => c.Kind == DrawKind.Texture).Rotation, 3);
    }

    [Fact]
    public void Sliced_sprites_keep_their_borders_and_stretch_the_middle()
    {
        var backend = new NullRenderBackend();
        backend.Open("t", 400, 400);
        // Borders of 10 leave a middle of 10 x 10 in the 30 px sprite; drawn at 100 x 50 that
        // middle grows to 80 x 30. The nine parts come row by row, left to right.
        var sprite = Square(30, border: new Vector4(10, 10, 10, 10));
        SpriteDrawing.Draw(backend, sprite, new Vector2(0, 0), new Vector2(100, 50), 0f, Color.White, sliced: true);
        var parts = backend.Calls.Where(c => c.Kind == DrawKind.Texture).ToArray();
        Assert.Equal(9, parts.Length);
        // Corners stay 10 px; the middle takes the rest.
        Assert.Equal([10f, 80f, 10f, 10f, 80f, 10f, 10f, 80f, 10f], parts.Select(p => p.Rect.Width));
        Assert.Equal([10f, 10f, 10f, 30f, 30f, 30f, 10f, 10f, 10f], parts.Select(p => p.Rect.Height));
        // Every part turns about the one pivot point: drawn at the pivot, offset by its origin.
        Assert.All(parts, p => Assert.Equal(Vector2.Zero, p.Rect.Position));
        // An origin is the pivot at (50, 25) less the part's own corner: the first part starts at
        // (0, 0), the last at (90, 40), which gives (-40, -15). A shared pivot keeps the parts
        // together when the sprite turns.
        Assert.Equal(new Vector2(50, 25), parts[0].Origin);
        Assert.Equal(new Vector2(-40, -15), parts[8].Origin);
    }

    [Fact]
    public void Headless_loop_runs_its_frames_and_writes_a_screenshot_of_the_last()
    {
        using var temp = new TempFolder();
        var (world, _, loop) = NewLoop(64, 32);
        var camera = new SceneObject("Camera", world).AddComponent<Camera>();
        camera.BackgroundColor = Color.Blue;
        camera.OrthographicSize = 1f; // 16 px per unit
        var texture = new Texture2D(1, 1, "red");
        texture.SetPixel(0, 0, Color.Red);
        var r = AddSprite(world, "s", new Sprite(texture, new Rect(0, 0, 1, 1), new Vector2(0, 1), pixelsPerUnit: 1f), Vector3.Zero);
        r.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // 8 x 8 px, top-left corner at the centre
        var counter = new SceneObject("Counter", world).AddComponent<FrameCounter>();
        var path = Path.Combine(temp.Path, "shots", "last.png");

        var frames = loop.Run(new RenderLoopOptions { Width = 64, Height = 32, Frames = 3, ScreenshotPath = path });

        Assert.Equal(3, frames);
        Assert.Equal(3, counter.Updates);
        // Running out of frames ends the loop as a quit request does: the components still get
        // OnApplicationQuit.
        Assert.True(counter.Quit);
        var shot = Texture2D.Decode(File.ReadAllBytes(path), "shot");
        Assert.Equal((64, 32), (shot.Width, shot.Height));
        // The red square covers x 32 to 39 and y 16 to 23, so (33, 17) lies just inside and (41,
        // 17) just past its right side.
        Assert.Equal(Color.Blue, shot.GetPixel(2, 2));
        Assert.Equal(Color.Red, shot.GetPixel(33, 17));
        Assert.Equal(Color.Blue, shot.GetPixel(41, 17));
    }

    public class FrameCounter : Component
    {
        public int Updates;
        public bool Quit;
        protected override void Update() => Updates++;
        protected override void OnApplicationQuit() => Quit = true;
    }

    [Fact]
    public void A_quit_request_ends_the_loop()
    {
        var (world, _, loop) = NewLoop();
        var quitter = new SceneObject("Q", world).AddComponent<Quitter>();
        // The options give no frame count, so the request from the second Update has to end the
        // loop; the frame that makes it still counts.
        Assert.Equal(2, loop.Run(new RenderLoopOptions()));
        Assert.Equal(2, quitter.Updates);
    }

    /// <summary>
    /// The notice follows a change, not the state: of the five frames the second sends true and the
    /// fourth false, and the first, in the foreground from the start, sends nothing.
    /// </summary>
    [Fact]
    public void Minimising_or_leaving_the_window_pauses_the_components_once_and_coming_back_resumes_them()
    {
        var (world, backend, loop) = NewLoop();
        var listener = new SceneObject("L", world).AddComponent<PauseListener>();
        loop.RunFrame(0.02f);
        backend.IsInBackground = true;
        loop.RunFrame(0.02f);
        loop.RunFrame(0.02f);
        backend.IsInBackground = false;
        loop.RunFrame(0.02f);
        loop.RunFrame(0.02f);
        Assert.Equal(new[] { true, false }, listener.Heard);
    }

    public class PauseListener : Component
    {
        public readonly List<bool> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    public class Quitter : Component
    {
        public int Updates;
        protected override void Update() { if (++Updates == 2) World.RequestQuit(); }
    }

    [Fact]
    public void A_camera_renders_into_a_texture()
    {
        var (world, backend, loop) = NewLoop();
        var camera = new SceneObject("Camera", world).AddComponent<Camera>();
        camera.BackgroundColor = Color.Green;
        // Draws at once, with no RunFrame; it needs the RenderLoop that NewLoop made for this
        // world, as the next test shows by leaving it out.
        var texture = camera.RenderToTexture(8, 4);
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        Assert.Equal(TextureFilter.Point, texture.Filter);
        Assert.Equal(Color.Green, texture.GetPixel(7, 3));
        // The screen was left alone.
        Assert.Equal(Color.Clear, backend.CaptureScreen().GetPixel(0, 0));
    }

    [Fact]
    public void A_camera_without_a_render_loop_cannot_render()
    {
        var camera = new SceneObject("Camera", new World()).AddComponent<Camera>();
        Assert.Throws<InvalidOperationException>(() => camera.RenderToTexture(4, 4));
    }

    /// <summary>
    /// The second scissor spans 25 to 75 but is cut to 25 to 50 by the first, and each pop brings
    /// back what held before. Pixel (30, 30) is red and then painted green; (60, 60) lies in the
    /// second rectangle alone and stays clear.
    /// </summary>
    [Fact]
    public void Scissors_nest_by_intersection()
    {
        var backend = new NullRenderBackend();
        backend.Open("t", 100, 100);
        backend.BeginFrame();
        backend.PushScissor(new Rect(0, 0, 50, 50));
        backend.PushScissor(new Rect(25, 25, 50, 50));
        backend.DrawRectangle(new Rect(0, 0, 100, 100), Color.Red);
        backend.PopScissor();
        backend.DrawRectangle(new Rect(0, 0, 100, 100), Color.Green);
        backend.PopScissor();
        backend.DrawRectangle(new Rect(0, 0, 1, 1), Color.Blue);
        Assert.Equal([new Rect(25, 25, 25, 25), new Rect(0, 0, 50, 50), (Rect?)null], backend.Calls.Select(c => c.Scissor));
        var screen = backend.CaptureScreen();
        Assert.Equal(Color.Green, screen.GetPixel(30, 30));
        Assert.Equal(Color.Clear, screen.GetPixel(60, 60));
    }

    /// <summary>
    /// A narrow character counts half the size and a wide one the full size. Lines add to the
    /// height and the widest one sets the width: at size 10, abcd gives 4 * 5 = 20 and two lines
    /// give 20.
    /// </summary>
    [Fact]
    public void Null_text_measure_counts_wide_characters_as_a_full_size()
    {
        var backend = new NullRenderBackend();
        Assert.Equal(new Vector2(10 + 10 + 20, 20), backend.MeasureText(Font.BuiltIn, "ab你", 20));
        Assert.Equal(new Vector2(20, 20), backend.MeasureText(Font.BuiltIn, "abcd\n안", 10));
    }
}

public class ScreenSizeTests
{
    /// <summary>
    /// Tried are both sides too large, a zero side, and one side a single pixel past the limit of
    /// 16384.
    /// </summary>
    [Theory]
    [InlineData(30000, 30000)]
    [InlineData(0, 720)]
    [InlineData(1280, 16385)]
    public void The_headless_surface_refuses_a_size_it_cannot_hold(int width, int height)
    {
        using var backend = new NullRenderBackend();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => backend.Open("Zund", width, height));
        Assert.Contains($"A screen of {width}x{height} pixels cannot be opened: each side must be from 1 to 16384.", e.Message);
        Assert.False(backend.IsOpen);
    }
}
