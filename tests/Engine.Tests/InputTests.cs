/*
 * Scripts mouse, keyboard and touch events on a ScriptedInput and checks what the polling side
 * reports. Events pile up between frames and become visible with Update, which the tests call
 * themselves or leave to World.Step. Down, up, scroll, movement and touches last for one update,
 * while held buttons and keys and the mouse position carry over.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests;

public class InputTests
{
    [Fact]
    public void Down_and_up_hold_for_the_one_frame_of_the_change()
    {
        var input = new ScriptedInput();
        var world = new World { Input = input, Time = { FixedDeltaTime = 0f } };
        input.PressButton(MouseButton.Left);
        input.PressKey(Key.Space);
        // The step updates the world's Input, so the test does not call Update itself.
        world.Step(0.1f);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Left));
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.AnyKeyDown);

        world.Step(0.1f);
        // With no new event the press is over as a change, but the button still counts as held.
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Left));
        Assert.False(input.AnyKeyDown);

        input.ReleaseButton(MouseButton.Left);
        input.ReleaseKey(Key.Space);
        world.Step(0.1f);
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
        world.Step(0.1f);
        Assert.False(input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_are_both_reported_in_order()
    {
        var input = new ScriptedInput();
        input.MoveMouse(new Vector2(10, 20));
        input.PressButton(MouseButton.Left);
        input.MoveMouse(new Vector2(12, 20));
        input.ReleaseButton(MouseButton.Left);
        input.PressButton(MouseButton.Right);
        input.Update();

        // A change keeps the position the mouse had when it happened, not the one at the end of
        // the frame: the left press stays at (10, 20) though the mouse moved on to (12, 20).
        Assert.Equal(
            [new MouseButtonChange(MouseButton.Left, true, new Vector2(10, 20)), new MouseButtonChange(MouseButton.Left, false, new Vector2(12, 20)),
             new MouseButtonChange(MouseButton.Right, true, new Vector2(12, 20))],
            input.MouseButtonChanges);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        // The held state is the one after the last change, so a button pressed and released within
        // the frame is not held even though its down and up are both reported.
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Right));
        Assert.True(input.AnyKeyDown);

        input.Update();
        Assert.Empty(input.MouseButtonChanges);
        Assert.False(input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_and_up_in_the_next_frame_only()
    {
        var input = new ScriptedInput();
        input.TapKey(Key.BackQuote);
        input.Update();
        // A tap leaves the key unheld, so polling GetKey alone would miss it; the down and up
        // flags still show it for one frame.
        Assert.True(input.GetKeyDown(Key.BackQuote));
        Assert.True(input.GetKeyUp(Key.BackQuote));
        Assert.False(input.GetKey(Key.BackQuote));
        Assert.True(input.AnyKeyDown);
        Assert.Equal([Key.BackQuote], input.PressedKeys);

        input.Update();
        Assert.False(input.GetKeyDown(Key.BackQuote));
        Assert.False(input.GetKeyUp(Key.BackQuote));

        // Tapped and then pressed again to hold before the frame: down once, and held.
        input.TapKey(Key.A);
        input.PressKey(Key.A);
        // The last state wins for the up flag: since the key ends up held, the release belonging
        // to the tap is not reported.
        input.Update();
        Assert.True(input.GetKeyDown(Key.A));
        Assert.False(input.GetKeyUp(Key.A));
        input.Update();
        Assert.False(input.GetKeyDown(Key.A));
        Assert.True(input.GetKey(Key.A));
    }

    [Fact]
    public void Scroll_lasts_one_frame_and_position_stays()
    {
        var input = new ScriptedInput();
        input.MoveMouse(new Vector2(10, 20));
        input.Scroll(new Vector2(0, 2));
        input.Update();
        Assert.Equal(new Vector2(10, 20), input.MousePosition);
        // The wheel axis returns the vertical scroll amount unscaled.
        Assert.Equal(2f, input.GetAxis("Mouse ScrollWheel"));
        input.Update();
        Assert.Equal(Vector2.Zero, input.MouseScroll);
        Assert.Equal(new Vector2(10, 20), input.MousePosition);
    }

    [Fact]
    public void Mouse_axes_are_the_movement_of_the_frame_with_y_upwards_and_none_in_the_first_frame()
    {
        var input = new ScriptedInput();
        input.MoveMouse(new Vector2(300, 200));
        // The first update has no earlier position to compare with, so the jump to (300, 200)
        // counts as no movement.
        input.Update();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse Y"));
        input.MoveMouse(new Vector2(320, 170));
        input.Update();
        // The axes are a tenth of the movement in pixels, with y turned round: 20 to the right
        // gives 2, and going from 200 to 170, which is up on the screen, gives 3.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(3f, input.GetAxis("Mouse Y"), 5);
        input.Update();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(Vector3.Zero, input.Acceleration);
    }

    /// <summary>
    /// Opposite directions cancel out even across the two key sets (W with Down), and two keys for
    /// the same direction do not add up: Down with S stays at -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Down }, 0f, 0f)]
    [InlineData(new[] { Key.Down, Key.S }, 0f, -1f)]
    public void Axes_come_from_arrows_and_wasd(Key[] held, float horizontal, float vertical)
    {
        var input = new ScriptedInput();
        foreach (var k in held) input.PressKey(k);
        input.Update();
        Assert.Equal(horizontal, input.GetAxis("Horizontal"));
        Assert.Equal(vertical, input.GetAxis("Vertical"));
        // An axis name that is not known throws instead of reading as zero.
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }

    [Fact]
    public void Touches_are_empty_on_desktop_and_scripted_ones_last_a_frame()
    {
        var input = new ScriptedInput();
        input.Update();
        Assert.Empty(input.Touches);
        Assert.False(input.TouchSupported);
        // Scripted touches show after the next Update and are gone after the one that follows,
        // without being cleared by the test.
        input.SetTouches(new Touch(0, new Vector2(5, 5), TouchPhase.Began));
        input.Update();
        Assert.Single(input.Touches);
        input.Update();
        Assert.Empty(input.Touches);
    }
}
