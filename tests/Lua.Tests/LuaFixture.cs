/*
 * Gives each test its own LuaEnvironment with a short way to evaluate one expression, and disposes
 * the environment with itself.
 */
namespace Lua.Tests;

/// <summary>An environment whose printed lines are kept.</summary>
public sealed class LuaFixture : IDisposable
{
    public LuaFixture() => Environment = new LuaEnvironment(Printed.Add);

    public List<string> Printed { get; } = new();

    public LuaEnvironment Environment { get; }

    /// <summary>
    /// Only the first result comes back; the '=' makes error positions read test:1.
    /// </summary>
    public object? Eval(string expression) => Environment.Run("return " + expression, "=test")[0];

    public void Dispose() => Environment.Dispose();
}
