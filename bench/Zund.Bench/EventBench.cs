using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// One event reaching N listeners per frame: the framework's event pool fired and dispatched at once, queued and
/// dispatched by the frame, and the game's own event bus. Dispatch should grow with the listeners (the large size at
/// most 1.2 times the size ratio of the medium one) and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EventBench
{
    private enum GameEvent { Scored }

    private World _world = null!;
    private EventComponent _events = null!;
    private readonly EventSender<Enum, object?> _bus = new();
    private readonly Enum _key = GameEvent.Scored;
    private int _heard;

    [Params(100, 1_000, 10_000)]
    public int Listeners;

    public sealed class Ping : PooledEventArgs<Ping>
    {
        public int Value;
        public override void Clear() => Value = 0;
        public static Ping Create(int value)
        {
            var e = Acquire();
            e.Value = value;
            return e;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        FrameworkRegistry.Clear();
        _world = new World();
        _events = new SceneObject("Entry", _world).AddComponent<EventComponent>();
        for (var i = 0; i < Listeners; i++)
        {
            // Each listener its own object, as each form or behaviour subscribes its own method.
            var listener = new Listener(this);
            _events.Subscribe(Ping.EventId, listener.OnPing);
            _bus.AddListener(_key, listener.OnMessage);
        }
        _world.Step(1f / 60f);
        for (var i = 0; i < 4; i++) { FireNow(); FireQueuedFrame(); SendOnGameBus(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        FrameworkRegistry.Clear();
    }

    private sealed class Listener(EventBench bench)
    {
        public void OnPing(object? sender, FrameworkEventArgs e) => bench._heard += ((Ping)e).Value;
        public void OnMessage(object? arg) => bench._heard++;
    }

    [Benchmark]
    public void FireNow() => _events.FireNow(this, Ping.Create(1));

    [Benchmark]
    public void FireQueuedFrame()
    {
        _events.Fire(this, Ping.Create(1));
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void SendOnGameBus() => _bus.SendMessage(_key, null);
}
