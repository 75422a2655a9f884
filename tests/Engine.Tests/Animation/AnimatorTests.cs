/*
 * Checks animation clips, the animator that plays them and the reader of controller files. The
 * playback tests use Setup to build a world with one object that holds an animator and an
 * EventJournal, advance it with World.Step, and compare what the receiving components noted. Event
 * functions are matched by name to methods on the components of the animator's object, so a test
 * brings in another receiver just by adding a component. The controller tests pass JSON to
 * AnimatorControllerFile.Read, with FakeAssets supplying the textures, and check either the
 * controller built or the InvalidDataException.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// Notes calls in the order they arrive. Its two methods cover two shapes of receiver: Mark takes
/// the event's text and End takes nothing, while ClipGrower.Grow takes the whole AnimationEvent.
/// </summary>
public class EventJournal : Component
{
    public readonly List<string> Calls = new();
    public void Mark(string text) => Calls.Add(text);
    public void End() => Calls.Add("End");
}

/// <summary>
/// Changes the clip from inside an event of that same clip. Clip must be set before the first event
/// fires, because Grow dereferences it.
/// </summary>
public class ClipGrower : Component
{
    public AnimationClip? Clip;
    public readonly List<string> Calls = new();

    public void Grow(AnimationEvent e)
    {
        Calls.Add(e.FunctionName);
        // The call has already been noted, so the count is 1 on the first call. Without this
        // return each later pass would add the two events again.
        if (Calls.Count > 1) return;
        // At 0.75 this lies ahead of the running 0.25 event in the same pass, so a wrongly early
        // firing would show. Adding "late" before "early" also makes the test tell time order from
        // insertion order.
        Clip!.AddEvent(new AnimationEvent(0.75f, "Mark", "late"));
        Clip.AddEvent(new AnimationEvent(0.1f, "Mark", "early"));
    }
}

/// <summary>
/// Throws on its first call only. Steps goes up before the throw, so it counts the failed call too.
/// </summary>
public class FaultyFeet : Component
{
    public int Steps;
    // Private: receivers are found whatever their access.
    private void Step() { if (++Steps == 1) throw new InvalidOperationException("twisted ankle 5521"); }
}

public class AnimatorTests
{
    /// <summary>
    /// The single state is called "run" whatever the clip is called, so Play must be given "run".
    /// No test calls Play to begin: the state runs from the first step.
    /// </summary>
    private static (World World, Animator Animator, EventJournal Journal) Setup(AnimationClip clip)
    {
        var world = new World();
        var obj = new SceneObject("Hero", world);
        var journal = obj.AddComponent<EventJournal>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController("c", [new AnimatorLayer("Base", [new AnimatorState("run", clip)])]);
        return (world, animator, journal);
    }

    /// <summary>
    /// Ends are counted by crossing them, not by landing on them. With steps of 0.3 the ends at 1
    /// and 2 are crossed between 0.9 and 1.2 and between 1.8 and 2.1; a single step of 2.5 crosses
    /// the same two.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 12, 3)]   // 3 s of a looping 1 s clip: three ends
    [InlineData(0.1f, true, 30, 3)]    // steps that do not add up exactly still count each end once
    [InlineData(0.3f, true, 10, 3)]    // a step that jumps over an end counts it
    [InlineData(0.25f, false, 12, 1)]  // a clip played once ends once
    [InlineData(2.5f, true, 1, 2)]     // one long frame passes two ends
    public void An_event_at_the_clip_length_fires_once_per_pass(float step, bool loop, int frames, int expected)
    {
        var clip = new AnimationClip("run", 1f, loop);
        clip.AddEvent(new AnimationEvent(1f, "End"));
        // Shares its time with End but has no receiver on the object, so it must neither raise an
        // error nor keep End from firing.
        clip.AddEvent(new AnimationEvent(1f, "NobodyListens"));
        var (world, _, journal) = Setup(clip);
        for (var i = 0; i < frames; i++) world.Step(step);
        Assert.Equal(expected, journal.Calls.Count);
    }

    [Fact]
    public void Events_added_by_a_receiver_fire_from_the_next_pass_on()
    {
        var clip = new AnimationClip("run", 1f, loop: true);
        clip.AddEvent(new AnimationEvent(0.25f, "Grow"));
        var (world, animator, journal) = Setup(clip);
        var grower = animator.SceneObject.AddComponent<ClipGrower>();
        grower.Clip = clip;

        // One step covers the whole pass from 0 to 1, so the new event at 0.75 lies within it, yet
        // the journal must stay empty. The second pass then gives 0.1, 0.25 and 0.75 in order.
        world.Step(1f);
        Assert.Equal(["Grow"], grower.Calls);
        Assert.Empty(journal.Calls);
        world.Step(1f);
        Assert.Equal(["Grow", "Grow"], grower.Calls);
        Assert.Equal(["early", "late"], journal.Calls);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_other_receivers_and_events_go_on()
    {
        var clip = new AnimationClip("run", 1f, loop: true);
        clip.AddEvent(new AnimationEvent(0.25f, "Step"));
        clip.AddEvent(new AnimationEvent(0.5f, "Mark", "after"));
        var (world, animator, journal) = Setup(clip);
        var feet = animator.SceneObject.AddComponent<FaultyFeet>();
        var errors = new List<string>();
        // Log.Written is static, so lines from tests running at the same time can arrive here,
        // perhaps on other threads. The odd text picks out this test's error, and the lock guards
        // the list.
        void Listen(LogLevel level, string line) { if (line.Contains("twisted ankle 5521")) lock (errors) errors.Add(line); }
        Log.Written += Listen;
        // The listener comes off even when a step throws; otherwise it would stay on the static
        // event for the tests that follow.
        try { world.Step(1f); world.Step(1f); }
        finally { Log.Written -= Listen; }

        // Two calls show that a receiver which threw is called again on the next pass. Only the
        // first call threw, hence the single error below.
        Assert.Equal(2, feet.Steps);
        Assert.Equal(["after", "after"], journal.Calls);
        var error = Assert.Single(errors);
        Assert.Contains("Animation event 'Step' of Hero (FaultyFeet) failed", error);
    }

    [Fact]
    public void Events_carry_their_text_fire_at_the_start_and_restart_with_play()
    {
        var clip = new AnimationClip("run", 1f, loop: true);
        // Added before the event at 0, though it must fire after it. Two steps of 0.25 end exactly
        // on 0.5, so an event on the edge of a step belongs to that step.
        clip.AddEvent(new AnimationEvent(0.5f, "Mark", "half"));
        clip.AddEvent(new AnimationEvent(0f, "Mark", "start"));
        var (world, animator, journal) = Setup(clip);
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.Equal(["start", "half"], journal.Calls);
        // Playing the state that is already running sets it back to 0, so the next 0.1 s fires
        // "start" again but does not reach "half".
        animator.Play("run", 0);
        world.Step(0.1f);
        Assert.Equal(["start", "half", "start"], journal.Calls);
    }

    [Fact]
    public void Sprite_frames_show_on_the_sprite_renderer_in_time()
    {
        var sheet = new Texture2D(64, 16, "sheet");
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite(sheet, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), name: $"f{i}")).ToArray();
        var clip = new AnimationClip("walk", 0.4f, loop: true, frameRate: 10, frames: frames);
        var (world, animator, _) = Setup(clip);
        // The renderer arrives after the animator has its controller, and the frames must still
        // reach it.
        var renderer = animator.AddComponent<SpriteRenderer>();
        var shown = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            world.Step(0.1f);
            shown.Add(renderer.Sprite!.Name);
        }
        // Four frames at 10 a second fill the 0.4 s clip. The fourth step lands on the clip's end
        // and holds f3 instead of wrapping to f0; the fifth is 0.1 s into the next pass, which is
        // f1.
        Assert.Equal(["f1", "f2", "f3", "f3", "f1", "f2"], shown);
    }

    [Fact]
    public void State_hashes_layers_and_unknown_states()
    {
        // No step is run: the state is current once the controller is set. An unknown layer gives
        // false or 0 instead of an exception.
        var (_, animator, _) = Setup(new AnimationClip("run", 1f));
        Assert.Equal(Animator.NameToHash("run"), animator.CurrentStateHash(0));
        Assert.NotEqual(Animator.NameToHash("run"), Animator.NameToHash("Run"));
        Assert.True(animator.HasState(0, Animator.NameToHash("run")));
        Assert.False(animator.HasState(1, Animator.NameToHash("run")));
        Assert.Equal(1, animator.LayerCount);
        Assert.Equal(0, animator.CurrentStateHash(5));
    }

    [Fact]
    public void A_controller_file_reads_clips_frames_events_and_names_its_errors()
    {
        var assets = new FakeAssets { ["Assets/hero.png"] = new Texture2D(64, 32, "hero") };
        var controller = AnimatorControllerFile.Read("""
            { "clips": [ { "name": "walk", "length": 0.8, "loop": true,
                           "frames": { "sheet": "Assets/hero.png", "width": 32, "height": 16, "count": 3, "rate": 5 },
                           "events": [ { "time": 0.4, "function": "OnStep", "text": "left" } ] } ],
              "layers": [ { "name": "Base", "default": "walk", "states": [ { "name": "idle" }, { "name": "walk", "clip": "walk" } ] } ] }
            """, "Assets/hero.controller", assets);
        Assert.Equal("hero", controller.Name);
        // "walk" is the second state in the list, so this also shows that "default" is followed
        // and not the first entry.
        var walk = controller.Layers[0].DefaultState!.Clip!;
        Assert.Equal(3, walk.Frames.Count);
        // Frames run along the rows. A 64x32 sheet holds two 32x16 frames a row, so frame 2 starts
        // the second row at y = 16. The sheet has room for four, which is why a count of 5 is
        // refused below.
        Assert.Equal(new Rect(0, 16, 32, 16), walk.Frames[2].Rect);
        Assert.Equal("left", Assert.Single(walk.Events).StringParameter);

        var bad = Assert.Throws<InvalidDataException>(() => AnimatorControllerFile.Read("""
            { "clips": [ { "name": "walk", "length": 1, "frames": { "sheet": "Assets/hero.png", "width": 32, "height": 16, "count": 5, "rate": 5 } } ] }
            """, "Assets/bad.controller", assets));
        Assert.Contains("Assets/bad.controller", bad.Message);
        Assert.Contains("do not fit", bad.Message);
        var missing = Assert.Throws<InvalidDataException>(() => AnimatorControllerFile.Read("""{ "layers": [ { "states": [ { "name": "a", "clip": "none" } ] } ] }""", "x.controller", assets));
        Assert.Contains("'none'", missing.Message);
    }

    // Each broke the controller reader: half a gigabyte allocated before the refusal, or an error of the JSON library.
    [Theory]
    [InlineData("""{"clips":[{"name":"a","length":1,"frames":{"sheet":"s.png","width":1,"height":1,"count":4194304,"rate":1}}]}""",
        "\"count\" must be a whole number from 1 to 4096, not 4194304")]
    [InlineData("""{"clips":[{"name":"a","length":1,"frames":{"sheet":"s.png","width":1,"height":1,"count":21474836472147483647,"rate":1}}]}""",
        "\"count\" must be a whole number from 1 to 4096, not 21474836472147483647")]
    [InlineData("""{"clips":[{"name":"a","length":1,"frames":{"sheet":"s.png","width":1,"height":1,"count":2147483647,"rate":1}}]}""",
        "not 2147483647")]
    [InlineData("""{"clips":[{"name":"a","length":1,"frames":{"sheet":"s.png","width":1,"height":1,"count":4000,"rate":1}},{"name":"b","length":1,"frames":{"sheet":"s.png","width":1,"height":1,"count":4000,"rate":1}}]}""",
        "the file has more than 4096 frames")]
    [InlineData("""{"clips":[{"name":"a","length":"long"}]}""", "\"length\" must be a number")]
    [InlineData("""{"clips":[{"name":"a","length":1,"frames":{"sheet":"s.png","width":1.5,"height":1,"count":1,"rate":1}}]}""",
        "\"width\" must be a whole number")]
    [InlineData("""{"clips":[7]}""", "every clip must be an object")]
    [InlineData("""{"clips":[{"name":"a","length":1}],"clips":[]}""", "clips")]
    [InlineData("""{"layers":[{"states":[{"name":["a"]}]}]}""", "\"name\" must be a text")]
    public void A_hostile_controller_is_refused_with_the_files_own_error(string json, string reason)
    {
        // The sheet has 2048 x 2048 = 4194304 pixels, so 4194304 frames of 1x1 would fit and only
        // the cap on the count can refuse them. It is made before the measuring starts, so its own
        // pixels are not counted.
        var assets = new FakeAssets { ["s.png"] = new Texture2D(2048, 2048, "sheet") };
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => AnimatorControllerFile.Read(json, "Assets/hostile.controller", assets));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the refusal came after a large allocation");
        Assert.StartsWith("Animator controller 'Assets/hostile.controller': ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Counts_past_their_caps_are_refused()
    {
        var assets = new FakeAssets { ["s.png"] = new Texture2D(8, 8, "sheet") };
        string Repeat(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));
        // One entry past each cap. The 17 and 257 expected below also pin the caps at 16 layers
        // and 256 events.
        var tooManyLayers = $$"""{"layers":[{{Repeat("""{"states":[]}""", AnimatorControllerFile.MaxLayers + 1)}}]}""";
        var tooManyEvents = $$"""{"clips":[{"name":"a","length":1,"events":[{{Repeat("""{"time":0,"function":"F"}""", AnimatorControllerFile.MaxEventsPerClip + 1)}}]}]}""";
        Assert.Contains("\"layers\" has 17 entries", Assert.Throws<InvalidDataException>(() => AnimatorControllerFile.Read(tooManyLayers, "x.controller", assets)).Message);
        Assert.Contains("\"events\" has 257 entries", Assert.Throws<InvalidDataException>(() => AnimatorControllerFile.Read(tooManyEvents, "x.controller", assets)).Message);
    }

    /// <summary>
    /// Looks assets up by exact path and ignores the requested type. A path that was not put in
    /// throws KeyNotFoundException, not an error of the reader.
    /// </summary>
    private sealed class FakeAssets : Dictionary<string, Asset>, IAssetResolver
    {
        public Asset LoadAsset(string assetPath, Type assetType) => this[assetPath];

        public Type? FindAssetKind(string kindName) => null;
    }
}
