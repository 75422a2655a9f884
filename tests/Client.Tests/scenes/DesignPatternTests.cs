/*
 * Tests the observer example and two singletons, one a scene component and one a plain class. The
 * component singleton and the log event are static, so the constructor resets the one and
 * subscribes to the other, and Dispose undoes both; without that, a singleton ended or quit in one
 * test would carry over into the next. Log lines are gathered in a list that the tests compare
 * with the expected output.
 */
using Zund.Engine;
using ZUND;

namespace Client.Tests.Scenes;

public sealed class DesignPatternTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public DesignPatternTests()
    {
        Sing.ResetInstance();
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _world.Dispose();
        Sing.ResetInstance();
    }

    /// <summary>
    /// The lock is there because log lines may come from the worker threads of the tests below, and
    /// List is not made for concurrent adds.
    /// </summary>
    private void OnLog(LogLevel level, string text) { lock (_log) _log.Add((level, text)); }

    [Fact]
    public void The_observer_client_writes_the_order_transcript_to_the_error_log()
    {
        new SceneObject("Demo", _world).AddComponent<ObserverClient>();
        _world.Step(0.02f);
        // Order matters here. All three observers answer the paid state in turn, but after the
        // separator only the relation observer writes for the cancelled order.
        Assert.Equal([
            "支付系统接收到消息 [已付款], 正在收钱",
            "关系系统接收到消息 [已付款], 当前用户已关注该店铺",
            "库存系统接收到消息 [已付款], 减少库存",
            "-------------",
            "关系系统接收到消息 [取消订单], 当前用户取消关注该店铺",
            "单例测试",
            "(singleton)ZUND.Sing",
        ], _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void The_relation_observer_is_silent_for_other_states()
    {
        var subject = new WareHouseSubject();
        var relation = new RelationObserver();
        subject.Attach(relation);
        subject.SetState("已发货");
        Assert.Equal("已发货", relation.orderState);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_component_singleton_finds_an_existing_one_warns_about_two_and_ends_only_with_its_instance()
    {
        var placed = new SceneObject("Placed", _world).AddComponent<Sing>();
        Assert.Same(placed, Sing.Instance);

        // Forgetting the stored instance forces a new search, which now meets two components: the
        // first one placed wins and an error is logged.
        Sing.ResetInstance();
        new SceneObject("Second", _world).AddComponent<Sing>();
        Assert.Same(placed, Sing.Instance);
        Assert.Contains((LogLevel.Error, "不应该存在多个单例！"), _log);

        // A stray copy destroyed in play leaves the singleton working.
        SceneObject.DestroyImmediate(_world.Find("Second"));
        Assert.Same(placed, Sing.Instance);

        SceneObject.DestroyImmediate(placed.SceneObject);
        // Once the real instance is destroyed, the property gives null and does not make a
        // replacement.
        Assert.Null(Sing.Instance);
    }

    [Fact]
    public void The_component_singleton_answers_none_after_the_application_quits()
    {
        // With nothing placed in the world, asking for the instance creates one; after the quit
        // notice it no longer does.
        Assert.NotNull(Sing.Instance);
        _world.NotifyApplicationQuit();
        Assert.Null(Sing.Instance);
    }

    private sealed class Counted
    {
        public static int Created;
        /// <summary>
        /// The short sleep keeps the constructor running long enough for other threads to arrive,
        /// so a missing lock would show as a count above 1.
        /// </summary>
        public Counted() { Interlocked.Increment(ref Created); Thread.Sleep(5); }
    }

    [Fact]
    public void The_plain_singleton_under_many_threads_makes_one_instance()
    {
        using var start = new Barrier(16);
        var seen = new Counted[16];
        // The barrier releases all 16 threads together. Each writes only its own slot, and the
        // joins below finish before the slots are read.
        var threads = Enumerable.Range(0, 16).Select(i => new Thread(() => { start.SignalAndWait(); seen[i] = Game.Design.Singleton<Counted>.Instance; })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(1, Counted.Created);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void The_component_singleton_under_many_threads_makes_one_instance()
    {
        using var start = new Barrier(8);
        var seen = new Sing?[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() => { start.SignalAndWait(); seen[i] = Sing.Instance; })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // Inactive objects are searched too, so a surplus copy that was merely switched off would
        // still be found.
        Assert.Single(_world.FindComponents<Sing>(includeInactive: true));
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
