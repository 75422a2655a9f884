/*
 * Runs a World through a RenderLoop frame by frame and reads the draw order back from the calls
 * that a NullRenderBackend recorded. A renderer's index in the test's list is coded into its
 * color, so a recorded call leads back to the renderer it came from. Alongside the engine, the
 * tests keep a small model of their own, either ticks of a counter or a list in enabling order,
 * and update it in step with the changes they make. After a frame the order worked out from that
 * model must equal the drawn one, so a change made to the engine without the matching model update
 * breaks the comparison.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests;

/// <summary>
/// The sprite draw order over many frames of random changes (shown and hidden objects, new orders and layers, groups
/// switched on and off, renderers moved into and out of groups), against the rule sorted from scratch: layer, order,
/// enabling order, with a group's renderers as one unit at the group's place, ordered among themselves.
/// </summary>
public class DrawOrderTests
{
    /// <summary>
    /// The seed fixes the sequence of changes, so a failing row can be run again. With 300
    /// renderers the index no longer fits in one color channel, which brings the green channel into
    /// use.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 300)]
    public void Random_changes_keep_the_draw_order_of_the_rule(int seed, int count)
    {
        // A fixed step of zero turns fixed updates off, so a frame consists of the changes and the
        // drawing.
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var backend = new NullRenderBackend();
        backend.Open("test", 64, 64);
        var loop = new RenderLoop(world, backend);
        world.Module<SortingLayers>().Set("Back", "Default", "Front");
        // "Unlisted" is deliberately absent from the Set call above: renderers and groups on it
        // must sort as if they were on the default layer.
        string[] layerNames = ["Back", "Default", "Front", "Unlisted"];
        new SceneObject("Camera", world).AddComponent<Camera>();
        var random = new Random(seed);
        var sprite = new Sprite(new Texture2D(4, 4, "s"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, default);

        // Tick at which a renderer or group was last enabled. The clock goes up before it is
        // stored, so no two entries are equal and the sort below has no ties left to chance.
        var enabledAt = new Dictionary<Component, long>();
        long clock = 0;
        var groups = new List<SortingGroup>();
        for (var g = 0; g < 4; g++)
        {
            var group = new SceneObject("G" + g, world).AddComponent<SortingGroup>();
            group.SortingOrder = random.Next(-3, 4);
            group.SortingLayerName = layerNames[random.Next(layerNames.Length)];
            // AddComponent enables the group at once, so its tick is taken in creation order.
            enabledAt[group] = ++clock;
            groups.Add(group);
        }
        var renderers = new List<SpriteRenderer>();
        for (var i = 0; i < count; i++)
        {
            var r = new SceneObject("S" + i, world).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Codes the index in base 256: red holds the low part and green the high part.
            // Renderer 299 gets red 43/255 and green 1/255, which is read back as 43 + 256 * 1 =
            // 299.
            r.Color = new Color(i % 256 / 255f, i / 256 / 255f, 0f);
            r.SortingOrder = random.Next(-3, 4);
            r.SortingLayerName = layerNames[random.Next(layerNames.Length)];
            // About one renderer in four starts inside a group; the others stand at the root.
            if (random.Next(4) == 0) r.Transform.SetParent(groups[random.Next(groups.Count)].Transform);
            enabledAt[r] = ++clock;
            renderers.Add(r);
        }

        for (var frame = 0; frame < 30; frame++)
        {
            // Several changes fall between two sorts: 5 a frame for 40 renderers and 31 for 300.
            // The same renderer may be picked more than once.
            for (var k = 0; k < count / 10 + 1; k++)
            {
                var r = renderers[random.Next(count)];
                switch (random.Next(6))
                {
                    case 0:
                        // Only showing takes a new tick. A hidden renderer keeps its old one,
                        // which is not read because Expected leaves inactive renderers out.
                        var show = !r.SceneObject.ActiveSelf;
                        r.SceneObject.SetActive(show);
                        if (show) enabledAt[r] = ++clock;
                        break;
                    case 1: r.SortingOrder = random.Next(-3, 4); break;
                    case 2: r.SortingLayerName = layerNames[random.Next(layerNames.Length)]; break;
                    // No new tick here: the group objects stay active throughout, so a move
                    // between parents does not disable and enable the renderer again.
                    case 3: r.Transform.SetParent(random.Next(2) == 0 ? null : groups[random.Next(groups.Count)].Transform); break;
                    case 4:
                        var group = groups[random.Next(groups.Count)];
                        // Switching a group off makes its renderers sort by their own keys;
                        // switching it on again puts the whole unit behind others of equal layer
                        // and order, hence the new tick.
                        group.Enabled = !group.Enabled;
                        if (group.Enabled) enabledAt[group] = ++clock;
                        break;
                    default: groups[random.Next(groups.Count)].SortingOrder = random.Next(-3, 4); break;
                }
            }
            loop.RunFrame(0.1f);
            // Undoes the color coding. Rounding is needed because n / 255f * 255f may miss the
            // whole number slightly, and a plain cast would then cut it down to n - 1.
            var drawn = backend.Calls.Where(c => c.Kind == DrawKind.Texture)
                .Select(c => (int)MathF.Round(c.Color.R * 255f) + 256 * (int)MathF.Round(c.Color.G * 255f)).ToList();
            Assert.Equal(Expected(), drawn);
        }

        // Sorts from scratch out of the model and the current properties, so it shares no state
        // with the sort kept by the engine.
        List<int> Expected()
        {
            var layers = world.Module<SortingLayers>();
            // A name missing from the module's list falls back to the default layer's index.
            int LayerOf(string name) => layers.Names.Contains(name) ? layers.IndexOf(name) : layers.IndexOf(SortingLayers.DefaultLayer);
            (int, int, long) Unit(SpriteRenderer r)
            {
                // Looking at the direct parent is enough, since this test places renderers at the
                // root or straight under a group. A disabled group counts as no group.
                var g = r.Transform.Parent?.SceneObject.GetComponent<SortingGroup>();
                return g is { IsActiveAndEnabled: true } ? (LayerOf(g.SortingLayerName), g.SortingOrder, enabledAt[g]) : Own(r);
            }
            (int, int, long) Own(SpriteRenderer r) => (LayerOf(r.SortingLayerName), r.SortingOrder, enabledAt[r]);
            // Tuples compare from left to right. Renderers of one group tie on Unit and are then
            // ordered by Own; for a renderer outside a group both keys are the same, and the
            // unique ticks keep two units from mixing.
            return renderers.Where(r => r.IsActiveAndEnabled)
                .OrderBy(Unit).ThenBy(Own)
                .Select(r => renderers.IndexOf(r)).ToList();
        }
    }

    /// <summary>Hide (-) and show (+) steps within single frames, by renderer: places are given up and taken again before any sort.</summary>
    [Theory]
    [InlineData("-0 -1 -2 -3 -4 -5 | +3 +1 | -1 +5 +1 | -3 -5 -1 +0")]
    [InlineData("-5 -4 | +5 -5 +4 | -0 -1 -2 -3 -4 +2 | +0 -2 +2 -0")]
    [InlineData("-0 -1 -2 -3 -4 -5 +0 +1 +2 +3 +4 +5 | -2 +2 -2 +2")]
    public void Renderers_leaving_and_coming_in_one_frame_draw_in_enabling_order(string steps)
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var backend = new NullRenderBackend { PaintsPixels = false };
        backend.Open("test", 64, 64);
        var loop = new RenderLoop(world, backend);
        new SceneObject("Camera", world).AddComponent<Camera>();
        var sprite = new Sprite(new Texture2D(4, 4, "s"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, default);
        // The expected draw order: indices of visible renderers, the most recently enabled last.
        // Layer and order are left at their defaults, so enabling order alone decides.
        var shown = new List<int>();
        var renderers = new List<SpriteRenderer>();
        for (var i = 0; i < 6; i++)
        {
            var r = new SceneObject("S" + i, world).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = new Color(i / 255f, 0f, 0f);
            renderers.Add(r);
            shown.Add(i);
        }
        // Draws the six renderers once, so the scripted steps start from places already taken.
        loop.RunFrame(0.1f);
        foreach (var frame in steps.Split('|'))
        {
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // A step is a sign and one digit: "+3" shows renderer 3.
                var index = step[1] - '0';
                renderers[index].SceneObject.SetActive(step[0] == '+');
                // Removing first and appending on "+" puts a renderer shown again at the end. In
                // the first row the list goes from empty to 3 1, then 3 5 1, then 0.
                shown.Remove(index);
                if (step[0] == '+') shown.Add(index);
            }
            loop.RunFrame(0.1f);
            var drawn = backend.Calls.Where(c => c.Kind == DrawKind.Texture).Select(c => (int)MathF.Round(c.Color.R * 255f));
            Assert.Equal(shown, drawn);
        }
    }

    // Mesh renderers shown and hidden over many frames, each given a new order while hidden: drawn by order, then
    // the order they were last enabled in, sorted from scratch.
    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 200)]
    public void Meshes_keep_the_draw_order_of_sorting_order_then_enabling_order(int seed, int count)
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var backend = new NullRenderBackend();
        backend.Open("test", 64, 64);
        var loop = new RenderLoop(world, backend);
        new SceneObject("Camera", world).AddComponent<Camera>();
        var random = new Random(seed);
        var quad = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)], Triangles = [0, 1, 2] };
        var enabledAt = new Dictionary<MeshRenderer, long>();
        long clock = 0;
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("M" + i, world);
            o.AddComponent<MeshFilter>().Mesh = quad;
            var r = o.AddComponent<MeshRenderer>();
            // The color is read from the material here, so a renderer needs its own material to be
            // told apart, while the mesh is shared.
            r.Material = new Material("m" + i) { Color = new Color(i % 256 / 255f, i / 256 / 255f, 0f) };
            r.SortingOrder = random.Next(-3, 4);
            enabledAt[r] = ++clock;
            renderers.Add(r);
        }

        for (var frame = 0; frame < 30; frame++)
        {
            for (var k = 0; k < count / 5 + 1; k++)
            {
                var r = renderers[random.Next(count)];
                // A visible renderer is hidden; a hidden one gets its new order before it is
                // activated, so it must come back at the place of the new order and not of the one
                // it left with.
                if (r.SceneObject.ActiveSelf) r.SceneObject.SetActive(false);
                else
                {
                    r.SortingOrder = random.Next(-3, 4);
                    r.SceneObject.SetActive(true);
                    enabledAt[r] = ++clock;
                }
            }
            loop.RunFrame(0.1f);
            // ActiveSelf is enough as a filter because these objects have no parent. Unique ticks
            // settle renderers of equal order.
            var expected = renderers.Where(r => r.SceneObject.ActiveSelf).OrderBy(r => r.SortingOrder).ThenBy(r => enabledAt[r])
                .Select(r => renderers.IndexOf(r));
            var drawn = backend.Calls.Where(c => c.Kind == DrawKind.Mesh)
                .Select(c => (int)MathF.Round(c.Color.R * 255f) + 256 * (int)MathF.Round(c.Color.G * 255f));
            Assert.Equal(expected, drawn);
        }
    }
}
