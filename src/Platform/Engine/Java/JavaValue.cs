using System.Globalization;

namespace Zund.Engine;

/// <summary>The Java types a bridge call passes or expects.</summary>
public enum JavaType { Void, Null, Boolean, Integer, Long, Double, String, Object }

/// <summary>One argument of a Java call, boxed as the Java type it is sent as.</summary>
public readonly record struct JavaValue(JavaType Type, object? Value)
{
    /// <summary>Boxes a host value: int, long, double, bool, string, null or a Java object handle; anything else is refused.</summary>
    public static JavaValue From(object? value) => value switch
    {
        null => new JavaValue(JavaType.Null, null),
        int i => new JavaValue(JavaType.Integer, i),
        long l => new JavaValue(JavaType.Long, l),
        double d => new JavaValue(JavaType.Double, d),
        bool b => new JavaValue(JavaType.Boolean, b),
        string s => new JavaValue(JavaType.String, s),
        JavaObject o => new JavaValue(JavaType.Object, o.Handle),
        _ => throw new ArgumentException($"A {value.GetType().Name} cannot be passed to Java: use int, long, double, bool, string, null or a Java object.", nameof(value)),
    };

    public static JavaValue[] FromAll(object?[] values) => Array.ConvertAll(values, From);

    /// <summary>"Double 9.99", "Integer 3", "String \"a\"", "null", "Object 4".</summary>
    public override string ToString() => Type switch
    {
        JavaType.Null => "null",
        JavaType.String => $"String \"{Value}\"",
        JavaType.Object => $"Object {Value}",
        JavaType.Double => "Double " + ((double)Value!).ToString("0.0##############", CultureInfo.InvariantCulture),
        JavaType.Boolean => "Boolean " + ((bool)Value! ? "true" : "false"),
        _ => $"{Type} {Convert.ToString(Value, CultureInfo.InvariantCulture)}",
    };
}
