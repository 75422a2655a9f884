using Zund.Engine;

namespace Zund.Testing;

/// <summary>A Java call as the fake runtime saw it; object arguments show as "class#n".</summary>
public sealed record JavaCall(string ClassName, string Method, bool IsStatic, string? Target, IReadOnlyList<JavaValue> Args)
{
    /// <summary>"pay(Double 9.99, Double 100.0, Integer 3)".</summary>
    public string Signature => $"{Method}({string.Join(", ", Args)})";

    public override string ToString() => $"{ClassName}{(IsStatic ? "." : "#")}{Signature}";
}

/// <summary>A Java object of the fake runtime.</summary>
public sealed class FakeJavaInstance
{
    internal FakeJavaInstance(string className, int number)
    {
        ClassName = className;
        Name = $"{className}#{number}";
    }

    public string ClassName { get; }
    /// <summary>"com.example.Tool#3": unique for the runtime's life.</summary>
    public string Name { get; }
}

/// <summary>A class of the fake runtime: answers for its methods and static fields.</summary>
public sealed class FakeJavaClass
{
    private readonly FakeJavaRuntime m_Runtime;
    private readonly Dictionary<string, Func<JavaCall, object?>> m_Answers = new();
    private readonly Dictionary<string, Func<FakeJavaInstance?>> m_Fields = new();

    internal FakeJavaClass(FakeJavaRuntime runtime, string name)
    {
        m_Runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    /// <summary>When set, a method without an answer does not exist; otherwise it returns the type's default
    /// (false, 0, null text, or a new object of this class for an object result).</summary>
    public bool Strict { get; set; }

    public FakeJavaClass Answer(string method, Func<JavaCall, object?> answer)
    {
        m_Answers[method] = answer;
        return this;
    }

    /// <summary>The method throws a Java exception with this message.</summary>
    public FakeJavaClass Throws(string method, string javaMessage) =>
        Answer(method, call => throw new JavaException($"{Name}.{call.Method} threw java.lang.RuntimeException: {javaMessage}"));

    public FakeJavaClass StaticField(string field, Func<FakeJavaInstance?> value)
    {
        m_Fields[field] = value;
        return this;
    }

    internal object? Invoke(JavaCall call, JavaType result)
    {
        if (m_Answers.TryGetValue(call.Method, out var answer))
        {
            try { return answer(call); }
            catch (JavaException) { throw; }
            catch (Exception e) { throw new JavaException($"{Name}.{call.Method} threw {e.GetType().Name}: {e.Message}", e); }
        }
        if (Strict) throw new JavaException($"Java method {Name}.{call.Method} with {call.Args.Count} argument(s) not found.");
        return result switch
        {
            JavaType.Boolean => false,
            JavaType.Integer => 0,
            JavaType.Long => 0L,
            JavaType.Double => 0.0,
            JavaType.Object => m_Runtime.NewInstance(Name),
            _ => null,
        };
    }

    internal FakeJavaInstance? ReadField(string field) =>
        m_Fields.TryGetValue(field, out var value) ? value() : throw new JavaException($"Java field {Name}.{field} not found.");
}

/// <summary>
/// A Java runtime for tests: classes registered by name answer as told, every call is recorded with its Java
/// types, live handles are counted, and engine messages can be posted as the Java side would. The engine's player
/// class is registered with an activity field that tests may replace. Main thread, except <see cref="PostMessage"/>.
/// </summary>
public sealed class FakeJavaRuntime : IJavaRuntime
{
    private readonly Dictionary<string, FakeJavaClass> m_Classes = new();
    private readonly Dictionary<long, (FakeJavaClass Class, FakeJavaInstance? Instance)> m_Handles = new();
    private readonly List<JavaCall> m_Calls = new();
    private readonly World? m_World;
    private long m_NextHandle = 1;
    private int m_NextInstance = 1;

    public FakeJavaRuntime(World? world = null)
    {
        m_World = world;
        Activity = NewInstance("android.app.Activity");
        Register(HostActivity.PlayerClassName).StaticField(HostActivity.FieldName, () =>
        {
            ActivityReads++;
            return Activity;
        });
    }

    /// <summary>The current activity the player class answers with.</summary>
    public FakeJavaInstance Activity { get; set; }
    public int ActivityReads { get; private set; }
    public IReadOnlyList<JavaCall> Calls => m_Calls;
    public int LiveHandles => m_Handles.Count;
    /// <summary>How many class handles were made, by class name.</summary>
    public Dictionary<string, int> ClassLookups { get; } = new();

    public FakeJavaClass Register(string className)
    {
        if (!m_Classes.TryGetValue(className, out var fake)) m_Classes[className] = fake = new FakeJavaClass(this, className);
        return fake;
    }

    public FakeJavaInstance NewInstance(string className) => new(className, m_NextInstance++);

    /// <summary>The calls of one method, in order.</summary>
    public IEnumerable<JavaCall> CallsOf(string method) => m_Calls.Where(c => c.Method == method);

    /// <summary>Sends an engine message as the Java side does; safe from any thread.</summary>
    public void PostMessage(string objectName, string method, string text) =>
        EngineMessages.Send(m_World ?? throw new InvalidOperationException("This fake runtime has no world to post to."), objectName, method, text);

    public long FindClass(string className)
    {
        if (!m_Classes.TryGetValue(className, out var fake)) throw new JavaException($"Java class {className} not found.");
        ClassLookups[className] = ClassLookups.GetValueOrDefault(className) + 1;
        return NewHandle(fake, null);
    }

    public long NewObject(long classHandle)
    {
        var (fake, _) = Resolve(classHandle);
        return NewHandle(fake, NewInstance(fake.Name));
    }

    public object? CallStatic(long classHandle, string method, JavaValue[] args, JavaType result)
    {
        var (fake, instance) = Resolve(classHandle);
        return Run(fake, new JavaCall(fake.Name, method, true, instance?.Name, Describe(args)), result);
    }

    public object? Call(long objectHandle, string method, JavaValue[] args, JavaType result)
    {
        var (fake, instance) = Resolve(objectHandle);
        if (instance == null) throw new JavaException($"{fake.Name}.{method}: an instance call needs an object, not a class.");
        return Run(fake, new JavaCall(fake.Name, method, false, instance.Name, Describe(args)), result);
    }

    public long GetStaticObjectField(long classHandle, string field)
    {
        var (fake, _) = Resolve(classHandle);
        var value = fake.ReadField(field);
        return value == null ? 0 : NewHandle(ClassOf(value), value);
    }

    public void Release(long handle) => m_Handles.Remove(handle);

    private object? Run(FakeJavaClass fake, JavaCall call, JavaType result)
    {
        m_Calls.Add(call);
        var value = fake.Invoke(call, result);
        return value is FakeJavaInstance instance ? NewHandle(ClassOf(instance), instance) : value;
    }

    private FakeJavaClass ClassOf(FakeJavaInstance instance) => Register(instance.ClassName);

    private List<JavaValue> Describe(JavaValue[] args) =>
        args.Select(a => a.Type == JavaType.Object ? a with { Value = Resolve((long)a.Value!).Instance?.Name } : a).ToList();

    private long NewHandle(FakeJavaClass fake, FakeJavaInstance? instance)
    {
        var handle = m_NextHandle++;
        m_Handles[handle] = (fake, instance);
        return handle;
    }

    private (FakeJavaClass Class, FakeJavaInstance? Instance) Resolve(long handle) =>
        m_Handles.TryGetValue(handle, out var entry) ? entry : throw new JavaException($"Java handle {handle} is not live.");
}
