using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// A frame of N playing audio sources on the silent backend (looping clips of different lengths): each keeps its play
/// time per frame. The frame should grow with N (the large size at most 1.2 times the size ratio of the medium one)
/// and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioSourceBench
{
    private World _world = null!;

    [Params(100, 1_000, 10_000)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _world = new World();
        var clips = Enumerable.Range(1, 8).Select(i => new AudioClip("loop" + i, [], "wav", i * 0.5f)).ToArray();
        for (var i = 0; i < Sources; i++)
        {
            var source = new SceneObject("S" + i, _world).AddComponent<AudioSource>();
            source.Loop = true;
            source.Clip = clips[i % clips.Length];
            source.Play();
        }
        for (var i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
