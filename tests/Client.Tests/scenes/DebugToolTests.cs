/*
 * Tests the debugging aids: the circling mouse gesture, the debug camera and the on-screen log
 * console. All share a 1920 by 1080 world whose input is scripted, so a test sets the mouse or
 * keys, steps a frame and reads the component's state. The constructor swaps in an environment of
 * its own and Dispose puts the previous one back, as that setting is static. The console tests
 * also draw into a recording backend and read back the calls.
 */
using System.Numerics;
using GameBaseFramework;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Scenes;

public sealed class DebugToolTests : IDisposable
{
    private readonly World _world = new() { Screen = { Width = 1920, Height = 1080 } };
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the current
    /// environment.
    /// </summary>
    private readonly AppEnvironment _previous = AppEnvironment.Current;

    public DebugToolTests()
    {
        _world.Input = _input;
        AppEnvironment.Current = new AppEnvironment { Platform = RuntimePlatform.Linux };
        Log.WriteToConsole = false;
    }

    public void Dispose()
    {
        _world.Dispose();
        AppEnvironment.Current = _previous;
    }

    private GestureAroundDebugger Gesture() => new SceneObject("G", _world).AddComponent<GestureAroundDebugger>();

    /// <summary>Holds the left button over the points, one per frame; the sample at which the gesture completed (1-based), or 0.</summary>
    private int Drive(GestureAroundDebugger gesture, IEnumerable<Vector2> points)
    {
        // The button is still held on return, so a test that needs the release must do it itself.
        _input.PressButton(MouseButton.Left);
        var sample = 0;
        foreach (var p in points)
        {
            sample++;
            _input.MoveMouse(p);
            _world.Step(0.02f);
            if (gesture.isGestureDone()) return sample;
        }
        return 0;
    }

    /// <summary>
    /// Points 6 degrees apart on a circle of radius 200 around the screen's centre; 60 make one
    /// full turn. Neighbours are 2 * 200 * sin(3°) = 20.93 pixels apart.
    /// </summary>
    private static IEnumerable<Vector2> Circle(int samples) =>
        Enumerable.Range(0, samples).Select(i => new Vector2(960 + 200 * MathF.Cos(i * 6 * MathF.PI / 180), 540 + 200 * MathF.Sin(i * 6 * MathF.PI / 180)));

    [Fact]
    public void A_circle_of_radius_200_sampled_every_6_degrees_completes_at_the_39th_sample()
    {
        var gesture = Gesture();
        Assert.Equal(39, Drive(gesture, Circle(60)));
        Assert.Equal(1, gesture.gestureCount);
        Assert.Empty(gesture.gestureDetector);

        // One sample fewer than the 39 that completed above, to look at the state just before
        // completion.
        var early = Gesture();
        Assert.Equal(0, Drive(early, Circle(38)));
        // 753.6 is 36 gaps of 20.93 pixels, though 38 samples have 37 gaps between them: one gap
        // is not counted.
        Assert.Equal(753.6f, early.gestureLength, 0.5f);
        // Those 36 gaps span 216 degrees, so their ends lie 400 * sin(108°) = 380.4 pixels apart.
        // A 39th sample makes it 222 degrees and 373.4 pixels, on the other side of 375.
        Assert.True(early.gestureSum.Length() > 375);
    }

    [Fact]
    public void Twenty_samples_15_pixels_apart_do_not_complete_and_a_zig_zag_resets_the_count()
    {
        var line = Gesture();
        Assert.Equal(0, Drive(line, Enumerable.Range(0, 20).Select(i => new Vector2(100 + 15 * i, 300))));
        // Again one gap less than the samples have: 18 * 15 = 270, not 19 * 15 = 285.
        Assert.Equal(270f, line.gestureLength, 3);

        var zigzag = Gesture();
        // Preset to 1, so that the zero below can only come from a reset.
        zigzag.gestureCount = 1;
        // Moves right from 100 to 320 in steps of 20, then turns back to 300 and 280. The sharp
        // turn is what empties the samples and the count.
        var points = Enumerable.Range(0, 12).Select(i => new Vector2(100 + 20 * i, 300)).Concat([new Vector2(300, 300), new Vector2(280, 300)]).ToList();
        Assert.Equal(0, Drive(zigzag, points));
        Assert.Equal(0, zigzag.gestureCount);
        Assert.Empty(zigzag.gestureDetector);
    }

    [Fact]
    public void Releasing_the_button_forgets_the_samples_and_the_count()
    {
        var gesture = Gesture();
        gesture.gestureCount = 2;
        // Five samples are too few to complete the gesture, so they are still stored when the
        // button is released.
        Drive(gesture, Circle(5));
        Assert.Equal(5, gesture.gestureDetector.Count);
        _input.ReleaseButton(MouseButton.Left);
        _world.Step(0.02f);
        Assert.False(gesture.isGestureDone());
        Assert.Empty(gesture.gestureDetector);
        Assert.Equal(0, gesture.gestureCount);
    }

    /// <summary>
    /// One turn is added or taken before the limits apply: -400 + 360 = -40 and 400 - 360 = 40.
    /// Exactly -360 is wrapped as well, to 0; unwrapped it would end at -89. 100 needs no wrap and
    /// is cut to 89.
    /// </summary>
    [Theory]
    [InlineData(-400f, -89f, 89f, -40f)]
    [InlineData(100f, -89f, 89f, 89f)]
    [InlineData(400f, -360f, 360f, 40f)]
    [InlineData(-360f, -89f, 89f, 0f)]
    [InlineData(30f, -89f, 89f, 30f)]
    public void ClampAngle_wraps_once_then_limits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max));

    [Fact]
    public void The_camera_mode_keys_switch_and_reset_on_release()
    {
        var target = new SceneObject("Target", _world);
        target.Transform.Position = new Vector3(1, 2, 3);
        var camObject = new SceneObject("Cam", _world);
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObject.AddComponent<CameraControl>();
        camera.transfrom_TargetOfLookAt = target.Transform;
        // One frame with the mouse at rest here, so the later move to 120 is a step of 20 pixels
        // from a known place.
        _input.MoveMouse(new Vector2(100, 100));
        _world.Step(0.02f);

        Tap(Key.L);
        Assert.Equal(CameraControl.CameraMode.LookAt, camera.cameraMode);
        Assert.Equal(6f, Vector3.Distance(target.Transform.Position, camObject.Transform.Position), 4);
        var euler = camObject.Transform.LocalEulerAngles;
        Assert.Equal(15.52f, euler.X, 2);
        Assert.Equal(130f, euler.Y, 2);

        // Right button held: the orbit turns with the mouse and keeps its distance.
        _input.PressButton(MouseButton.Right);
        _input.MoveMouse(new Vector2(120, 100));
        _world.Step(0.02f);
        Assert.Equal(10f, camera.axisMouseXOfLookAt, 3);
        Assert.Equal(6f, Vector3.Distance(target.Transform.Position, camObject.Transform.Position), 3);
        _input.ReleaseButton(MouseButton.Right);

        Tap(Key.F);
        Assert.Equal(CameraControl.CameraMode.Free, camera.cameraMode);
        // Leaving the look-at mode brings the camera back to where it stood at the start, not to
        // where the orbit left it.
        Assert.Equal(new Vector3(0, 0, -10), camObject.Transform.Position);

        _input.Scroll(new Vector2(0, 1));
        _world.Step(0.02f);
        // One notch of the wheel moves the camera 6 units forward: -10 + 6 = -4.
        Assert.Equal(-4f, camObject.Transform.Position.Z, 4);
        Tap(Key.Space);
        Assert.Equal(new Vector3(0, 0, -10), camObject.Transform.Position);
    }

    /// <summary>
    /// Gives the press and the release a frame each. The camera acts on the release, so the second
    /// step is needed before its effect can be checked.
    /// </summary>
    private void Tap(Key key)
    {
        _input.PressKey(key);
        _world.Step(0.02f);
        _input.ReleaseKey(key);
        _world.Step(0.02f);
    }

    /// <summary>
    /// The object is inactive while the component is added and set up, so the settings are in place
    /// before the console first becomes active.
    /// </summary>
    private LogGUI Console(Action<LogGUI>? setup = null)
    {
        var obj = new SceneObject("Console", _world);
        obj.SetActive(false);
        var console = obj.AddComponent<LogGUI>();
        setup?.Invoke(console);
        obj.SetActive(true);
        return console;
    }

    [Fact]
    public void The_console_keeps_the_last_entries_when_restricted_and_collapses_repeats_only_on_screen()
    {
        var restricted = Console(c => { c.restrictLogCount = true; c.maxLogs = 2; });
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        // Three lines against a cap of two: the oldest, "one", is dropped.
        Assert.Equal(["two", "three"], restricted.logs.Select(l => l.message));
        Assert.Equal(LogMessageType.Error, restricted.logs[1].type);
        Assert.NotEmpty(restricted.logs[1].stackTrace);

        var console = Console();
        for (var i = 0; i < 3; i++) Log.Info("same");
        console.collapse = true;
        // Collapsing affects only what is shown: three equal lines show as one, while the stored
        // list keeps all three.
        Assert.Single(console.ShownLogs());
        Assert.Equal(3, console.logs.Count);
    }

    [Fact]
    public void A_console_kept_at_its_last_lines_keeps_them_in_order_as_they_wrap_and_when_the_cap_grows()
    {
        var console = Console(c => { c.restrictLogCount = true; c.maxLogs = 10; });
        var next = 0;
        void Write(int count) { for (var i = 0; i < count; i++) Log.Info("line " + next++); }
        IEnumerable<string> Last(int count) => Enumerable.Range(next - count, count).Select(i => "line " + i);

        Write(37);
        Assert.Equal(Last(10), console.logs.Select(l => l.message));
        console.maxLogs = 40;
        Write(35);
        Assert.Equal(Last(40), console.logs.Select(l => l.message));
        // Clearing after the wrap checks that new lines start again at index 0. The last assert
        // reads by index, apart from the enumeration before it.
        console.logs.Clear();
        Write(3);
        Assert.Equal(Last(3), console.logs.Select(l => l.message));
        Assert.Equal("line " + (next - 1), console.logs[2].message);
    }

    [Fact]
    public void The_console_opens_with_its_key_or_a_shake_and_is_drawn_as_a_window()
    {
        var console = Console();
        // The width leaves a margin of 20 pixels on both sides: 1920 - 2 * 20 = 1880.
        Assert.Equal(new Rect(20, 20, 1880, 320), console.windowRect);
        Tap(Key.BackQuote);
        Assert.True(console.visible);
        Tap(Key.BackQuote);
        Assert.False(console.visible);
        // A tap with no hold, pressed and released between two frames, toggles it too.
        _input.TapKey(Key.BackQuote);
        _world.Step(0.02f);
        Assert.True(console.visible);
        _input.TapKey(Key.BackQuote);
        _world.Step(0.02f);
        Assert.False(console.visible);
        _input.SetAcceleration(new Vector3(2, 0, 0));
        _world.Step(0.02f);
        Assert.True(console.visible);

        Log.Warning("drawn line");
        var backend = new NullRenderBackend();
        backend.Open("t", 1920, 1080);
        backend.BeginFrame();
        new GuiLayer(_world).Draw(backend);
        Assert.Contains(backend.Calls, c => c.Text == "Console");
        Assert.Contains(backend.Calls, c => c.Text == "drawn line");
        Assert.Contains(backend.Calls, c => c.Text == "Collapse");
        // The rectangle that fills the window's area is its background; an alpha of 1 means the
        // scene does not show through.
        var window = backend.Calls.First(c => c.Kind == DrawKind.Rectangle && c.Rect == console.windowRect);
        Assert.Equal(1f, window.Color.A);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(500f)]
    [InlineData(100_000f)] // past the end: clamped to the end after the first frame
    public void The_console_scrolls_over_every_line_and_draws_those_in_view(float scroll)
    {
        var console = Console();
        // Every fifth line has two lines of text: 32 pixels high, the others 22.
        for (var i = 0; i < 200; i++) Log.Info(i % 5 == 4 ? $"line {i}\nmore" : $"line {i}");
        console.visible = true;
        console.scrollPosition = new Vector2(0, scroll);
        var backend = new NullRenderBackend();
        backend.Open("t", 1920, 1080);
        List<int> Frame()
        {
            backend.BeginFrame();
            new GuiLayer(_world).Draw(backend);
            return backend.Calls.Where(c => c.Kind == DrawKind.Text && c.Text!.StartsWith("line ", StringComparison.Ordinal))
                .Select(c => int.Parse(c.Text!.Split(' ', '\n')[1])).ToList();
        }
        // The lines whose rows meet the 260 pixels of view below the scroll position.
        List<int> InView(float position)
        {
            var shown = new List<int>();
            var top = 0f;
            for (var i = 0; i < 200; i++)
            {
                var height = i % 5 == 4 ? 32 : 22;
                if (top < position + 260 && top + height > position) shown.Add(i);
                top += height;
            }
            return shown;
        }

        const float contentHeight = 160 * 22 + 40 * 32;
        // The content is 4800 pixels high, so the furthest scroll position is 4800 - 260 = 4540.
        var clamped = Math.Min(scroll, contentHeight - 260);
        // The first frame still draws at the position as given, which past the end shows no lines.
        // The clamped position is stored during that frame and takes effect in the second.
        Assert.Equal(InView(scroll), Frame());
        Assert.Equal(clamped, console.scrollPosition.Y);
        var second = Frame();
        Assert.Equal(InView(clamped), second);
        // Guards against two empty lists passing as equal.
        Assert.NotEmpty(second);
    }

    [Fact]
    public void The_console_stays_off_in_a_release_build()
    {
        // Changes the environment the constructor made, before the console exists; Dispose
        // discards it with the rest.
        AppEnvironment.Current.IsDevelopmentBuild = false;
        var console = Console();
        Log.Info("order 12345 paid");
        Tap(Key.BackQuote);
        Assert.Empty(console.logs);
        Assert.False(console.visible);
        // Nothing is registered for drawing either, so the console adds no GUI pass at all.
        Assert.Empty(_world.Module<GuiPasses>().Items);
    }
}
