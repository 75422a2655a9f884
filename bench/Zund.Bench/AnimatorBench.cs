using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// A frame of N animated sprites: each animator steps a looping walk of eight frames with a footstep event, their
/// phases spread so a few reach the event every frame and call their receiver. The frame should grow with N (the
/// large size at most 1.2 times the size ratio of the medium one) and a frame allocates nothing but what the event
/// calls need.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private World _world = null!;

    [Params(100, 1_000, 10_000)]
    public int Animators;

    public sealed class Feet : Component
    {
        public int Steps;
        public void OnStep() => Steps++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _world = new World();
        var texture = new Texture2D(64, 8, "walk");
        var frames = Enumerable.Range(0, 8).Select(i => new Sprite(texture, new Rect(i * 8, 0, 8, 8), new Vector2(0.5f, 0.5f))).ToArray();
        var walk = new AnimationClip("walk", 8 / 12f, loop: true, frameRate: 12, frames);
        walk.AddEvent(new AnimationEvent(0.3f, "OnStep"));
        var controller = new AnimatorController("hero", [new AnimatorLayer("Base", [new AnimatorState("walk", walk)])]);
        var random = new Random(3);
        for (var i = 0; i < Animators; i++)
        {
            var o = new SceneObject("A" + i, _world);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<Feet>();
            var animator = o.AddComponent<Animator>();
            animator.Controller = controller;
            animator.Advance(random.NextSingle() * walk.Length);
        }
        for (var i = 0; i < 60; i++) Frame();
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
