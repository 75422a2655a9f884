/*
 * Checks the pointer listeners in C#: the timing of clicks, double clicks and long presses, the
 * handling of their handler lists, copying, and passing events on to a parent. Listener builds a
 * box whose handlers write to _events, and Play drives the mouse over it one frame at a time.
 * Expected texts such as "down@2" carry the frame number, so an extra Step before or inside Play
 * shifts them.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public sealed class PointerListenerTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames carry no rounding error into the
    /// comparisons with the time limits.
    /// </summary>
    private const float Frame = 0.125f;
    /// <summary>
    /// Play aims at this box when it is given no object, so a test has to set it, directly or
    /// through Listener, or else pass its own object.
    /// </summary>
    private SceneObject? _box;

    public void Dispose() => _scene.Dispose();

    private UIEventTriggerListener Listener(float doubleClickTime)
    {
        var box = _box = _scene.Add("Box", null, 100, 100, 100, 100);
        box.AddComponent<Image>();
        var listener = UIEventTriggerListener.Get(box)!;
        listener.SetDoubleClickTime(doubleClickTime);
        void Record(string name) => _events.Add($"{name}@{_scene.World.Time.FrameCount}");
        listener.onClick!.AddListener((_, _) => Record("click"));
        listener.onDoubleClick!.AddListener((_, _) => Record("double"));
        // A long press is expected to come without event data. If data arrived, the different text
        // would make the comparison fail.
        listener.onPress!.AddListener((_, data) => Record(data == null ? "press" : "press with data"));
        listener.onUp!.AddListener((_, _) => Record("up"));
        listener.onDown!.AddListener((_, _) => Record("down"));
        return listener;
    }

    /// <summary>Runs a script of "d" (press), "u" (release) and "." (one frame of 1/8 s) on the object (the listener's box when none) through the event system.</summary>
    private void Play(string script, SceneObject? on = null)
    {
        // The pointer is moved and one frame is run before the script starts. In a fresh scene
        // that is frame 1, so a leading "d." is reported at frame 2.
        _scene.Pointer.MoveTo(on ?? _box ?? throw new InvalidOperationException("No object to play on."));
        _scene.Step(1, Frame);
        foreach (var step in script)
        {
            if (step == 'd') _scene.Input.PressButton(MouseButton.Left);
            else if (step == 'u') _scene.Input.ReleaseButton(MouseButton.Left);
            else _scene.Step(1, Frame);
        }
    }

    [Theory]
    // Frames of 1/8 s, numbered; each event is tagged with the frame that reports it.
    [InlineData(0.3f, "d.u.....", "down@2 up@3 click@5")]
    [InlineData(0.3f, "d.u.d.u.....", "down@2 up@3 down@4 up@5 double@5")]
    [InlineData(0.3f, "d......u...", "down@2 press@6 up@8")]
    [InlineData(0f, "d.u.d.u...", "down@2 up@3 click@3 down@4 up@5 click@5")]
    [InlineData(0.3f, "du.....", "down@2 up@2 click@5")] // press and release inside one frame
    public void Gestures_follow_the_unscaled_clock(float doubleClickTime, string script, string expected)
    {
        // With a limit of 0.3 s, a press at frame 2 gives its click at frame 5: frame 4 is only
        // 0.25 s later, frame 5 is 0.375 s later. A second press within the limit turns both into
        // one double click, and the idle frames at the end would reveal a stray single click. The
        // long press comes four frames, or 0.5 s, after the press and suppresses the click. A
        // limit of zero has nothing to wait for, so the click comes with the release.
        Listener(doubleClickTime);
        Play(script);
        Assert.Equal(expected, string.Join(" ", _events));
    }

    [Fact]
    public void Gestures_go_on_while_the_game_is_paused()
    {
        Listener(0.3f);
        // The frame numbers equal those of the long press at normal speed, which they could not if
        // the listener counted scaled time, as that stands still here.
        _scene.World.Time.TimeScale = 0;
        Play("d......u.");
        Assert.Equal("down@2 press@6 up@8", string.Join(" ", _events));
    }

    [Fact]
    public void Remove_all_listeners_keeps_the_long_press_and_drag_start_handlers_and_destroying_the_object_does_too()
    {
        var listener = Listener(0.3f);
        listener.onBeginDrag!.AddListener((_, _) => _events.Add("begin"));
        listener.RemoveAllListeners();
        Play("d......u...");
        // The drag start is called directly, since Play has no step for dragging.
        listener.OnBeginDrag(new PointerEventData(null));
        Assert.Equal(["press@6", "begin"], _events);

        // The holders are found by reflection on the prefix of their type name. The fixed count
        // guards the check below, which would miss a holder that the filter no longer finds;
        // adding a holder field means updating it.
        var holders = typeof(UIEventTriggerListenerBase).GetFields().Where(f => f.FieldType.Name.StartsWith("UIEvent", StringComparison.Ordinal)).ToList();
        Assert.Equal(16, holders.Count);
        // This gives the destruction something to clear. Without it the other lists would already
        // be empty after RemoveAllListeners, and the result would prove nothing about destroying.
        listener.onMove!.AddListener((_, _) => { });
        SceneObject.Destroy(listener.SceneObject);
        _scene.Step();
        var kept = holders.Where(h => ((dynamic)h.GetValue(listener)!).Count > 0).Select(h => h.Name);
        Assert.Equal(["onPress", "onBeginDrag"], kept);
    }

    [Fact]
    public void A_handler_that_removes_itself_leaves_the_next_one_its_turn()
    {
        var box = _box = _scene.Add("Box", null, 100, 100, 100, 100);
        box.AddComponent<Image>();
        var listener = UIEventTriggerListener.Get(box)!;
        UIEventTriggerListenerBase.UIEventHandle<PointerEventData>? once = null;
        // The variable is declared first so that the lambda can refer to itself and hand
        // RemoveListener the very delegate that was added.
        once = (_, _) => { _events.Add("once"); listener.onDown!.RemoveListener(once); };
        listener.onDown!.AddListener(once);
        listener.onDown.AddListener((_, _) => _events.Add("second"));
        // This handler adds one "late" handler per press. The second press therefore adds another,
        // yet logs "late" once, from the handler added during the first.
        listener.onDown.AddListener((_, _) => listener.onDown.AddListener((_, _) => _events.Add("late")));
        Play("d.u.");
        _events.Add("|");
        Play("d.u.");
        // A handler added during a press runs from the next press on.
        Assert.Equal(["once", "second", "|", "second", "late"], _events);
    }

    [Fact]
    public void A_copy_of_an_object_with_a_listener_has_holders_of_its_own()
    {
        var listener = Listener(0f);
        var copy = SceneObject.Instantiate(listener);
        Assert.Equal(0, copy.onDown!.Count);
        copy.onDown.AddListener((_, _) => _events.Add("copy down"));
        // The copy is destroyed before the press, and the extra frame takes effect in the count:
        // the step here is frame 1, Play's opening step is frame 2, and the press shows at frame
        // 3.
        SceneObject.Destroy(copy.SceneObject);
        _scene.Step();
        Play("d.");
        Assert.Equal(["down@3"], _events); // the original kept its handlers and got none of the copy's
    }

    [Fact]
    public void A_missing_handler_fails_alone_and_the_others_run()
    {
        var listener = Listener(0f);
        // The null entry sits between the recording handler and "after", so the result shows that
        // handlers on both sides of the failing one still run.
        listener.onDown!.AddListener(null);
        listener.onDown.AddListener((_, _) => _events.Add("after"));
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // The log event is static and outlives the test, so the handler is taken off in the
        // finally block even when Play throws.
        Log.Written += OnLog;
        try { Play("d."); }
        finally { Log.Written -= OnLog; }
        Assert.Equal(["down@2", "after"], _events);
        Assert.Single(errors);
    }

    [Fact]
    public void The_pass_through_listener_hands_every_notification_to_the_parent_object_only()
    {
        var parent = _scene.Add("Parent", null, 0, 0, 400, 400);
        parent.AddComponent<Image>();
        var parentRecorder = parent.AddComponent<Recorder>();
        // The canvas records too, so an event that climbed beyond the chosen parent would be
        // noticed.
        var grandParentRecorder = _scene.Canvas.AddComponent<Recorder>();
        var child = _scene.Add("Child", parent, 100, 100, 100, 100);
        child.AddComponent<Image>();
        var through = UIEventTriggerThroughListener.Get(child)!;
        through.onClick!.AddListener((_, _) => _events.Add("click"));
        // No parent object has been set yet, so this round shows the listener keeping the events
        // to itself.
        Play("d.u..", child);
        Assert.Equal(["click"], _events);
        Assert.Empty(parentRecorder.Seen); // the child's listener takes the events

        // From here on the same gesture must reach the parent's handlers, in the order down, up,
        // click.
        through.SetParentGameObject(parent);
        parentRecorder.Seen.Clear();
        Play("d.u..", child);
        Assert.Equal(["down", "up", "click"], parentRecorder.Seen);
        Assert.Empty(grandParentRecorder.Seen);
    }

    /// <summary>
    /// Implements the three pointer interfaces so that the event system and the pass-through
    /// listener can both deliver to it, and keeps the order of arrival.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Seen { get; } = new();
        public void OnPointerDown(PointerEventData eventData) => Seen.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Seen.Add("up");
        public void OnPointerClick(PointerEventData eventData) => Seen.Add("click");
    }
}
