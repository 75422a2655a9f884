using System.Collections;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// Frames of N routines: every routine waiting (a third each on the next frame, on scaled seconds and on a condition)
/// and resuming, where a steady frame allocates nothing; and a frame where a tenth of them finish and as many start,
/// as a game's short effects do. Both should grow with N: the large size at most 1.2 times the size ratio of the
/// medium one.
/// </summary>
[MemoryDiagnoser]
public class RoutineBench
{
    private World _waiting = null!;
    private World _churning = null!;
    private Host[] _hosts = [];
    private int _next;

    [Params(100, 1_000, 10_000)]
    public int Routines;

    public sealed class Host : Component
    {
        private static readonly WaitSeconds Pause = new(0.05f);
        public int Steps;
        private bool _flag;
        private WaitUntil? _flagged;

        public IEnumerator NextFrames()
        {
            while (true) { Steps++; yield return null; }
        }

        public IEnumerator Seconds()
        {
            while (true) { Steps++; yield return Pause; }
        }

        public IEnumerator Condition()
        {
            _flagged ??= new WaitUntil(() => _flag = !_flag);
            while (true) { Steps++; yield return _flagged; }
        }

        public IEnumerator Short()
        {
            // Ten frames' life; a tenth of the routines end each frame.
            for (var i = 0; i < 10; i++) yield return null;
            Steps++;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _waiting = new World();
        for (var i = 0; i < Routines; i++)
        {
            var host = new SceneObject("R" + i, _waiting).AddComponent<Host>();
            host.StartRoutine((i % 3) switch { 0 => host.NextFrames(), 1 => host.Seconds(), _ => host.Condition() });
        }
        _churning = new World();
        _hosts = new Host[Routines];
        for (var i = 0; i < Routines; i++) _hosts[i] = new SceneObject("C" + i, _churning).AddComponent<Host>();
        _churning.Step(1f / 60f);
        // Ten frames of starts fill the scheduler to its steady count.
        for (var i = 0; i < 12; i++) { WaitingFrame(); ChurnFrame(); }
    }

    [Benchmark]
    public void WaitingFrame() => _waiting.Step(1f / 60f);

    [Benchmark]
    public void ChurnFrame()
    {
        for (var k = 0; k < _hosts.Length / 10; k++)
        {
            var host = _hosts[_next];
            _next = (_next + 1) % _hosts.Length;
            host.StartRoutine(host.Short());
        }
        _churning.Step(1f / 60f);
    }
}
