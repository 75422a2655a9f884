/*
 * Checks how EventComponent queues, dispatches and refuses events, using a small event type, Ping,
 * that carries a number and a claimed payload size. xUnit builds a new instance of the class for
 * each test case, so each case gets its own FrameworkHost and component, and Dispose ends them. A
 * test subscribes handlers that record what they hear, then either dispatches at once with
 * FireNow, or queues with Fire or TryFire and drains the queue with a host step or DispatchQueued.
 * The recorded order and the queue's counters are then compared with the expected ones.
 */
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Core;

[Collection("FrameworkRegistryCollection")]
public sealed class EventComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly EventComponent _events;

    public EventComponentTests() => _events = _host.Add<EventComponent>();

    public void Dispose() => _host.Dispose();

    private sealed class Ping : FrameworkEventArgs
    {
        /// <summary>
        /// The static initializer asks for the id once, so all Ping instances report the same Id
        /// and match the subscriptions made under Ping.EventId.
        /// </summary>
        public static readonly int EventId = IdOf<Ping>();
        public override int Id => EventId;
        public int Value { get; set; }
        public long Bytes { get; set; }
        /// <summary>
        /// Returns whatever size the test wrote into Bytes, so the byte cap can be reached without
        /// allocating any payload.
        /// </summary>
        public override long PayloadLength => Bytes;
        /// <summary>
        /// Resets both values, so that an instance used again carries neither the number nor the
        /// claimed size of its last use.
        /// </summary>
        public override void Clear() => (Value, Bytes) = (0, 0);

        public static Ping Create(int value)
        {
            // Only Value is set after acquiring; Bytes is left as it comes, which relies on Clear
            // having zeroed it.
            var e = ReferencePool.Acquire<Ping>();
            e.Value = value;
            return e;
        }
    }

    [Fact]
    public void Fire_waits_for_the_frame_FireNow_does_not_and_handlers_firing_wait_for_the_next_dispatch()
    {
        var seen = new List<string>();
        // The handler queues another event only for value 1, so the chain stops after event 3.
        _events.Subscribe(Ping.EventId, (_, e) =>
        {
            var value = ((Ping)e).Value;
            seen.Add("got " + value);
            if (value == 1) _events.Fire(this, Ping.Create(3));
        });

        _events.Fire(this, Ping.Create(1));
        Assert.Empty(seen);
        // Event 1 is still queued here, so FireNow overtakes it and "got 2" becomes the first
        // entry.
        _events.FireNow(this, Ping.Create(2));
        Assert.Equal(["got 2"], seen);

        // This step dispatches event 1, whose handler queues event 3 in the middle of the
        // dispatch. Event 3 has to stay in the queue, hence the count of 1, and is heard only in
        // the second step.
        _host.Step();
        Assert.Equal(["got 2", "got 1"], seen);
        Assert.Equal(1, _events.QueuedCount);
        _host.Step();
        Assert.Equal(["got 2", "got 1", "got 3"], seen);
    }

    /// <summary>
    /// With one handler the removal empties the list that is being walked; with three there are
    /// handlers after the removed one that must not be skipped.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_handler_may_unsubscribe_itself_while_the_event_is_dispatched(int handlerCount)
    {
        var calls = new int[handlerCount];
        var handlers = new EventHandler<FrameworkEventArgs>[handlerCount];
        for (var i = 0; i < handlerCount; i++)
        {
            // A for loop has one variable for all its rounds, so a lambda capturing i would see
            // handlerCount when called and index past the array. The copy gives each handler its
            // own number.
            var index = i;
            handlers[i] = (_, _) =>
            {
                calls[index]++;
                if (index == 0) _events.Unsubscribe(Ping.EventId, handlers[0]);
            };
            _events.Subscribe(Ping.EventId, handlers[i]);
        }

        _events.FireNow(this, Ping.Create(1));
        _events.FireNow(this, Ping.Create(2));

        // Handler 0 hears only the first event and the rest hear both: three handlers end with 1,
        // 2, 2.
        Assert.Equal(1, calls[0]);
        for (var i = 1; i < handlerCount; i++) Assert.Equal(2, calls[i]);
        Assert.False(_events.Check(Ping.EventId, handlers[0]));
    }

    [Theory]
    // What the first of four handlers (A, B, C, D) does to the others during the first dispatch, and who hears it.
    [InlineData("remove C", "A B D", "A B D")]
    [InlineData("remove B, remove D", "A C", "A C")]
    [InlineData("remove C, add C", "A B C D", "A B D C")] // back in time for this dispatch, last in the next
    [InlineData("add E", "A B C D", "A B C D E")]
    [InlineData("remove A, add A", "A B C D", "B C D A")]
    [InlineData("nested", "A A B C D B C D", "A B C D")] // the inner dispatch of a second event runs to its end first
    public void Changes_made_during_a_dispatch_apply_to_the_handlers_not_yet_called(string change, string first, string second)
    {
        var heard = new List<string>();
        // Handlers find each other here by name when they run, so A can add E, which is created
        // below but not subscribed at the start.
        var handlers = new Dictionary<string, EventHandler<FrameworkEventArgs>>();
        var dispatches = 0;
        foreach (var name in new[] { "A", "B", "C", "D", "E" })
            handlers[name] = (_, e) =>
            {
                heard.Add(name);
                // The counter is touched only by A, because the test on the name comes first, so
                // the change runs on A's first call alone. In the nested case this also ends the
                // recursion: A fires, the inner dispatch calls A B C D with A returning here, then
                // the outer one goes on with B C D.
                if (name != "A" || dispatches++ > 0) return;
                foreach (var step in change.Split(", "))
                {
                    var parts = step.Split(' ');
                    if (parts[0] == "remove") _events.Unsubscribe(Ping.EventId, handlers[parts[1]]);
                    else if (parts[0] == "add") _events.Subscribe(Ping.EventId, handlers[parts[1]]);
                    else _events.FireNow(this, Ping.Create(2));
                }
            };
        foreach (var name in new[] { "A", "B", "C", "D" }) _events.Subscribe(Ping.EventId, handlers[name]);

        _events.FireNow(this, Ping.Create(1));
        Assert.Equal(first, string.Join(' ', heard));
        heard.Clear();
        // A's counter is past zero by now, so this dispatch changes nothing and shows the order
        // the first one left behind.
        _events.FireNow(this, Ping.Create(1));
        Assert.Equal(second, string.Join(' ', heard));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var later = 0;
        // Subscribed first on purpose: the second handler can only count if the exception does not
        // end the dispatch.
        _events.Subscribe(Ping.EventId, (_, _) => throw new InvalidOperationException("boom in handler"));
        _events.Subscribe(Ping.EventId, (_, _) => later++);

        _events.Fire(this, Ping.Create(1));
        _host.Step();

        Assert.Equal(1, later);
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("boom in handler") && l.Text.Contains("Ping"));
    }

    [Fact]
    public void Fire_from_many_threads_delivers_every_event_once_on_the_dispatching_thread()
    {
        var received = new List<int>();
        var threads = new HashSet<int>();
        // The list and the set are filled without a lock, which holds only as long as handlers run
        // on the one dispatching thread, as asserted below.
        _events.Subscribe(Ping.EventId, (_, e) =>
        {
            received.Add(((Ping)e).Value);
            threads.Add(Environment.CurrentManagedThreadId);
        });

        const int perThread = 500;
        Parallel.For(0, 8, t =>
        {
            // Each t covers its own block of numbers, for example 1000 to 1499 for t = 2, so
            // together the blocks give 0 to 3999 without gap or repeat.
            for (var i = 0; i < perThread; i++) _events.Fire(null, Ping.Create(t * perThread + i));
        });
        _events.DispatchQueued();

        // Sorted first, since the order in which the threads queue is not fixed; a lost or doubled
        // event would still break the comparison.
        Assert.Equal(Enumerable.Range(0, 8 * perThread), received.Order());
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Equal(0, _events.QueuedCount);
    }

    [Fact]
    public void Subscribing_twice_or_removing_an_unknown_handler_is_an_error()
    {
        EventHandler<FrameworkEventArgs> handler = (_, _) => { };
        _events.Subscribe(Ping.EventId, handler);
        Assert.Throws<FrameworkException>(() => _events.Subscribe(Ping.EventId, handler));
        _events.Unsubscribe(Ping.EventId, handler);
        Assert.Throws<FrameworkException>(() => _events.Unsubscribe(Ping.EventId, handler));
    }

    /// <summary>
    /// In the second row 400 + 400 = 800 bytes fit under 1000 and a third event would make 1200, so
    /// two are accepted. In the first row the payload is 0 and only the count of 3 limits.
    /// </summary>
    [Theory]
    // count cap, byte cap, events each with its payload, then what is accepted
    [InlineData(3, 1000, 0, 3)]
    [InlineData(100, 1000, 400, 2)]
    [InlineData(100, 10, 400, 1)] // an event alone in the queue always fits
    public void A_full_queue_refuses_what_passes_its_caps_and_releases_it(int maxCount, long maxBytes, long payload, int accepted)
    {
        _events.MaxQueuedCount = maxCount;
        _events.MaxQueuedBytes = maxBytes;
        // ToList makes the five calls happen here, before the counters are read.
        var results = Enumerable.Range(1, 5).Select(i => _events.TryFire(this, new Ping { Value = i, Bytes = payload })).ToList();
        Assert.Equal(Enumerable.Repeat(true, accepted).Concat(Enumerable.Repeat(false, 5 - accepted)), results);
        Assert.Equal(accepted, _events.QueuedCount);
        Assert.Equal(accepted * payload, _events.QueuedBytes);
        // Where TryFire answers false, Fire throws, and the message must name the event type and
        // both caps.
        var refused = Assert.Throws<FrameworkException>(() => _events.Fire(this, new Ping { Value = 9, Bytes = payload }));
        Assert.Contains("Ping was not queued", refused.Message);
        Assert.Contains($"caps are {maxCount} events and {maxBytes} bytes", refused.Message);

        var seen = new List<int>();
        _events.Subscribe(Ping.EventId, (_, e) => seen.Add(((Ping)e).Value));
        _host.Step();
        Assert.Equal(Enumerable.Range(1, accepted), seen);
        Assert.Equal(0, _events.QueuedBytes);
    }

    [Fact]
    public void Each_frame_dispatches_at_most_its_budget_in_order_and_leaves_the_rest_for_the_next_frames()
    {
        // Ten queued events with a budget of four give 4, 4 and 2, and the fourth frame finds the
        // queue empty.
        _events.DispatchCountPerUpdate = 4;
        var perFrame = new List<int>();
        var seen = new List<int>();
        _events.Subscribe(Ping.EventId, (_, e) => seen.Add(((Ping)e).Value));
        for (var i = 0; i < 10; i++) _events.Fire(this, Ping.Create(i));
        for (var frame = 0; frame < 4; frame++)
        {
            var before = seen.Count;
            _host.Step();
            perFrame.Add(seen.Count - before);
        }
        Assert.Equal([4, 4, 2, 0], perFrame);
        Assert.Equal(Enumerable.Range(0, 10), seen);
    }
}
