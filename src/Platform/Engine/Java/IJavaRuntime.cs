namespace Zund.Engine;

/// <summary>
/// The Java virtual machine the bridge talks to, by handle numbers. Every failure is a <see cref="JavaException"/>.
/// Object results come back as handle numbers (0 for a Java null) that the caller must release. A static call takes a
/// class handle, or an object handle for a static method of the object's class.
/// </summary>
public interface IJavaRuntime
{
    long FindClass(string className);
    long NewObject(long classHandle);
    object? CallStatic(long classHandle, string method, JavaValue[] args, JavaType result);
    object? Call(long objectHandle, string method, JavaValue[] args, JavaType result);
    long GetStaticObjectField(long classHandle, string field);
    void Release(long handle);
}
