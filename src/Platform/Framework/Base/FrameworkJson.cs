/*
 * Forwards JSON calls to one process-wide helper, which must be set before the first conversion or
 * that call throws.
 */
namespace Zund.Framework;

/// <summary>The JSON helper the host installed (through <see cref="BaseComponent.JsonHelper"/> or directly).</summary>
public static class FrameworkJson
{
    private static volatile IJsonHelper? s_Helper;

    public static IJsonHelper? Helper
    {
        get => s_Helper;
        set => s_Helper = value;
    }

    public static string ToJson(object? value) => Require().ToJson(value);

    public static T? ToObject<T>(string json) => Require().ToObject<T>(json);

    public static object? ToObject(Type type, string json) => Require().ToObject(type, json);

    /// <summary>
    /// Reads the field once, so a helper cleared by another thread after the check cannot lead to a
    /// null call.
    /// </summary>
    private static IJsonHelper Require() =>
        s_Helper ?? throw new FrameworkException("No JSON helper is set: the host must install one before reading or writing JSON.");
}
