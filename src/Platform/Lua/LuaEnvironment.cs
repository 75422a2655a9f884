using System.Runtime.CompilerServices;
using System.Text;
using KeraLua;
using NLua;
using LuaState = KeraLua.Lua;
using LuaFunction = NLua.LuaFunction;

namespace Zund.Lua;

/// <summary>
/// One Lua 5.4 state with the host's conventions: named chunks, errors with tracebacks, host module searchers,
/// typed callbacks, <c>print</c> routed to a host sink, and a dispose that waits for the running Lua call to return.
/// Main thread only.
/// </summary>
public sealed class LuaEnvironment : IDisposable
{
    private const string MessageHandlerSource =
        "local traceback = debug.traceback\n" +
        "return function(message) return { message, traceback(nil, 2) } end";

    private const string TableAccessSource =
        "return function(t, k) return t[k] end, function(t, k, v) t[k] = v end";

    private const string PrintSource =
        "local sink, tostring, select, concat, error = ...\n" +
        "return function(...)\n" +
        "  local parts = {}\n" +
        "  for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end\n" +
        "  local failure = sink(concat(parts, '\\t'))\n" +
        "  if failure then error(failure, 2) end\n" +
        "end";

    private const string SearcherSource =
        "local search, load, error, format, searchers, position, searches = ...\n" +
        "searches[#searches + 1] = search\n" +
        "table.insert(searchers, position, function(name)\n" +
        "  local source, resolved = search(name)\n" +
        "  if source == false then error(resolved, 2) end\n" +
        "  if source == nil then return '\\n\\tno module \\'' .. resolved .. '\\' in the host loader' end\n" +
        "  local chunk, message = load(source, '@' .. resolved)\n" +
        "  if not chunk then\n" +
        "    error(format(\"error loading module '%s' from the host loader:\\n\\t%s\", resolved, message), 2)\n" +
        "  end\n" +
        "  return chunk, resolved\n" +
        "end)";

    private const string ImporterSource =
        "local luanet, error = ...\n" +
        "local load, import = luanet.load_assembly, luanet.import_type\n" +
        "return function(assembly, name, target, key)\n" +
        "  load(assembly)\n" +
        "  local proxy = import(name)\n" +
        "  if proxy == nil then error('type ' .. name .. ' cannot be exported to Lua') end\n" +
        "  target[key] = proxy\n" +
        "end";

    private static readonly ConditionalWeakTable<NLua.Lua, LuaEnvironment> Environments = new();

    private readonly NLua.Lua _lua;
    private readonly LuaState _state;
    private readonly Action<string> _printSink;
    private readonly int _messageHandlerRef;
    private readonly int _tableReadRef;
    private readonly int _tableWriteRef;
    private readonly int _importerRef;
    private readonly int _hostSearchesRef;
    private readonly List<KeraLua.LuaFunction> _hostFunctions = new();
    private readonly List<Action> _whenIdle = new();
    private readonly Dictionary<Type, Func<object?, object?>> _resultConverters = new();
    private readonly LuaCallWatchdog _watchdog;
    private int _moduleLoaderCount;
    private int _callDepth;

    static LuaEnvironment() => NLuaGuard.Install();

    /// <param name="printSink">Receives every line that the scripts print, as "LUA: " + the tab-joined values.</param>
    public LuaEnvironment(Action<string> printSink)
    {
        _printSink = printSink ?? throw new ArgumentNullException(nameof(printSink));
        _lua = new NLua.Lua();
        _state = _lua.State;
        _state.Encoding = Encoding.UTF8;
        Callbacks = new CallbackRegistry(this);
        Environments.Add(_lua, this);

        _messageHandlerRef = RefBootstrapResult(MessageHandlerSource, "=message handler", 0);
        _watchdog = new LuaCallWatchdog(_state, _messageHandlerRef);
        RunBootstrap(TableAccessSource, "=table access", 0, 2);
        _tableWriteRef = _state.Ref(LuaRegistry.Index);
        _tableReadRef = _state.Ref(LuaRegistry.Index);

        var sink = KeepAlive(PrintSink);
        _state.PushCFunction(sink);
        _state.GetGlobal("tostring");
        _state.GetGlobal("select");
        PushField("table", "concat");
        _state.GetGlobal("error");
        RunBootstrap(PrintSource, "=print", 5, 1);
        _state.SetGlobal("print");

        _state.GetGlobal("luanet");
        _state.GetGlobal("error");
        _importerRef = RefBootstrapResult(ImporterSource, "=host export", 2);
        _state.PushString(string.Join(',', LuaSandbox.Globals));
        _state.PushString(string.Join(',', LuaSandbox.OsMembers));
        _state.NewTable();
        _state.PushCopy(-1);
        _hostSearchesRef = _state.Ref(LuaRegistry.Index);
        RunBootstrap(LuaSandbox.CloseSource, "=sandbox", 3, 0);
    }

    /// <summary>The NLua interpreter, for NLua's own conversions and object access.</summary>
    public NLua.Lua Lua
    {
        get
        {
            ThrowIfDisposed();
            return _lua;
        }
    }

    /// <summary>The raw Lua state, for fast paths that push and call through the Lua API directly.</summary>
    public LuaState State
    {
        get
        {
            ThrowIfDisposed();
            return _state;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>True while a call into Lua made through this environment is on the stack.</summary>
    public bool IsInCall => _callDepth > 0;

    /// <summary>The default of <see cref="CallTimeLimit"/>.</summary>
    public static readonly TimeSpan DefaultCallTimeLimit = LuaCallWatchdog.DefaultLimit;

    /// <summary>
    /// How long one call from the host into Lua (a chunk, a callback; nested calls count with the outermost) may run
    /// before it is stopped with a Lua error naming it and the limit. Default 5 s.
    /// </summary>
    public TimeSpan CallTimeLimit
    {
        get => _watchdog.Limit;
        set => _watchdog.Limit = value;
    }

    internal CallbackRegistry Callbacks { get; }

    internal int MessageHandlerRef => _messageHandlerRef;

    /// <summary>Runs a chunk of source text under <paramref name="chunkName"/>; returns its results.</summary>
    /// <param name="environment">A table to use as the chunk's _ENV, or null for the global table.</param>
    public object?[] Run(string chunk, string chunkName, LuaTable? environment = null) =>
        Run(Encoding.UTF8.GetBytes(chunk), chunkName, environment);

    /// <summary>Runs a chunk of source text (precompiled chunks are refused) under <paramref name="chunkName"/>; returns its results.</summary>
    /// <param name="environment">A table to use as the chunk's _ENV, or null for the global table.</param>
    public object?[] Run(byte[] chunk, string chunkName, LuaTable? environment = null)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(chunkName);
        ThrowIfDisposed();
        if (environment is not null)
        {
            LuaObjectOwner.Check(environment, _lua, nameof(environment));
        }

        int top = _state.GetTop();
        EnterCall("chunk " + chunkName);
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
            if (_state.LoadBuffer(chunk, chunkName, "t") != LuaStatus.OK)
            {
                string message = _state.ToString(-1, false) ?? "unknown load error";
                throw new LuaScriptException(message, null);
            }

            if (environment is not null)
            {
                _lua.Push(environment);
                _state.SetUpValue(-2, 1);
            }

            if (_state.PCall(0, -1, top + 1) != LuaStatus.OK)
            {
                throw PopError();
            }

            int count = _state.GetTop() - (top + 1);
            var results = new object?[count];
            for (int i = count - 1; i >= 0; i--)
            {
                results[i] = _lua.Pop();
            }

            return results;
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>Compiles a chunk of source text without running it: null when it compiles, otherwise Lua's message.</summary>
    public string? Compile(string chunk, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(chunkName);
        ThrowIfDisposed();
        int top = _state.GetTop();
        try
        {
            return _state.LoadBuffer(Encoding.UTF8.GetBytes(chunk), chunkName) == LuaStatus.OK ? null : _state.ToString(-1, false) ?? "unknown load error";
        }
        finally
        {
            _state.SetTop(top);
        }
    }

    /// <summary>Reads a global by name (the global table's metatable is honoured); nil gives null.</summary>
    public object? GetGlobal(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        int top = _state.GetTop();
        EnterCall($"reading global '{name}'");
        try
        {
            PushProtectedRead(top, name, () => _state.PushGlobalTable());
            return _lua.Pop();
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>Writes a global by name (the global table's metatable is honoured); null writes nil.</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        int top = _state.GetTop();
        EnterCall($"writing global '{name}'");
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
            _state.RawGetInteger(LuaRegistry.Index, _tableWriteRef);
            _state.PushGlobalTable();
            _state.PushString(name);
            PushValue(value);
            if (_state.PCall(3, 0, top + 1) != LuaStatus.OK)
            {
                throw PopError();
            }
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>Creates an empty table.</summary>
    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        _state.NewTable();
        return (LuaTable)_lua.Pop();
    }

    /// <summary>
    /// Adds a host searcher to <c>package.searchers</c>, after the preload searcher and any host searcher added
    /// before. A loader that throws makes <c>require</c> fail with the loader's message.
    /// </summary>
    public void AddModuleLoader(LuaModuleLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ThrowIfDisposed();
        var search = KeepAlive(state => SearchModule(state, loader));
        _state.PushCFunction(search);
        _state.GetGlobal("load");
        _state.GetGlobal("error");
        PushField("string", "format");
        PushField("package", "searchers");
        _state.PushInteger(2 + _moduleLoaderCount);
        _state.RawGetInteger(LuaRegistry.Index, _hostSearchesRef);
        RunBootstrap(SearcherSource, "=module searcher", 7, 0);
        _moduleLoaderCount++;
    }

    /// <summary>
    /// Converts a Lua function to a callback of <typeparamref name="TDelegate"/>. The same function converted to the
    /// same type again gives the same delegate while the first one lives.
    /// </summary>
    /// <param name="name">Names the function in errors; by default its source and line.</param>
    public TDelegate CreateCallback<TDelegate>(LuaFunction function, string? name = null)
        where TDelegate : Delegate =>
        (TDelegate)CreateCallback(typeof(TDelegate), function, name);

    /// <inheritdoc cref="CreateCallback{TDelegate}(LuaFunction, string?)"/>
    public Delegate CreateCallback(Type delegateType, LuaFunction function, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(function);
        ThrowIfDisposed();
        LuaObjectOwner.Check(function, _lua, nameof(function));
        int top = _state.GetTop();
        try
        {
            _lua.Push(function);
            return Callbacks.FromStackTop(delegateType, name);
        }
        finally
        {
            _state.SetTop(top);
        }
    }

    /// <summary>The cached callback of the function at <paramref name="index"/> of <paramref name="state"/> (this
    /// environment's main state or one of its threads).</summary>
    internal Delegate CallbackAt(KeraLua.Lua state, int index, Type delegateType)
    {
        ThrowIfDisposed();
        int top = _state.GetTop();
        try
        {
            state.PushCopy(index);
            if (state.Handle != _state.Handle)
            {
                state.XMove(_state, 1);
            }

            return Callbacks.FromStackTop(delegateType, null);
        }
        finally
        {
            _state.SetTop(top);
        }
    }

    /// <summary>
    /// Looks up <paramref name="name"/> in <paramref name="table"/> (honouring its metatable's __index) and converts
    /// the function found to <typeparamref name="TDelegate"/>. Nil gives null; so does any value that is not a
    /// function (a table with __call included): the caller decides what a missing function means.
    /// </summary>
    public TDelegate? GetFunction<TDelegate>(LuaTable table, string name) where TDelegate : Delegate =>
        (TDelegate?)GetFunction(typeof(TDelegate), table, name);

    /// <inheritdoc cref="GetFunction{TDelegate}(LuaTable, string)"/>
    public Delegate? GetFunction(Type delegateType, LuaTable table, string name)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        LuaObjectOwner.Check(table, _lua, nameof(table));
        int top = _state.GetTop();
        EnterCall($"reading '{name}' of a table");
        try
        {
            PushProtectedRead(top, name, () => _lua.Push(table));
            return _state.Type(-1) == LuaType.Function ? Callbacks.FromStackTop(delegateType, name) : null;
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>
    /// Registers how a Lua result becomes a host struct of type <typeparamref name="T"/> (for example a colour
    /// returned as a table {r, g, b, a}). The converter receives NLua's conversion of the value: a
    /// <see cref="LuaTable"/>, a number, a string, a host object or null.
    /// </summary>
    public void RegisterResultConverter<T>(Func<object?, T> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        _resultConverters[typeof(T)] = value => converter(value);
    }

    /// <summary>Releases the function references of callbacks that have been collected. Call once a frame.</summary>
    public void Tick()
    {
        ThrowIfDisposed();
        Callbacks.ReleaseCollected();
    }

    /// <summary>Runs a full Lua garbage collection.</summary>
    public void FullCollect()
    {
        ThrowIfDisposed();
        _state.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>
    /// Runs <paramref name="action"/> now when no Lua call of this environment is running, otherwise as soon as the
    /// outermost one returns. A host restart requested from Lua goes through here.
    /// </summary>
    public void RunWhenIdle(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_callDepth == 0)
        {
            action();
        }
        else
        {
            _whenIdle.Add(action);
        }
    }

    /// <summary>Closes the state; requested from inside a Lua call, it happens when that call returns.</summary>
    public void Dispose() => RunWhenIdle(DisposeNow);

    /// <summary>Sets <c>target[key]</c> to NLua's proxy of the type <paramref name="typeName"/>, after loading its assembly.</summary>
    internal void ImportType(string assemblyName, string typeName, LuaTable target, string key)
    {
        ThrowIfDisposed();
        LuaObjectOwner.Check(target, _lua, nameof(target));
        int top = _state.GetTop();
        EnterCall("importing type " + typeName);
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
            _state.RawGetInteger(LuaRegistry.Index, _importerRef);
            _state.PushString(assemblyName);
            _state.PushString(typeName);
            _lua.Push(target);
            _state.PushString(key);
            if (_state.PCall(4, 0, top + 1) != LuaStatus.OK)
            {
                throw PopError();
            }
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    internal static bool TryFind(NLua.Lua lua, out LuaEnvironment environment) =>
        Environments.TryGetValue(lua, out environment!);

    internal void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
    }

    /// <param name="call">Names the call in the error of a call that runs too long.</param>
    internal void EnterCall(string call)
    {
        if (_callDepth++ == 0)
        {
            _watchdog.Arm(call);
        }
    }

    internal void ExitCall()
    {
        if (--_callDepth > 0)
        {
            return;
        }

        _watchdog.Disarm();
        if (_whenIdle.Count == 0)
        {
            return;
        }

        var actions = _whenIdle.ToArray();
        _whenIdle.Clear();
        foreach (var action in actions)
        {
            action();
        }
    }

    /// <summary>Pushes any host value the way NLua does; null pushes nil.</summary>
    internal void PushValue(object? value)
    {
        if (value is null)
        {
            _state.PushNil();
        }
        else
        {
            if (value is LuaBase luaValue)
            {
                LuaObjectOwner.Check(luaValue, _lua, nameof(value));
            }

            _lua.Push(value);
        }
    }

    /// <summary>Pops the top value converted by NLua.</summary>
    internal object? PopValue() => _lua.Pop();

    internal bool TryConvertResult(Type type, object? value, out object? result)
    {
        if (_resultConverters.TryGetValue(type, out var converter))
        {
            result = converter(value);
            return true;
        }

        result = null;
        return false;
    }

    /// <summary>Turns the error value on top of the stack (left there by a failed PCall) into our exception.</summary>
    internal LuaScriptException PopError()
    {
        string? traceback = null;
        if (_state.Type(-1) == LuaType.Table && _state.RawLen(-1) == 2)
        {
            _state.RawGetInteger(-1, 2);
            traceback = _state.ToString(-1, false);
            _state.Pop(1);
            _state.RawGetInteger(-1, 1);
            _state.Remove(-2);
        }

        var type = _state.Type(-1);
        string typeName = _state.TypeName(type);
        object? error = type switch
        {
            LuaType.String or LuaType.Number => _state.ToString(-1, false),
            LuaType.UserData => _lua.Pop(),
            _ => null,
        };
        if (type != LuaType.UserData)
        {
            _state.Pop(1);
        }

        return error switch
        {
            string message => new LuaScriptException(message, traceback),
            NLua.Exceptions.LuaScriptException { IsNetException: true, InnerException: { } hostException } wrapper =>
                new LuaScriptException(HostErrorMessage(wrapper, hostException), traceback, hostException),
            Exception exception => new LuaScriptException(exception.Message, traceback, exception),
            _ => new LuaScriptException($"(error object is a {typeName} value)", traceback),
        };
    }

    // NLua reports a host exception with the Lua position in Source ("[string \"chunk\"]:1: "); keep it.
    private static string HostErrorMessage(NLua.Exceptions.LuaScriptException wrapper, Exception hostException) =>
        (wrapper.Source ?? string.Empty) + hostException.Message;

    private void PushProtectedRead(int top, string key, Action pushTable)
    {
        _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
        _state.RawGetInteger(LuaRegistry.Index, _tableReadRef);
        pushTable();
        _state.PushString(key);
        if (_state.PCall(2, 1, top + 1) != LuaStatus.OK)
        {
            throw PopError();
        }
    }

    private void DisposeNow()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Environments.Remove(_lua);
        _lua.Dispose();
    }

    private KeraLua.LuaFunction KeepAlive(KeraLua.LuaFunction function)
    {
        _hostFunctions.Add(function);
        return function;
    }

    private void PushField(string table, string field)
    {
        _state.GetGlobal(table);
        _state.GetField(-1, field);
        _state.Remove(-2);
    }

    private int RefBootstrapResult(string source, string chunkName, int argumentCount)
    {
        RunBootstrap(source, chunkName, argumentCount, 1);
        return _state.Ref(LuaRegistry.Index);
    }

    /// <summary>Runs one of our own chunks with the <paramref name="argumentCount"/> values on top of the stack as its arguments.</summary>
    private void RunBootstrap(string source, string chunkName, int argumentCount, int resultCount)
    {
        if (_state.LoadString(source, chunkName) != LuaStatus.OK)
        {
            throw new InvalidOperationException($"Lua bootstrap '{chunkName}' failed to load: {_state.ToString(-1, false)}");
        }

        _state.Insert(-(argumentCount + 1));
        if (_state.PCall(argumentCount, resultCount, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException($"Lua bootstrap '{chunkName}' failed: {_state.ToString(-1, false)}");
        }
    }

    // Host functions called from Lua must never raise a Lua error from managed code: they return a status
    // and the Lua side raises.
    private int PrintSink(IntPtr statePointer)
    {
        var state = LuaState.FromIntPtr(statePointer);
        try
        {
            _printSink("LUA: " + Encoding.UTF8.GetString(state.ToBuffer(1, false) ?? []));
            return 0;
        }
        catch (Exception exception)
        {
            state.PushBuffer(Encoding.UTF8.GetBytes("print sink failed: " + exception.Message));
            return 1;
        }
    }

    private static int SearchModule(IntPtr statePointer, LuaModuleLoader loader)
    {
        var state = LuaState.FromIntPtr(statePointer);
        string name = Encoding.UTF8.GetString(state.ToBuffer(1, false) ?? []);
        try
        {
            byte[]? chunk = loader(ref name);
            if (chunk is null)
            {
                state.PushNil();
            }
            else
            {
                state.PushBuffer(chunk);
            }

            state.PushBuffer(Encoding.UTF8.GetBytes(name));
        }
        catch (Exception exception)
        {
            state.PushBoolean(false);
            state.PushBuffer(Encoding.UTF8.GetBytes($"host module loader failed for '{name}': {exception.Message}"));
        }

        return 2;
    }
}
