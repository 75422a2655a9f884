namespace Zund.Lua;

/// <summary>
/// A host-side reference to a Lua value of one environment (a registry slot). Dispose releases it at once; a
/// collected reference queues its slot and the environment's <see cref="LuaEnvironment.Tick"/> releases it.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _reference;

    private protected LuaReference(LuaEnvironment environment, int reference)
    {
        Environment = environment;
        _reference = reference;
    }

    ~LuaReference()
    {
        if (_reference != 0)
        {
            Environment.QueueRelease(_reference);
        }
    }

    /// <summary>The environment the value lives in.</summary>
    public LuaEnvironment Environment { get; }

    internal int Reference
    {
        get
        {
            ObjectDisposedException.ThrowIf(_reference == 0, this);
            return _reference;
        }
    }

    public void Dispose()
    {
        if (_reference == 0)
        {
            return;
        }

        if (!Environment.IsDisposed)
        {
            Environment.ReleaseNow(_reference);
        }

        _reference = 0;
        GC.SuppressFinalize(this);
    }

    /// <summary>Same Lua value (the raw identity of the table or function).</summary>
    public override bool Equals(object? obj) =>
        obj is LuaReference other && other.GetType() == GetType() && Environment == other.Environment &&
        !Environment.IsDisposed && Environment.RawEquals(this, other);

    public override int GetHashCode() => Environment.IsDisposed ? 0 : Environment.IdentityOf(this).GetHashCode();
}

/// <summary>A Lua table held by the host. Reads and writes honour the table's metatable and are protected.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaEnvironment environment, int reference) : base(environment, reference)
    {
    }

    /// <summary><c>table[key]</c> (metatable honoured); nil reads as null, null writes nil.</summary>
    public object? this[object key]
    {
        get => Environment.ReadField(this, key);
        set => Environment.WriteField(this, key, value);
    }

    /// <summary>The table's keys, in Lua's traversal order (raw: the metatable is not consulted).</summary>
    public IReadOnlyList<object> Keys => Environment.RawPairs(this).Select(pair => pair.Key).ToList();

    /// <summary>The table's values, in the order of <see cref="Keys"/>.</summary>
    public IReadOnlyList<object?> Values => Environment.RawPairs(this).Select(pair => pair.Value).ToList();

    public override string ToString() => "table";
}

/// <summary>A Lua function held by the host.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaEnvironment environment, int reference) : base(environment, reference)
    {
    }

    /// <summary>Calls the function in protected mode with the values given; returns all its results.</summary>
    public object?[] Call(params object?[] arguments) => Environment.CallFunction(this, arguments);

    public override string ToString() => "function";
}
