namespace Zund.Engine;

/// <summary>The Java runtime of desktop systems: there is none, so every call fails with one clear message.</summary>
public sealed class DesktopJavaRuntime : IJavaRuntime
{
    public const string Message = "Java is not available on this system: the Java bridge works only in the Android build";

    public long FindClass(string className) => throw Fail($"class {className}");
    public long NewObject(long classHandle) => throw Fail("new object");
    public object? CallStatic(long classHandle, string method, JavaValue[] args, JavaType result) => throw Fail(method);
    public object? Call(long objectHandle, string method, JavaValue[] args, JavaType result) => throw Fail(method);
    public long GetStaticObjectField(long classHandle, string field) => throw Fail(field);
    public void Release(long handle) { }

    private static JavaException Fail(string what) => new($"{Message} ({what}).");
}
