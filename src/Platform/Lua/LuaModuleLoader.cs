namespace Zund.Lua;

/// <summary>
/// A host module searcher for <c>require</c>. It may rewrite <paramref name="moduleName"/> (the rewritten name becomes
/// the chunk name "@" + name); it returns the chunk's bytes, or null when it has no such module, so that
/// <c>require</c> goes on to Lua's other searchers.
/// </summary>
public delegate byte[]? LuaModuleLoader(ref string moduleName);
