namespace Zund.Engine;

/// <summary>A handle of a Java object.</summary>
public sealed class JavaObject : IDisposable
{
    private readonly IJavaRuntime m_Runtime;
    private long m_Handle;

    internal JavaObject(IJavaRuntime runtime, long handle, string description)
    {
        m_Runtime = runtime;
        m_Handle = handle;
        Description = description;
    }

    /// <summary>Where the object came from, for messages ("com.example.Tool", "Tool.getInstance").</summary>
    public string Description { get; }

    internal long Handle => m_Handle != 0 ? m_Handle : throw new ObjectDisposedException($"Java object {Description}");

    public void Call(string method, params object?[] args) =>
        m_Runtime.Call(Handle, method, JavaValue.FromAll(args), JavaType.Void);

    /// <summary>An instance call with a result of type bool, int, long, double, string or <see cref="JavaObject"/>.</summary>
    public T Call<T>(string method, params object?[] args) =>
        JavaResult.To<T>(m_Runtime, m_Runtime.Call(Handle, method, JavaValue.FromAll(args), JavaResult.TypeOf<T>()));

    /// <summary>A static method of the object's class, called through the object.</summary>
    public void CallStatic(string method, params object?[] args) =>
        m_Runtime.CallStatic(Handle, method, JavaValue.FromAll(args), JavaType.Void);

    public void Dispose()
    {
        if (m_Handle == 0) return;
        m_Runtime.Release(m_Handle);
        m_Handle = 0;
    }
}
