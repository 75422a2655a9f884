/*
 * Checks the bridge to Java against FakeJavaRuntime, which records each call as signature text,
 * returns scripted answers and counts live handles. A test registers a class name, opens it as a
 * JavaClass, calls methods and compares the recorded signatures or the typed results. Handles to
 * classes, objects and the activity are disposable, hence the using statements. The last two tests
 * cover the desktop runtime, which refuses calls, and messages posted into a world from another
 * thread.
 */
using Zund.Engine;

namespace Engine.Tests.Java;

public class JavaBridgeTests
{
    /// <summary>
    /// Pairs a host value with its recorded Java form. The literal's type decides the box, so 3 and
    /// 4L differ, and 100.0 keeps its ".0" as Java writes it, where .NET would print 100.
    /// </summary>
    public static TheoryData<object?, string> Boxing => new()
    {
        { 3, "Integer 3" },
        { 4L, "Long 4" },
        { 9.99, "Double 9.99" },
        { 100.0, "Double 100.0" },
        { true, "Boolean true" },
        { "a", "String \"a\"" },
        { null, "null" },
    };

    [Theory]
    [MemberData(nameof(Boxing))]
    public void Host_values_are_boxed_as_their_Java_types(object? value, string expected)
    {
        var java = new FakeJavaRuntime();
        // Registration has to come first, because opening an unregistered class throws.
        java.Register("com.example.Tool");
        using var tool = new JavaClass(java, "com.example.Tool");
        tool.CallStatic("take", value);
        Assert.Equal($"take({expected})", java.Calls.Single().Signature);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData((short)2)]
    public void Other_types_are_refused_before_the_call(object value)
    {
        var java = new FakeJavaRuntime();
        java.Register("com.example.Tool");
        using var tool = new JavaClass(java, "com.example.Tool");
        Assert.Throws<ArgumentException>(() => tool.CallStatic("take", value));
        // The empty list shows that the argument was refused before the call reached the runtime.
        Assert.Empty(java.Calls);
    }

    [Fact]
    public void Objects_pass_as_handles_and_results_come_back_typed()
    {
        var java = new FakeJavaRuntime();
        // Answers are picked by method name and computed from the call: "ready" is true only
        // without arguments, and "name" repeats its target.
        java.Register("com.example.Tool")
            .Answer("ready", call => call.Args.Count == 0)
            .Answer("count", _ => 7)
            .Answer("name", call => "tool of " + call.Target);
        using var tool = new JavaClass(java, "com.example.Tool");
        using var instance = tool.CallStatic<JavaObject>("getInstance");
        using var activity = HostActivity.Read(java);

        instance.Call("open", activity, 2);
        Assert.True(tool.CallStatic<bool>("ready"));
        Assert.Equal(7, instance.Call<int>("count"));
        // The number after # counts the instances the fake has made. Its activity already holds 1,
        // so this object is 2.
        Assert.Equal("tool of com.example.Tool#2", instance.Call<string>("name"));
        Assert.Equal("open(Object android.app.Activity#1, Integer 2)", java.CallsOf("open").Single().Signature);
    }

    [Fact]
    public void Disposed_handles_are_released()
    {
        var java = new FakeJavaRuntime();
        java.Register("com.example.Tool");
        // The class, the new object and the activity hold one handle each, which makes three while
        // the innermost block runs.
        using (var tool = new JavaClass(java, "com.example.Tool"))
        using (tool.NewObject())
        using (HostActivity.Read(java))
            Assert.Equal(3, java.LiveHandles);
        Assert.Equal(0, java.LiveHandles);
    }

    [Fact]
    public void The_activity_is_read_afresh_each_time()
    {
        var java = new FakeJavaRuntime();
        using (var first = HostActivity.Read(java)) { }
        // The activity is replaced between the reads, so a bridge that kept the first handle would
        // show #1 in the signature below.
        java.Activity = java.NewInstance("android.app.Activity");
        java.Register("com.example.Tool");
        using var tool = new JavaClass(java, "com.example.Tool");
        using (var second = HostActivity.Read(java)) tool.CallStatic("show", second);
        Assert.Equal(2, java.ActivityReads);
        Assert.Equal("show(Object android.app.Activity#2)", java.Calls.Single().Signature);
    }

    [Fact]
    public void Missing_classes_and_methods_and_Java_throws_are_one_exception_type()
    {
        var java = new FakeJavaRuntime();
        // Strict turns a method without an answer into an error; in the other tests such calls
        // simply succeed.
        java.Register("com.example.Tool").Throws("explode", "boom").Strict = true;
        using var tool = new JavaClass(java, "com.example.Tool");

        Assert.Contains("com.example.Missing", Assert.Throws<JavaException>(() => new JavaClass(java, "com.example.Missing")).Message);
        Assert.Contains("unknown", Assert.Throws<JavaException>(() => tool.CallStatic("unknown")).Message);
        Assert.Contains("boom", Assert.Throws<JavaException>(() => tool.CallStatic("explode")).Message);
    }

    [Fact]
    public void On_desktop_every_call_fails_with_one_clear_message()
    {
        var desktop = new DesktopJavaRuntime();
        var e = Assert.Throws<JavaException>(() => new JavaClass(desktop, "com.example.Tool"));
        // The message opens with the shared text and still names the class that was asked for.
        Assert.StartsWith(DesktopJavaRuntime.Message, e.Message);
        Assert.Contains("com.example.Tool", e.Message);
        Assert.Throws<JavaException>(() => HostActivity.Read(desktop));
    }

    [Fact]
    public void Messages_posted_by_the_Java_side_reach_the_named_object_on_the_next_frame()
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var receiver = new SceneObject("Receiver", world).AddComponent<EngineMessageTests.Receiver>();
        // The fake gets the world because PostMessage queues into it; the name it posts to must
        // match the SceneObject above.
        var java = new FakeJavaRuntime(world);
        var thread = new Thread(() => java.PostMessage("Receiver", "OnPayResult", "{}"));
        thread.Start();
        thread.Join();
        Assert.Empty(receiver.Got);
        world.Step(0.1f);
        Assert.Equal(["{}"], receiver.Got);
    }
}
