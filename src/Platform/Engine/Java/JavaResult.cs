/*
 * Used in two steps by the generic JavaObject.Call: TypeOf runs while the arguments are evaluated,
 * so an unsupported T throws before Java is called, and To then converts what came back.
 */
namespace Zund.Engine;

/// <summary>Maps the host result types of bridge calls to Java types and back.</summary>
internal static class JavaResult
{
    public static JavaType TypeOf<T>() =>
        typeof(T) == typeof(bool) ? JavaType.Boolean :
        typeof(T) == typeof(int) ? JavaType.Integer :
        typeof(T) == typeof(long) ? JavaType.Long :
        typeof(T) == typeof(double) ? JavaType.Double :
        typeof(T) == typeof(string) ? JavaType.String :
        typeof(T) == typeof(JavaObject) ? JavaType.Object :
        throw new ArgumentException($"A Java call cannot return a {typeof(T).Name}: use bool, int, long, double, string or JavaObject.");

    public static T To<T>(IJavaRuntime runtime, object? value)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            // Objects arrive as a boxed long handle; null, another type or 0 becomes a null
            // JavaObject.
            var handle = value is long h ? h : 0;
            return (T)(object?)(handle == 0 ? null : new JavaObject(runtime, handle, "result"))!;
        }
        // Unboxing does not widen: a boxed int 3 requested as long yields 0, and null yields
        // default(T).
        return value is T typed ? typed : default!;
    }
}
