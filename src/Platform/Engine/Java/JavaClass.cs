namespace Zund.Engine;

/// <summary>A handle of a Java class found by its fully qualified name ("com.example.Tool").</summary>
public sealed class JavaClass : IDisposable
{
    private readonly IJavaRuntime m_Runtime;
    private long m_Handle;

    public JavaClass(IJavaRuntime runtime, string className)
    {
        m_Runtime = runtime;
        Name = className;
        m_Handle = runtime.FindClass(className);
    }

    public string Name { get; }

    public void CallStatic(string method, params object?[] args) =>
        m_Runtime.CallStatic(Live, method, JavaValue.FromAll(args), JavaType.Void);

    /// <summary>A static call with a result of type bool, int, long, double, string or <see cref="JavaObject"/>.</summary>
    public T CallStatic<T>(string method, params object?[] args) =>
        JavaResult.To<T>(m_Runtime, m_Runtime.CallStatic(Live, method, JavaValue.FromAll(args), JavaResult.TypeOf<T>()));

    /// <summary>A new object made with the class's constructor without arguments.</summary>
    public JavaObject NewObject() => new(m_Runtime, m_Runtime.NewObject(Live), Name);

    /// <summary>Reads a static object field afresh; null for a Java null.</summary>
    public JavaObject? GetStaticObject(string field)
    {
        var handle = m_Runtime.GetStaticObjectField(Live, field);
        return handle == 0 ? null : new JavaObject(m_Runtime, handle, Name + "." + field);
    }

    public void Dispose()
    {
        if (m_Handle == 0) return;
        m_Runtime.Release(m_Handle);
        m_Handle = 0;
    }

    private long Live => m_Handle != 0 ? m_Handle : throw new ObjectDisposedException($"Java class {Name}");
}
