using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Zund.Testing;

/// <summary>
/// Aims the scripted mouse at UI objects: press this button, drag this list by 200. Every position and offset it takes
/// is in the UI's own space, pixels from the screen's lower-left corner with y up (as <see cref="UiRect.ScreenRect"/>
/// and the pointer events' positions are); it turns them into the device's top-left pixels itself. The actions that
/// name an object step the world one frame after each change, as a player's hand would be seen.
/// </summary>
public sealed class UiPointer
{
    private readonly World _world;
    private readonly ScriptedInput _input;

    public UiPointer(World world, ScriptedInput input)
    {
        _world = world;
        _input = input;
    }

    /// <summary>Where the pointer is, in UI space.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The centre of an object's rectangle on screen, in UI space, after the canvases' layout is brought up to date.</summary>
    public Vector2 CentreOf(SceneObject target)
    {
        var rect = target.GetComponent<UiRect>() ?? throw new ArgumentException($"{target.Name} has no UI rectangle.", nameof(target));
        foreach (var canvas in _world.Module<UiRegistry>().Canvases.ToArray()) canvas.UpdateLayout();
        var screen = rect.ScreenRect;
        return new Vector2(screen.X + screen.Width / 2, screen.Y + screen.Height / 2);
    }

    /// <summary>Moves the pointer to a UI point; the next frame reads it.</summary>
    public void MoveTo(Vector2 point)
    {
        Position = point;
        _input.MoveMouse(new Vector2(point.X, _world.Screen.Height - point.Y));
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Moves the pointer to the centre of the object, moved by <paramref name="offset"/>.</summary>
    public void MoveTo(SceneObject target, Vector2 offset = default) => MoveTo(CentreOf(target) + offset);

    /// <summary>Presses a button where the pointer is; the next frame reports it.</summary>
    public void Press(MouseButton button = MouseButton.Left) => _input.PressButton(button);

    public void Release(MouseButton button = MouseButton.Left) => _input.ReleaseButton(button);

    /// <summary>Points at the object, presses and releases, a frame after each.</summary>
    public void Click(SceneObject target, MouseButton button = MouseButton.Left)
    {
        MoveTo(target);
        Step();
        Press(button);
        Step();
        Release(button);
        Step();
    }

    /// <summary>
    /// Presses on the object's centre and moves by <paramref name="by"/> in <paramref name="moves"/> equal moves, a frame
    /// after each, then releases there.
    /// </summary>
    public void Drag(SceneObject target, Vector2 by, int moves = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(moves, 1);
        MoveTo(target);
        Step();
        Press();
        Step();
        var start = Position;
        for (var i = 1; i <= moves; i++)
        {
            MoveTo(start + by * i / moves);
            Step();
        }
        Release();
        Step();
    }

    private void Step() => HeadlessStepping.Step(_world);
}
