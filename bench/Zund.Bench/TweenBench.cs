using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// Frames of N objects moved by tweens: every object's tween running (a steady frame allocates nothing), and a frame
/// where a tenth of the objects kill their tween and start a new one, as a game does when a target changes. Both
/// should grow with N: the large size at most 1.2 times the size ratio of the medium one.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private World _running = null!;
    private World _restarting = null!;
    private Transform[] _restarted = [];
    private int _next;
    private float _sign = 1f;

    [Params(100, 1_000, 10_000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _running = Build(out _);
        _restarting = Build(out _restarted);
        for (var i = 0; i < 4; i++) { RunningFrame(); RestartFrame(); }
    }

    private World Build(out Transform[] transforms)
    {
        var world = new World();
        var runner = world.Module<TweenRunner>();
        transforms = new Transform[Tweens];
        for (var i = 0; i < Tweens; i++)
        {
            var t = new SceneObject("T" + i, world).Transform;
            transforms[i] = t;
            runner.MoveLocal(t, new Vector3(i % 50, 3, 0), 1f + i % 7 * 0.25f).WithLoops(-1, LoopKind.Yoyo).WithEase(Ease.InOutSine);
        }
        world.Step(1f / 60f);
        return world;
    }

    [Benchmark]
    public void RunningFrame() => _running.Step(1f / 60f);

    [Benchmark]
    public void RestartFrame()
    {
        var runner = _restarting.Module<TweenRunner>();
        _sign = -_sign;
        for (var k = 0; k < _restarted.Length / 10; k++)
        {
            var t = _restarted[_next];
            _next = (_next + 1) % _restarted.Length;
            runner.Kill(t);
            runner.MoveLocal(t, new Vector3(_sign * 5, 3, 0), 0.5f);
        }
        _restarting.Step(1f / 60f);
    }
}
