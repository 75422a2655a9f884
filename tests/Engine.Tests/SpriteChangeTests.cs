/*
 * Checks that a sprite changed after its first frame is drawn as if it had been that way from the
 * start. NewScene builds a small world with a camera, a chain of parents and one sprite; Apply
 * makes one named change to it; RunFrame draws, and Textures takes the texture calls the backend
 * recorded. The main test applies the same change to a scene that has drawn and to a new one, then
 * compares their calls. The other two tests follow one moved sprite on screen and two renderers
 * sharing one object.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests;

/// <summary>
/// A sprite already drawn keeps what it draws from one frame to the next, so each change made after its first frame
/// (to it, its transform or an ancestor's, shown or hidden meanwhile) must show on the next frame exactly as the same
/// scene drawn from scratch shows it.
/// </summary>
public class SpriteChangeTests
{
    private static readonly Sprite Plain = new(new Texture2D(40, 20, "plain"), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 100f);
    /// <summary>
    /// Differs from Plain in size, pivot, fourth argument and borders, so swapping one for the
    /// other has to change the draw call.
    /// </summary>
    private static readonly Sprite Bordered = new(new Texture2D(30, 30, "bordered"), new Rect(0, 0, 30, 30), new Vector2(0.25f, 0.5f), 50f,
        new Vector4(5, 5, 5, 5));

    private sealed record Scene(World World, NullRenderBackend Backend, RenderLoop Loop, Transform Parent, SpriteRenderer Renderer);

    /// <summary>
    /// Each name must have a case in Apply, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "turn", "scale", "move parent", "turn parent", "scale parent negative", "grandparent moves", "reparent",
        "unparent keeping place", "sprite", "sliced size", "flip", "colour", "moved while hidden", "parent moved while hidden",
        "camera moves",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_the_first_frame_draws_as_the_scene_drawn_from_scratch(string change)
    {
        var drawnBefore = NewScene();
        // Without this frame nothing would have been drawn before the change, and both scenes
        // would be the same test.
        drawnBefore.Loop.RunFrame(0.1f);
        Apply(drawnBefore, change);
        drawnBefore.Loop.RunFrame(0.1f);

        var fresh = NewScene();
        Apply(fresh, change);
        fresh.Loop.RunFrame(0.1f);

        Assert.Equal(Textures(fresh.Backend), Textures(drawnBefore.Backend));
        // Two empty lists are equal too, so this rules out a pass where neither scene drew the
        // sprite.
        Assert.NotEmpty(Textures(fresh.Backend));
    }

    [Fact]
    public void A_changed_sprite_moves_on_screen_and_keeps_its_place_in_the_order()
    {
        var scene = NewScene();
        var other = new SceneObject("Other", scene.World).AddComponent<SpriteRenderer>();
        other.Sprite = Plain;
        // The higher order puts this sprite second, so index 0 below is the sprite that moves and
        // index 1 the one that stays.
        other.SortingOrder = 1;
        scene.Loop.RunFrame(0.1f);
        var before = Textures(scene.Backend);
        scene.Renderer.Transform.LocalPosition += new Vector3(1, 0, 0);
        scene.Loop.RunFrame(0.1f);
        var after = Textures(scene.Backend);
        // 200 px high, 5 units up from the centre: 20 px a unit.
        Assert.Equal(before[0].Rect.X + 20f, after[0].Rect.X);
        Assert.Equal(before[1], after[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Of_two_renderers_on_one_object_the_one_left_still_follows_its_moves(int leaving)
    {
        var scene = NewScene();
        var second = scene.Renderer.SceneObject.AddComponent<SpriteRenderer>();
        second.Sprite = Bordered;
        // The index picks the renderer to switch off, and 1 - leaving the one that stays: 0 leaves
        // Bordered drawing, 1 leaves Plain.
        SpriteRenderer[] both = [scene.Renderer, second];
        scene.Loop.RunFrame(0.1f);
        both[leaving].Enabled = false;
        scene.Parent.LocalPosition = new Vector3(-2, 0, 0);
        scene.Loop.RunFrame(0.1f);
        var drawn = Assert.Single(Textures(scene.Backend));

        var fresh = NewScene();
        fresh.Renderer.Sprite = both[1 - leaving].Sprite;
        fresh.Parent.LocalPosition = new Vector3(-2, 0, 0);
        fresh.Loop.RunFrame(0.1f);
        Assert.Equal(Assert.Single(Textures(fresh.Backend)), drawn);
    }

    private static Scene NewScene()
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var backend = new NullRenderBackend { PaintsPixels = false };
        // The height of 200 sets the scale that the 20 px step in the move test depends on.
        backend.Open("test", 300, 200);
        var loop = new RenderLoop(world, backend);
        new SceneObject("Camera", world).AddComponent<Camera>();
        var grandparent = new SceneObject("Grandparent", world).Transform;
        var parent = new SceneObject("Parent", world).Transform;
        parent.SetParent(grandparent);
        parent.LocalPosition = new Vector3(1, -1, 0);
        var r = new SceneObject("Sprite", world).AddComponent<SpriteRenderer>();
        r.Sprite = Plain;
        r.Transform.SetParent(parent);
        // Set after the parent, so it is relative to it: with the grandparent at the origin the
        // sprite lies at (1.5, -0.75).
        r.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        return new Scene(world, backend, loop, parent, r);
    }

    private static void Apply(Scene s, string change)
    {
        var r = s.Renderer;
        switch (change)
        {
            case "move": r.Transform.LocalPosition = new Vector3(-2, 1.5f, 0); break;
            case "turn": r.Transform.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "scale": r.Transform.LocalScale = new Vector3(2, 0.5f, 1); break;
            case "move parent": s.Parent.LocalPosition = new Vector3(-1, 2, 0); break;
            case "turn parent": s.Parent.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "scale parent negative": s.Parent.LocalScale = new Vector3(-1, 2, 1); break;
            case "grandparent moves": s.Parent.Parent!.LocalPosition = new Vector3(3, 0, 0); break;
            case "reparent":
                var other = new SceneObject("Elsewhere", s.World).Transform;
                other.LocalPosition = new Vector3(-3, -2, 0);
                r.Transform.SetParent(other);
                break;
            case "unparent keeping place":
                // Scaled by 2 about (1, -1), the sprite lies at (2, -0.5) when it is let go. The
                // parent's later move to (4, 4) must not carry it along.
                s.Parent.LocalScale = new Vector3(2, 2, 1);
                r.Transform.SetParent(null, keepWorldPosition: true);
                s.Parent.LocalPosition = new Vector3(4, 4, 0);
                break;
            case "sprite": r.Sprite = Bordered; break;
            case "sliced size":
                r.Sprite = Bordered;
                r.DrawMode = SpriteDrawMode.Sliced;
                r.Size = new Vector2(2, 1);
                break;
            case "flip": r.FlipX = true; r.FlipY = true; break;
            case "colour": r.Color = new Color(0.5f, 0.25f, 1f, 0.75f); break;
            case "moved while hidden":
                r.SceneObject.SetActive(false);
                // A frame passes while the sprite is hidden, so the move is made when it is not
                // being drawn and must be picked up once it is shown again.
                s.Loop.RunFrame(0.1f);
                r.Transform.LocalPosition = new Vector3(2, 2, 0);
                r.SceneObject.SetActive(true);
                break;
            case "parent moved while hidden":
                // Hides the renderer alone, where the case above switches off the whole object,
                // and moves an ancestor instead of the sprite.
                r.Enabled = false;
                s.Loop.RunFrame(0.1f);
                s.Parent.LocalPosition = new Vector3(-2, -2, 0);
                r.Enabled = true;
                break;
            // Nothing on the sprite or its parents changes here, only the view. NewScene makes a
            // single camera, hence index 0.
            case "camera moves": s.World.Module<CameraSet>().Cameras[0].Transform.LocalPosition = new Vector3(1, 1, -10); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// ToList makes a list of its own, so a result taken after one frame can be compared with the
    /// next.
    /// </summary>
    private static List<DrawCall> Textures(NullRenderBackend backend) => backend.Calls.Where(c => c.Kind == DrawKind.Texture).ToList();
}
