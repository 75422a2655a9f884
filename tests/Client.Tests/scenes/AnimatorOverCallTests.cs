/*
 * Tests the callbacks that AnimatorOverCallMgr runs when an animation clip ends: actions passed to
 * Play, which run once, and callbacks added with AddOverCall, which stay until removed. Tests
 * build an animator on a shared two-layer controller, register callbacks and step the clock, four
 * frames to the second, so clip ends fall exactly on frames. The manager is static and is reset
 * before and after a test. Log lines are collected because some misuse is reported only there.
 */
using Zund.Engine;
using ZUND;

namespace Client.Tests.Scenes;

/// <summary>Animation-end callbacks on a two-layer animator stepped by a fixed clock of 0.25 s a frame.</summary>
public sealed class AnimatorOverCallTests : IDisposable
{
    private const float Frame = 0.25f;
    /// <summary>
    /// A fixed delta of zero leaves the 0.25 s frames as the only clock these tests count on.
    /// </summary>
    private readonly World _world = new() { Time = { FixedDeltaTime = 0 } };
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public AnimatorOverCallTests()
    {
        AnimatorOverCallMgr.Reset();
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _world.Dispose();
        AnimatorOverCallMgr.Reset();
    }

    private void OnLog(LogLevel level, string text) => _log.Add((level, text));

    /// <summary>
    /// Layer 0: "idle" (1 s, looping) and "attack" (1 s, once); layer 1: "blink" (0.5 s, looping) and "still" (no clip).
    /// The end of any clip of the animator counts, so a blinking face ends twice as often as the body.
    /// </summary>
    private static AnimatorController Controller() => new("hero", [
        new AnimatorLayer("Base", [new AnimatorState("idle", new AnimationClip("idle", 1f, loop: true)), new AnimatorState("attack", new AnimationClip("attack", 1f))]),
        new AnimatorLayer("Face", [new AnimatorState("blink", new AnimationClip("blink", 0.5f, loop: true)), new AnimatorState("still", null)]),
    ]);

    private Animator NewAnimator(AnimatorController controller, string name = "Hero")
    {
        var animator = new SceneObject(name, _world).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _world.Step(Frame);
    }

    [Fact]
    public void The_same_action_twice_is_called_once_and_two_actions_both_once()
    {
        var animator = NewAnimator(Controller());
        // "still" has no clip, so layer 1 produces no ends. With "blink" running, its end at 0.5 s
        // would call the action before "attack" is over.
        animator.Play("still", null, 1);
        Step();
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action second = () => calls.Add("second");

        animator.Play("attack", first, 0);
        // Passing the same delegate again adds nothing, so one end gives one call. Two different
        // delegates, as below, are both kept and run in the order they were added.
        animator.Play("attack", first, 0);
        Step(4);
        Assert.Equal(["first"], calls);

        calls.Clear();
        animator.Play("attack", first, 0);
        animator.Play("attack", second, 0);
        Step(4);
        Assert.Equal(["first", "second"], calls);
        // Two more seconds pass without a call, since actions given to Play are dropped once they
        // have run.
        Step(8);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Persistent_callbacks_get_every_layer_with_its_current_state_at_every_clip_end()
    {
        var animator = NewAnimator(Controller());
        var calls = new List<(int Layer, int Hash)>();
        Action<int, int> callback = (layer, hash) => calls.Add((layer, hash));
        animator.AddOverCall(callback);
        animator.AddOverCall(callback);

        // 1 s: idle (layer 0) ends a pass and blink (layer 1) ends its second pass, at the same frame.
        Step(2);
        Assert.Equal([(0, Animator.NameToHash("idle")), (1, Animator.NameToHash("blink"))], calls);
        Step(2);
        // The first end, blink at 0.5 s, made 2 calls, one per layer. At 1 s two clips end and
        // make 2 calls each, so the total is 2 + 4 = 6.
        Assert.Equal(6, calls.Count);

        // One removal is enough, because adding the callback twice kept only one entry.
        animator.RemoveOverCall(callback);
        Step(8);
        Assert.Equal(6, calls.Count);
    }

    [Fact]
    public void Two_animators_sharing_a_controller_each_get_their_callbacks_and_each_clip_carries_one_event()
    {
        var controller = Controller();
        var a = NewAnimator(controller, "A");
        var b = NewAnimator(controller, "B");
        a.Play("still", null, 1);
        b.Play("still", null, 1);
        var calls = new List<string>();
        a.Play("attack", () => calls.Add("A"), 0);
        b.Play("attack", () => calls.Add("B"), 0);
        a.Play("attack", () => calls.Add("A2"), 0);

        Step(4);
        // Sorted before comparing, as the order in which the two animators are served is not part
        // of the rule.
        Assert.Equal(["A", "A2", "B"], calls.Order());
        // Both animators use the same clip objects. A second end event on a clip would call
        // everything twice at each end.
        foreach (var clip in controller.Clips.OfType<AnimationClip>())
            Assert.Single(clip.Events, e => e.FunctionName == AnimatorOverCallMgr.OverCallEvent);
    }

    [Fact]
    public void A_play_chained_from_the_end_callback_is_kept_and_called_at_the_next_end()
    {
        var animator = NewAnimator(Controller());
        animator.Play("still", null, 1);
        var ends = 0;
        void PlayAgain()
        {
            ends++;
            // Registers itself again while the end is still being dispatched. The new entry must
            // neither be lost nor run in the same dispatch, so the count rises by one per second
            // and stops at 3.
            if (ends < 3) animator.Play("attack", PlayAgain, 0);
        }
        animator.Play("attack", PlayAgain, 0);

        Step(4);
        Assert.Equal(1, ends);
        Step(4);
        Assert.Equal(2, ends);
        Step(4);
        Assert.Equal(3, ends);
        Step(8);
        Assert.Equal(3, ends);
    }

    [Fact]
    public void Every_pass_of_every_looping_clip_counts_once()
    {
        var animator = NewAnimator(Controller());
        var ends = 0;
        // A clip end calls back once for every layer, so counting only layer 0 gives one count per
        // end, whichever layer the clip is on.
        animator.AddOverCall((layer, _) => { if (layer == 0) ends++; });
        // 3 s: three passes of idle and six of blink, each ending exactly on a frame.
        Step(12);
        Assert.Equal(9, ends);
    }

    [Fact]
    public void A_missing_state_calls_the_action_at_once_and_logs_it_and_a_destroyed_animator_only_warns()
    {
        var animator = NewAnimator(Controller());
        var called = 0;
        // "run" exists nowhere and "blink" only on layer 1, so neither is found on layer 0. The
        // action runs inside Play, with no step, so a caller waiting for the end is not left
        // hanging.
        animator.Play("run", () => called++, 0);
        animator.Play("blink", () => called++, 0);
        Assert.Equal(2, called);
        Assert.Contains((LogLevel.Error, "没有：runState"), _log);
        Assert.Contains((LogLevel.Error, "没有：blinkState"), _log);

        SceneObject.DestroyImmediate(animator.SceneObject);
        _log.Clear();
        animator.Play("attack", () => called++, 0);
        animator.AddOverCall((_, _) => called++);
        animator.RemoveOverCall((_, _) => called++);
        AnimatorOverCallMgr.I.AddListener(animator, () => called++);
        Assert.Equal(2, called);
        // One warning for each of the four calls above. Unlike the missing state, a destroyed
        // animator does not run the action, so the count stays at 2.
        Assert.Equal(4, _log.Count(l => l == (LogLevel.Warning, AnimatorExtend.DestroyedWarning)));
    }

    [Fact]
    public void After_the_object_is_destroyed_its_key_handles_nothing()
    {
        var animator = NewAnimator(Controller());
        var called = 0;
        animator.AddOverCall((_, _) => called++);
        // The key is taken while the animator is still alive and used after the step that follows
        // Destroy, like an end event that arrives too late.
        var key = AnimatorOverCallMgr.KeyOf(animator);
        SceneObject.Destroy(animator.SceneObject);
        Step();
        AnimatorOverCallMgr.I.HandleEvent(key);
        Assert.Equal(0, called);
    }

    [Fact]
    public void Callbacks_that_remove_themselves_or_destroy_the_object_during_dispatch_do_not_break_it()
    {
        var animator = NewAnimator(Controller());
        var calls = new List<string>();
        Action<int, int>? self = null;
        // The variable is declared first so that the lambda can name itself when it removes its
        // own entry.
        self = (layer, _) => { calls.Add("self" + layer); animator.RemoveOverCall(self!); };
        animator.AddOverCall(self);
        animator.AddOverCall((layer, _) => { calls.Add("destroy" + layer); SceneObject.DestroyImmediate(animator.SceneObject); });
        animator.Play("attack", () => calls.Add("once"), 0);

        Step(4);
        // The first end is blink at 0.5 s. For layer 0 both callbacks run, the first removing
        // itself and the second destroying the object. That stops the rest: nothing is called for
        // layer 1, and "once" does not run either.
        Assert.Equal(["self0", "destroy0"], calls);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }
}
