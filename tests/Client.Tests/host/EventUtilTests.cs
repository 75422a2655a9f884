/*
 * Checks the static event bus EventUtil and a set of extension methods on vectors and scene
 * objects. The bus tests register handlers under enum keys, send messages and compare the recorded
 * calls. Because the bus is shared by the whole process, each test starts and ends by clearing it.
 * The extension tests build small object trees in a World and step it where destruction is
 * delayed.
 */
using System.Numerics;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Host;

/// <summary>
/// The number must stay equal to that of ConstEvent.UIUpdateCheckInfoProcessBar, or the test on key
/// types proves nothing.
/// </summary>
public enum OtherEvent { Same = 1001 }

[Collection("EventUtil")]
public class EventUtilTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this and Dispose run around every one.
    /// </summary>
    public EventUtilTests() => EventUtil.Clear();
    public void Dispose() => EventUtil.Clear();

    [Fact]
    public void Handlers_run_at_once_in_registration_order_with_the_argument()
    {
        var calls = new List<string>();
        EventUtil.AddListener(ConstEvent.UiRefreshLoadingProgress, a => calls.Add("first " + a));
        EventUtil.AddListener(ConstEvent.UiRefreshLoadingProgress, a => calls.Add("second " + a));

        EventUtil.SendMessage(ConstEvent.UiRefreshLoadingProgress, 0.2f);
        // Sent without an argument, the handlers get null, which adds nothing to the text: "first
        // ".
        EventUtil.SendMessage(ConstEvent.UiRefreshLoadingProgress);

        Assert.Equal(new[] { "first 0.2", "second 0.2", "first ", "second " }, calls);
    }

    [Fact]
    public void Removing_a_handler_added_twice_removes_every_occurrence_and_the_key()
    {
        var count = 0;
        // Kept in a variable because removal needs the same delegate; a second, identical lambda
        // would not match.
        Action<object?> handler = _ => count++;
        EventUtil.AddListener(ConstEvent.UIUpdateCheckInfoProcessBar, handler);
        EventUtil.AddListener(ConstEvent.UIUpdateCheckInfoProcessBar, handler);
        EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar);
        Assert.Equal(2, count);

        EventUtil.RemoveListener(ConstEvent.UIUpdateCheckInfoProcessBar, handler);

        Assert.False(EventUtil.HasListener(ConstEvent.UIUpdateCheckInfoProcessBar));
        EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar);
        Assert.Equal(2, count);
    }

    [Fact]
    public void A_send_calls_the_handlers_held_when_it_began_and_changes_apply_to_the_next()
    {
        var calls = new List<string>();
        Action<object?> second = _ => calls.Add("second");
        Action<object?> third = _ => calls.Add("third");
        // On the first send this handler swaps second for third, yet second still runs because
        // that send already holds its handlers. On the next send calls has three entries, so it
        // returns early and third runs.
        EventUtil.AddListener(ConstEvent.UiRefreshLoadingProgress, _ =>
        {
            calls.Add("first");
            if (calls.Count > 1) return;
            EventUtil.RemoveListener(ConstEvent.UiRefreshLoadingProgress, second);
            EventUtil.AddListener(ConstEvent.UiRefreshLoadingProgress, third);
        });
        EventUtil.AddListener(ConstEvent.UiRefreshLoadingProgress, second);

        EventUtil.SendMessage(ConstEvent.UiRefreshLoadingProgress);
        EventUtil.SendMessage(ConstEvent.UiRefreshLoadingProgress);

        Assert.Equal(new[] { "first", "second", "first", "third" }, calls);
    }

    [Fact]
    public void Keys_of_different_enumeration_types_with_the_same_value_are_different()
    {
        var hits = 0;
        EventUtil.AddListener(ConstEvent.UIUpdateCheckInfoProcessBar, _ => hits++);

        // The key is the enum type together with its value, so a handler under one type is
        // invisible to the other.
        Assert.False(EventUtil.HasListener(OtherEvent.Same));
        EventUtil.SendMessage(OtherEvent.Same, "x");
        Assert.Equal(0, hits);
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_a_throwing_handler_stops_the_dispatch()
    {
        // Neither removing from nor sending to a key without handlers may throw.
        EventUtil.RemoveListener(ConstEvent.UiShowStoryDialog, _ => { });
        EventUtil.SendMessage(ConstEvent.UiShowStoryDialog, 1);

        var reached = false;
        EventUtil.AddListener(ConstEvent.UIShowStoryCg, _ => throw new InvalidOperationException("boom"));
        EventUtil.AddListener(ConstEvent.UIShowStoryCg, _ => reached = true);
        // The exception reaches the sender unwrapped, and the handler registered after the
        // throwing one is skipped.
        Assert.Throws<InvalidOperationException>(() => EventUtil.SendMessage(ConstEvent.UIShowStoryCg));
        Assert.False(reached);
    }
}

public class ExtensionsTests : IDisposable
{
    /// <summary>
    /// Scene objects are created without naming a world, so this one has to exist before a test
    /// makes any.
    /// </summary>
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Squared_distance_ignores_the_receiver()
    {
        // Only the two arguments count: 3 * 3 + 4 * 4 = 25, whatever the receiver (100, -7) is.
        Assert.Equal(25f, new Vector2(100, -7).sqrtDistance(Vector2.Zero, new Vector2(3, 4)));
    }

    /// <summary>
    /// An index of -1 stands for keeping nothing and passes null, so all 3 children go. Index 1
    /// keeps c1 and destroys 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void ClearChildrenBut_destroys_every_other_child_at_the_end_of_the_frame(int keepIndex, int expectedLeft)
    {
        var parent = new SceneObject("parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i)).ToArray();
        foreach (var c in children) c.Transform.SetParent(parent.Transform);

        parent.Transform.ClearChildrenBut(keepIndex < 0 ? null : children[keepIndex]);
        // The children are still attached after the call; the step below is what removes them.
        Assert.Equal(3, parent.Transform.ChildCount);
        _world.Step(0.016f);

        Assert.Equal(expectedLeft, parent.Transform.ChildCount);
        Assert.Equal(3 - expectedLeft, children.Count(c => c.IsDestroyed));
    }

    [Fact]
    public void ClearChildrenImmediate_destroys_at_once()
    {
        var parent = new SceneObject("parent");
        new SceneObject("a").Transform.SetParent(parent.Transform);
        // No step follows, so the count must drop within the call itself.
        parent.Transform.ClearChildrenImmediate(null);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Components_in_children_without_self_leave_out_the_object_itself()
    {
        var parent = new SceneObject("parent");
        // The parent carries a Marker too, otherwise leaving it out of the result would show
        // nothing.
        parent.AddComponent<Marker>();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var childMarker = child.AddComponent<Marker>();

        Assert.Equal(new[] { childMarker }, parent.GetComponentsInChildrenWithoutSelf<Marker>());
    }
}
