namespace Zund.Lua;

/// <summary>
/// What a fresh state keeps of Lua's standard library. Run once, right after the state is
/// opened and the host's own chunks have taken what they need (the traceback).
/// </summary>
internal static class LuaSandbox
{
    /// <summary>The globals a script finds in a fresh environment (the host adds <c>Host</c> when it binds).</summary>
    internal static readonly IReadOnlyList<string> Globals =
    [
        "_G", "_VERSION", "assert", "collectgarbage", "dofile", "error", "getmetatable", "ipairs", "load", "loadfile",
        "next", "pairs", "pcall", "print", "rawequal", "rawget", "rawlen", "rawset", "require", "select",
        "setmetatable", "tonumber", "tostring", "type", "warn", "xpcall",
        "coroutine", "math", "os", "package", "string", "table", "utf8",
    ];

    /// <summary>The only members left in <c>os</c>: clocks and dates, no process, environment or file operations.</summary>
    internal static readonly IReadOnlyList<string> OsMembers = ["clock", "date", "difftime", "time"];

    /// <summary>
    /// Takes away every library member that reaches files, processes,
    /// native code or the registry. Bytecode is refused everywhere: Lua does not verify it, so a damaged chunk can
    /// corrupt memory. <c>loadfile</c> and <c>dofile</c> read scripts only through the host's module loaders, as
    /// <c>require</c> does (the third argument is the table those loaders' search functions are added to), never
    /// from the file system or standard input.
    /// </summary>
    internal const string CloseSource =
        "local kept = {}\n" +
        "for name in string.gmatch(..., '[^,]+') do kept[name] = true end\n" +
        "local osKept = {}\n" +
        "for name in string.gmatch(select(2, ...), '[^,]+') do osKept[name] = os[name] end\n" +
        "local searches = select(3, ...)\n" +
        "local rawload, type, error, select = load, type, error, select\n" +
        "local function path(name, caller)\n" +
        "  if type(name) ~= 'string' then error(caller .. ': a file name is required', 3) end\n" +
        "  return name\n" +
        "end\n" +
        "local function hostload(name, withEnv, env)\n" +
        "  for i = 1, #searches do\n" +
        "    local source, resolved = searches[i](name)\n" +
        "    if source == false then return nil, resolved end\n" +
        "    if source ~= nil then\n" +
        "      if withEnv then return rawload(source, '@' .. resolved, 't', env) end\n" +
        "      return rawload(source, '@' .. resolved, 't')\n" +
        "    end\n" +
        "  end\n" +
        "  return nil, 'cannot open ' .. name .. ': scripts are read through the game\\'s loader, which has no such script'\n" +
        "end\n" +
        "load = function(chunk, name, mode, ...) return rawload(chunk, name, 't', ...) end\n" +
        "loadfile = function(name, mode, ...) return hostload(path(name, 'loadfile'), select('#', ...) > 0, ...) end\n" +
        "dofile = function(name)\n" +
        "  local chunk, message = hostload(path(name, 'dofile'), false)\n" +
        "  if not chunk then error(message, 2) end\n" +
        "  return chunk()\n" +
        "end\n" +
        "local loaded = package.loaded\n" +
        "for name in pairs(_G) do\n" +
        "  if not kept[name] then _G[name] = nil; loaded[name] = nil end\n" +
        "end\n" +
        "for name in pairs(loaded) do\n" +
        "  if not kept[name] and name ~= '_G' then loaded[name] = nil end\n" +
        "end\n" +
        "os = osKept; loaded.os = osKept\n" +
        "package.path = nil; package.cpath = nil; package.loadlib = nil; package.searchpath = nil\n" +
        "local searchers = package.searchers\n" +
        "for i = #searchers, 2, -1 do searchers[i] = nil end";
}
